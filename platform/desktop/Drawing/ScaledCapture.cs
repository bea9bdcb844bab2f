using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>Draws the frame once more into a texture at a multiple of the window's size and writes it as a PNG.</summary>
internal static class ScaledCapture
{
    private static unsafe void Opaque(RL.Image image)
    {
        if (image.Format != RL.PixelFormat.UncompressedR8G8B8A8) return;
        var bytes = (byte*)image.Data;
        long n = (long)image.Width * image.Height;
        for (long i = 0; i < n; i++) bytes[i * 4 + 3] = 255;
    }

    public static bool Capture(FrameRenderer renderer, World world, int width, int height, int scale, string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"The screenshot could not be written to {path}: {e.Message}");
            return false;
        }
        var target = RL.Raylib.LoadRenderTexture(width * scale, height * scale);
        if (target.Id == 0)
        {
            Log.Warning($"No {width * scale} x {height * scale} texture for the screenshot");
            return false;
        }
        try
        {
            RL.Raylib.BeginTextureMode(target);
            // The 3D view keeps its aspect at any size; the UI is laid out for the window, so its drawing is scaled.
            renderer.DrawScaled(world, width, height, scale);
            RL.Raylib.EndTextureMode();
            var image = RL.Raylib.LoadImageFromTexture(target.Texture);
            RL.Raylib.ImageFlipVertical(ref image);
            // Translucent UI leaves the texture's alpha below one; the picture is opaque like the screen.
            Opaque(image);
            bool ok = RL.Raylib.ExportImage(image, full);
            RL.Raylib.UnloadImage(image);
            if (!ok) Log.Warning($"The screenshot could not be written to {full}");
            return ok;
        }
        finally
        {
            RL.Raylib.UnloadRenderTexture(target);
        }
    }
}
