using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>Writes what has been drawn so far this frame (3D and UI) to a PNG at any path.</summary>
internal static class Screenshot
{
    /// <summary>The frame drawn so far, enlarged <paramref name="factor"/> times.</summary>
    public static bool Capture(string path, int factor = 1)
    {
        try
        {
            string full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            RL.Rlgl.DrawRenderBatchActive();
            var img = RL.Raylib.LoadImageFromScreen();
            if (factor > 1) RL.Raylib.ImageResize(ref img, img.Width * factor, img.Height * factor);
            bool ok = RL.Raylib.ExportImage(img, full);
            RL.Raylib.UnloadImage(img);
            if (!ok) Console.Error.WriteLine($"the screenshot could not be written to {full}");
            else Console.WriteLine($"screenshot: {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"the screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
