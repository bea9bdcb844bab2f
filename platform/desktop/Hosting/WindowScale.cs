using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>
/// The window's size in the game's pixels (what the layout sees) against its framebuffer's size in device
/// pixels. On a high-density screen the framebuffer is larger (2 × at 200 %), and the frame is drawn at the
/// framebuffer's size so text and UI stay crisp while the layout stays the same. A forced scale
/// (<c>--pixel-scale</c>) makes the same on a screen of scale 1: the window is that many times larger and the
/// game is told its size divided back.
/// </summary>
internal sealed class WindowScale(int forced)
{
    /// <summary>The forced scale, or 0 when the window system's own is used.</summary>
    public int Forced { get; } = forced > 1 ? forced : 0;

    /// <summary>Window units (what sizes and places are set in) per game pixel.</summary>
    public double UnitsPerPixel
    {
        get
        {
            if (Forced > 0) return Forced;
            // macOS counts windows in points; the others in device pixels, which the content scale multiplies.
            if (OperatingSystem.IsMacOS()) return 1;
            var dpi = RL.Raylib.GetWindowScaleDPI();
            return dpi.X >= 1 ? dpi.X : 1;
        }
    }

    /// <summary>The window's size in the game's pixels.</summary>
    public (int Width, int Height) Logical
    {
        get
        {
            int w = RL.Raylib.GetScreenWidth(), h = RL.Raylib.GetScreenHeight();
            return Forced > 0 ? (Math.Max(1, w / Forced), Math.Max(1, h / Forced)) : (w, h);
        }
    }

    /// <summary>The framebuffer's size in device pixels.</summary>
    public (int Width, int Height) Framebuffer => (RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());

    /// <summary>Device pixels per game pixel (1 on an ordinary screen).</summary>
    public float Pixel
    {
        get
        {
            if (Forced > 0) return Forced;
            // The window system's content scale: the framebuffer is that many times the window's size.
            var dpi = RL.Raylib.GetWindowScaleDPI();
            return dpi.X > 1 ? dpi.X : 1f;
        }
    }

    /// <summary>Called once the window is open: the pointer is reported in the game's pixels.</summary>
    public void Apply()
    {
        if (Forced > 0) RL.Raylib.SetMouseScale(1f / Forced, 1f / Forced);
    }

    /// <summary>Draws from here on in device pixels with the frame's own matrices (the window library's HiDPI scaling undone).</summary>
    public static void DevicePixels(int width, int height)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.Viewport(0, 0, width, height);
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.Ortho(0, width, height, 0, 0, 1);
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        RL.Rlgl.LoadIdentity();
    }
}
