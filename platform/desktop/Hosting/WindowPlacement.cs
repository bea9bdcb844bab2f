using System.Text.Json;
using System.Text.Json.Serialization;
using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>A rectangle on the desktop, in the window system's units (position) or the game's pixels (size).</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>How the player left the window: its place and size while windowed, and whether it was fullscreen.</summary>
public sealed record WindowMemory(int X, int Y, int Width, int Height, bool Fullscreen, bool Maximized);

/// <summary>
/// Where the window opens. The first time it takes the portrait size the game asks for, made smaller (same
/// shape) when the part of the screen it opens on that panels leave free cannot hold it and its title bar; later
/// starts reopen where the player left it, kept on a connected screen. What was left is kept in
/// <see cref="FileName"/> in the data directory.
/// </summary>
public static class WindowPlacement
{
    public const string FileName = "window.json";

    /// <summary>Smallest window the game lays out sensibly in.</summary>
    public const int MinWidth = 180, MinHeight = 240;

    /// <summary>
    /// The size that fits a room of <paramref name="roomWidth"/> x <paramref name="roomHeight"/> game pixels (the
    /// screen less its panels and the window's title bar), keeping the asked size's shape; never larger than asked.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int roomWidth, int roomHeight)
    {
        if (roomWidth <= 0 || roomHeight <= 0) return (width, height); // the screen is not known: as asked
        double scale = Math.Min(1.0, Math.Min(roomWidth / (double)width, roomHeight / (double)height));
        return (Math.Max(MinWidth, (int)Math.Floor(width * scale)), Math.Max(MinHeight, (int)Math.Floor(height * scale)));
    }

    /// <summary>
    /// Where the remembered window goes on the screens now connected: its place when its top edge (where the
    /// title bar is grabbed) is on one of them, else null (centre it on the current screen); its size fitted to
    /// the screen it lands on.
    /// </summary>
    /// <param name="screens">Each screen's place and size in window units.</param>
    /// <param name="unitsPerPixel">Window units per game pixel (2 where the window system counts device pixels at scale 2).</param>
    public static WindowRect? Reopen(WindowMemory memory, IReadOnlyList<WindowRect> screens, double unitsPerPixel = 1)
    {
        int width = Math.Max(MinWidth, memory.Width), height = Math.Max(MinHeight, memory.Height);
        int spanW = (int)Math.Round(width * unitsPerPixel);
        // The middle of the top edge, and a little below it, inside a screen.
        int grabX = memory.X + spanW / 2, grabY = memory.Y + 8;
        foreach (var s in screens)
        {
            if (!s.Contains(grabX, grabY)) continue;
            var (w, h) = Fit(width, height, (int)(s.Width / unitsPerPixel), (int)(s.Height / unitsPerPixel));
            return new WindowRect(memory.X, memory.Y, w, h);
        }
        return null;
    }

    /// <summary>The remembered window, or null when none was kept or the file does not read as one.</summary>
    public static WindowMemory? Load(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            if (!File.Exists(path)) return null;
            var m = JsonSerializer.Deserialize(File.ReadAllText(path), WindowJson.Default.WindowMemory);
            if (m == null || m.Width <= 0 || m.Height <= 0 || m.Width > 16384 || m.Height > 16384) throw new JsonException("not a window size");
            return m;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"The window's last place could not be read from {path} ({e.Message}); it opens at its first size.");
            return null;
        }
    }

    /// <summary>Keeps how the window was left (written whole, so a cut-off write never leaves half a file).</summary>
    public static void Save(string dataDir, WindowMemory memory)
    {
        string path = Path.Combine(dataDir, FileName);
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(temp, JsonSerializer.Serialize(memory, WindowJson.Default.WindowMemory));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's place could not be kept in {path}: {e.Message}");
        }
    }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(WindowMemory))]
internal sealed partial class WindowJson : JsonSerializerContext;
