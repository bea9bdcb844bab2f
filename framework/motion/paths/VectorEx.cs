/*
 * Blends directions by angle, with separate branches where the general formula would divide by
 * something near zero.
 */
using System.Numerics;

namespace Kolvex;

internal static class VectorEx
{
    /// <summary>Spherical blend of two directions (their lengths blended linearly).</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        // A vector this short has no usable direction to normalise, so the blend is linear.
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var na = a / la; var nb = b / lb;
        // Rounding can push the dot product just past 1, where Acos returns NaN.
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot);
        float len = la + (lb - la) * t;
        if (theta < 1e-4f) return Vector3.Normalize(Vector3.Lerp(na, nb, t)) * len;
        float sin = MathF.Sin(theta);
        if (sin < 1e-5f)
        {
            // Opposite directions: turn through any axis square to them.
            var axis = Vector3.Cross(na, Vector3.UnitX);
            // The first cross product vanishes when na lies along X.
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(na, Vector3.UnitY);
            return Vector3.Transform(na, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), theta * t)) * len;
        }
        // At a right angle and t = 0.5, both weights are about 0.707, which keeps unit length.
        return (na * (MathF.Sin((1f - t) * theta) / sin) + nb * (MathF.Sin(t * theta) / sin)) * len;
    }
}
