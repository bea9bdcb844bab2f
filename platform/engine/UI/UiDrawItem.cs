using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// One graphic to draw. Corners run bottom-left, top-left, top-right, bottom-right. For screen canvases
/// the world corners are screen pixels; for world-space canvases they are world points (the drawing layer
/// projects them) and the screen corners come through the canvas camera when it has one.
/// </summary>
public readonly record struct UiDrawItem(
    Graphic Graphic,
    Canvas Canvas,
    Vector3 World0, Vector3 World1, Vector3 World2, Vector3 World3,
    Vector2 Screen0, Vector2 Screen1, Vector2 Screen2, Vector2 Screen3,
    Color Color,
    bool Clipped,
    Rect ClipRect,
    bool Visible,
    bool BlocksRaycasts,
    bool Interactable)
{
    /// <summary>Whether it belongs to a world-space canvas.</summary>
    public bool IsWorldSpace => Canvas.RootCanvas.RenderMode == RenderMode.WorldSpace;

    /// <summary>Screen pixels per UI unit along the rectangle's width (font sizes and corner radii scale by this).</summary>
    public float PixelScale
    {
        get
        {
            float w = Graphic.RectTransform.Rect.Width;
            return w <= 0 ? Graphic.Transform.LossyScale.X : Vector2.Distance(Screen1, Screen2) / w;
        }
    }

    /// <summary>Axis-aligned screen bounds of the corners.</summary>
    public Rect ScreenBounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(Screen0, Screen1), Vector2.Min(Screen2, Screen3));
            var max = Vector2.Max(Vector2.Max(Screen0, Screen1), Vector2.Max(Screen2, Screen3));
            return Rect.FromMinMax(min, max);
        }
    }
}
