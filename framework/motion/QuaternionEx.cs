using System.Numerics;

namespace Kolvex;

internal static class QuaternionEx
{
    /// <summary>Spherical blend that does not clamp <paramref name="t"/>, so an overshooting ease overshoots the turn too.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float dot = Quaternion.Dot(a, b);
        if (dot < 0f) { b = -b; dot = -dot; }
        if (dot > 0.9995f) return Quaternion.Normalize(a + (b - a) * t);
        float theta = MathF.Acos(Math.Clamp(dot, -1f, 1f));
        float sin = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sin, wb = MathF.Sin(t * theta) / sin;
        return Quaternion.Normalize(a * wa + b * wb);
    }
}
