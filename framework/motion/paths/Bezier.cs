using System.Numerics;

namespace Kolvex;

/// <summary>Points on a cubic Bézier curve.</summary>
public static class Bezier
{
    public static Vector3 GetPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>The curve from <paramref name="startPoint"/> to <paramref name="endPoint"/> whose handles are offsets from each end (an end direction points back along the curve).</summary>
    public static Vector3 GetPoint(Vector3 startPoint, Vector3 startDirection, Vector3 endPoint, Vector3 endDirection, float t)
        => GetPoint(t, startPoint, startPoint + startDirection, endPoint + endDirection, endPoint);
}
