namespace Kolvex.Engine;

/// <summary>Captures the game's picture into a PNG file, as a host supplies it through <see cref="HostSeams.ScreenCapture"/>.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Asks for the next drawn frame to be written to <paramref name="path"/> at <paramref name="scale"/> times the
    /// screen's resolution; the file appears once that frame is drawn. False when the request cannot be taken.
    /// </summary>
    bool Capture(string path, int scale);
}
