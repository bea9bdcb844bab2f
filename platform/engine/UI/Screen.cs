using System.Numerics;

namespace Kolvex.Engine;

/// <summary>The current world's window: its drawable size in pixels, from the host's <see cref="HostSeams.ScreenSize"/> each frame (tests set it). Default portrait 540 x 960.</summary>
public static class Screen
{
    private sealed class State
    {
        public int width = 540, height = 960;
        public float dpi = 96f;
        public Rect? safeArea;
    }

    private static State S => World.Current.Services.Get<State>();

    public static int Width { get => S.width; set => SetSize(value, S.height); }
    public static int Height { get => S.height; set => SetSize(S.width, value); }

    /// <summary>Dots per inch of the display (96 when the desktop cannot tell).</summary>
    public static float Dpi { get => S.dpi; set => S.dpi = value; }

    public static Vector2 Size { get { var s = S; return new(s.width, s.height); } }

    /// <summary>
    /// The part of the screen clear of notches and rounded corners, in pixels from the bottom left. A desktop
    /// window has none, so it is the whole screen unless set (tests set it).
    /// </summary>
    public static Rect SafeArea
    {
        get { var s = S; return s.safeArea ?? new Rect(0, 0, s.width, s.height); }
        set => S.safeArea = value;
    }

    public static void SetSize(int w, int h)
    {
        var world = World.Current;
        var s = world.Services.Get<State>();
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == s.width && h == s.height) return;
        s.width = w;
        s.height = h;
        RectTransform.Invalidate();
        CanvasRegistry.Of(world).Refresh();
    }
}
