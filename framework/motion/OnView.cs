using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>Whether the main camera is about to draw an object: its centre lies in the view, with a margin.</summary>
public static class OnView
{
    /// <summary>Fraction of the screen size an object's centre may lie outside the view and still count as seen.</summary>
    public const float Margin = 0.25f;

    public static bool IsSeen(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return false;
        var camera = Camera.Main;
        if (camera is null) return false;
        float w = Screen.Width, h = Screen.Height;
        if (w <= 0 || h <= 0) return false;
        Vector3 p = camera.WorldToScreenPoint(obj.Transform.Position, w, h);
        if (p.Z < camera.Near || p.Z > camera.Far) return false;
        return p.X >= -w * Margin && p.X <= w * (1 + Margin) && p.Y >= -h * Margin && p.Y <= h * (1 + Margin);
    }
}
