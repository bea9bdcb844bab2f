using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>The game's icon on its window (the title bar, the task switcher); macOS takes it from the bundle instead.</summary>
internal static class WindowIcon
{
    public const string FileName = "icon.png";

    public static void Set()
    {
        if (OperatingSystem.IsMacOS()) return;
        string path = Path.Combine(AppContext.BaseDirectory, FileName);
        if (!File.Exists(path))
        {
            Log.Warning($"Window: no icon at {path}");
            return;
        }
        var image = RL.Raylib.LoadImage(path);
        if (image.Width == 0)
        {
            Log.Warning($"Window: the icon {path} could not be read");
            return;
        }
        RL.Raylib.ImageFormat(ref image, RL.PixelFormat.UncompressedR8G8B8A8);
        RL.Raylib.SetWindowIcon(image);
        RL.Raylib.UnloadImage(image);
        Log.Info($"Window: icon {image.Width} x {image.Height}");
    }
}
