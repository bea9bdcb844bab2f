using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>Vector helpers; randomness comes from the engine's shared source.</summary>
public static class MathEx
{
    public static bool Any(this Vector2 v) => NonZero(v.X) || NonZero(v.Y);

    public static bool Any(this Vector3 v) => NonZero(v.X) || NonZero(v.Y) || NonZero(v.Z);

    private static bool NonZero(float c) => MathF.Abs(c) > float.Epsilon;

    /// <summary>Each component c replaced by a uniform random value in −c … c.</summary>
    public static Vector2 Randomize(this Vector2 v) => new(Spread(v.X), Spread(v.Y));

    public static Vector3 Randomize(this Vector3 v) => new(Spread(v.X), Spread(v.Y), Spread(v.Z));

    private static float Spread(float c) => Rng.Range(-c, c);

    public static Vector2 RandomOnRectEdge(Vector2 size) => RandomOnRectEdge(size.X, size.Y);

    /// <summary>A random point on the edge of a width × height rectangle centred on the origin.</summary>
    public static Vector2 RandomOnRectEdge(float width, float height)
    {
        float r1 = Rng.Value, r2 = Rng.Value;
        float hw = width / 2, hh = height / 2;
        if (r1 < 0.5f) return new Vector2(Rng.Range(-hw, hw), r2 < 0.5f ? hh : -hh);
        return new Vector2(r2 < 0.5f ? hw : -hw, Rng.Range(-hh, hh));
    }
}
