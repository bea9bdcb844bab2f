using System.Numerics;

namespace Kolvex.Engine;

/// <summary>Conversions between screen pixels and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>Screen pixels of a world point: through the camera when there is one, else its x and y (screen canvases).</summary>
    public static Vector2 WorldToScreenPoint(IUiCamera? camera, Vector3 world)
    {
        if (camera == null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Where the screen point meets the rectangle's plane, in world coordinates. False when the plane is edge-on.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, IUiCamera? camera, out Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.Resolve();
        Vector3 origin, dir;
        if (camera == null) { origin = new Vector3(screenPoint, 0); dir = Vector3.UnitZ; }
        else camera.ScreenPointToRay(screenPoint, out origin, out dir);
        var normal = rect.Forward;
        float denom = Vector3.Dot(dir, normal);
        if (MathF.Abs(denom) < 1e-6f) { world = default; return false; }
        float t = Vector3.Dot(rect.Position - origin, normal) / denom;
        if (camera != null && t < 0) { world = default; return false; }
        world = origin + dir * t;
        return true;
    }

    /// <summary>The screen point in the rectangle's local coordinates (pivot at the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, IUiCamera? camera, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) { localPoint = default; return false; }
        var l = rect.InverseTransformPoint(world);
        localPoint = new Vector2(l.X, l.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, IUiCamera? camera = null)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>A local point of the rectangle in screen pixels.</summary>
    public static Vector2 LocalPointToScreenPoint(RectTransform rect, Vector2 localPoint, IUiCamera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.Resolve();
        return WorldToScreenPoint(camera, rect.TransformPoint(new Vector3(localPoint, 0)));
    }
}
