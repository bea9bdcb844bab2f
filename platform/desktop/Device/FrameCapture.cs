using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>A screen capture asked for by the game: the next frame is drawn again into a texture at the asked scale.</summary>
internal sealed class FrameCapture : IScreenCapture
{
    public const int MaxScale = 4;

    public string? PendingPath { get; private set; }
    public int PendingScale { get; private set; }

    public bool Capture(string path, int scale)
    {
        if (string.IsNullOrEmpty(path) || scale < 1 || scale > MaxScale) return false;
        PendingPath = path;
        PendingScale = scale;
        return true;
    }

    /// <summary>Takes the request, if any, for the frame being drawn.</summary>
    public bool TryTake(out string path, out int scale)
    {
        path = PendingPath ?? "";
        scale = PendingScale;
        if (PendingPath == null) return false;
        PendingPath = null;
        return true;
    }
}
