using System.Numerics;

namespace Kolvex.Engine;

/// <summary>The window's drawable size in pixels, from the host's <see cref="HostSeams.ScreenSize"/> each frame (tests set it). Default portrait 540 x 960.</summary>
public static class Screen
{
    private static int width = 540, height = 960;

    public static int Width { get => width; set => SetSize(value, height); }
    public static int Height { get => height; set => SetSize(width, value); }

    /// <summary>Dots per inch of the display (96 when the desktop cannot tell).</summary>
    public static float Dpi { get; set; } = 96f;

    public static Vector2 Size => new(width, height);

    public static void SetSize(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == width && h == height) return;
        width = w;
        height = h;
        RectTransform.Invalidate();
        if (World.HasCurrent) CanvasRegistry.Of(World.Current).Refresh();
    }
}
