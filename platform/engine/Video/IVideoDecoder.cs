namespace Kolvex.Engine;

/// <summary>
/// Decodes one video file into RGBA frames, off the main thread. The host provides it
/// (<see cref="HostSeams.VideoDecoder"/>); the <see cref="VideoPlayer"/> pulls frames as they fall due.
/// </summary>
public interface IVideoDecoder : IDisposable
{
    /// <summary>Reads the file's facts and starts decoding; fails when the file cannot be decoded.</summary>
    Task<VideoInfo> OpenAsync(string path, CancellationToken cancel);

    /// <summary>Copies the next decoded frame into <paramref name="rgba"/> (width × height × 4 bytes); false when none is ready yet.</summary>
    bool TryNextFrame(byte[] rgba);

    /// <summary>True once every frame has been handed out (or decoding stopped on an error).</summary>
    bool Ended { get; }
}
