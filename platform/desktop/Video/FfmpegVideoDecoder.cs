using System.Collections.Concurrent;
using FFMpegCore;
using FFMpegCore.Pipes;
using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>
/// Decodes a video with the <c>ffmpeg</c> program (through FFMpegCore): <c>ffprobe</c> reads its size,
/// rate and length, then <c>ffmpeg</c> streams raw RGBA frames through a pipe into a small queue that
/// the player empties as frames fall due. The queue is bounded, so a long video never piles up in memory.
/// </summary>
internal sealed class FfmpegVideoDecoder : IVideoDecoder
{
    /// <summary>Frames decoded ahead of the player.</summary>
    private const int QueueFrames = 6;

    private readonly BlockingCollection<byte[]> frames = new(QueueFrames);
    private readonly ConcurrentBag<byte[]> spare = new();
    private readonly CancellationTokenSource stop = new();
    private int frameBytes;
    private volatile bool decodingEnded;

    public bool Ended => decodingEnded && frames.Count == 0;

    /// <summary>Whether ffmpeg and ffprobe can be found (see <see cref="FindFolder"/>).</summary>
    public static bool IsInstalled() => ThisSystemsFolder() != null;

    /// <summary>
    /// The folder holding both <c>ffmpeg</c> and <c>ffprobe</c> under the system's own names (<c>ffmpeg.exe</c> on
    /// Windows): the program's own folder first (a player may drop them beside the game), then the PATH, then on
    /// macOS the package managers' folders, which a program started from the Finder does not have on its PATH.
    /// Null when there is none.
    /// </summary>
    public static string? FindFolder(HostSystem system, string? path, string programFolder, Func<string, bool> fileExists)
    {
        string ext = system == HostSystem.Windows ? ".exe" : "";
        char separator = system == HostSystem.Windows ? ';' : ':';
        var candidates = new List<string> { programFolder };
        if (!string.IsNullOrEmpty(path))
            foreach (var dir in path.Split(separator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                candidates.Add(dir.Trim('"'));
        if (system == HostSystem.MacOS) candidates.AddRange(["/opt/homebrew/bin", "/usr/local/bin", "/opt/local/bin"]);
        foreach (var dir in candidates)
        {
            if (dir.Length == 0) continue;
            string sep = system == HostSystem.Windows ? "\\" : "/";
            string folder = dir.TrimEnd('/', '\\');
            try
            {
                if (fileExists(folder + sep + "ffmpeg" + ext) && fileExists(folder + sep + "ffprobe" + ext)) return folder;
            }
            catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    private static string? ThisSystemsFolder()
        => FindFolder(DataFolders.Current, Environment.GetEnvironmentVariable("PATH"), AppContext.BaseDirectory, File.Exists);

    /// <summary>A decoder when ffmpeg is installed, else none (the player then says no decoder is installed).</summary>
    public static IVideoDecoder? CreateIfInstalled()
    {
        if (ThisSystemsFolder() is not { } folder) return null;
        // FFMpegCore runs the programs from this folder under the system's names.
        GlobalFFOptions.Configure(o => o.BinaryFolder = folder);
        return new FfmpegVideoDecoder();
    }

    public async Task<VideoInfo> OpenAsync(string path, CancellationToken cancel)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("no such video file", path);
        var analysis = await FFProbe.AnalyseAsync(path, cancellationToken: cancel).ConfigureAwait(false);
        var video = analysis.PrimaryVideoStream ?? throw new InvalidDataException("the file has no video stream");
        int width = video.Width ?? 0, height = video.Height ?? 0;
        if (width <= 0 || height <= 0) throw new InvalidDataException("the video has no picture size");
        double rate = video.AverageFrameRate > 0 ? video.AverageFrameRate : video.RealFrameRate > 0 ? video.RealFrameRate : 25;
        frameBytes = checked(width * height * 4);
        var info = new VideoInfo(width, height, rate, analysis.Duration.TotalSeconds);
        _ = Task.Run(() => Decode(path));
        return info;
    }

    private async Task Decode(string path)
    {
        try
        {
            await FFMpegArguments
                .FromFileInput(path)
                .OutputToPipe(new FrameSink(this), o => o.ForceFormat("rawvideo").WithCustomArgument("-pix_fmt rgba -an"))
                .CancellableThrough(stop.Token)
                .ProcessAsynchronously(throwOnError: false)
                .ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (!stop.IsCancellationRequested) Log.Warning("Video: decoding stopped: " + e.Message);
        }
        finally
        {
            decodingEnded = true;
        }
    }

    public bool TryNextFrame(byte[] rgba)
    {
        if (!frames.TryTake(out var frame)) return false;
        Buffer.BlockCopy(frame, 0, rgba, 0, Math.Min(frame.Length, rgba.Length));
        spare.Add(frame);
        return true;
    }

    public void Dispose()
    {
        try { stop.Cancel(); }
        catch (ObjectDisposedException) { }
        // Unblock a decoder waiting for room in the queue.
        while (frames.TryTake(out _)) { }
    }

    /// <summary>Cuts ffmpeg's output into whole frames and queues them (blocking while the queue is full).</summary>
    private sealed class FrameSink(FfmpegVideoDecoder owner) : IPipeSink
    {
        public string GetStreamArguments() => "";

        public async Task ReadAsync(Stream input, CancellationToken cancellationToken)
        {
            int size = owner.frameBytes;
            while (!cancellationToken.IsCancellationRequested && !owner.stop.IsCancellationRequested)
            {
                var frame = owner.spare.TryTake(out var reused) && reused.Length == size ? reused : new byte[size];
                int filled = 0;
                while (filled < size)
                {
                    int n = await input.ReadAsync(frame.AsMemory(filled, size - filled), cancellationToken).ConfigureAwait(false);
                    if (n == 0) return;
                    filled += n;
                }
                try { owner.frames.Add(frame, owner.stop.Token); }
                catch (OperationCanceledException) { return; }
            }
        }
    }
}
