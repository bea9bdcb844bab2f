/*
 * Describes a collider in world space as one struct for both kinds, built through Box or Capsule,
 * which also work out the enclosing Bounds.
 */
using System.Numerics;

namespace Kolvex.Engine;

internal enum ShapeKind : byte { Box, Capsule }

/// <summary>A collider's world-space shape: an oriented box, or a capsule (a sphere is a capsule of zero length).</summary>
internal struct ColliderShape
{
    /// <summary>
    /// Decides which fields below hold data; Center and Bounds are filled for both kinds.
    /// </summary>
    public ShapeKind Kind;
    // box
    public Vector3 Center, AxisX, AxisY, AxisZ, Half;
    // capsule
    public Vector3 A, B;
    public float Radius;
    public Bounds Bounds;

    public static ColliderShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new ColliderShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Half = Vector3.Abs(half),
        };
        // Half sizes 2, 1, 1 turned 45 degrees about Y reach 0.707 * 2 + 0.707 * 1 = 2.12 along X.
        var ext = Vector3.Abs(s.AxisX) * s.Half.X + Vector3.Abs(s.AxisY) * s.Half.Y + Vector3.Abs(s.AxisZ) * s.Half.Z;
        s.Bounds = Bounds.FromCenter(center, ext);
        return s;
    }

    public static ColliderShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        // A negative radius would turn the bounds inside out.
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        return new ColliderShape
        {
            Kind = ShapeKind.Capsule,
            Center = (a + b) * 0.5f,
            A = a,
            B = b,
            Radius = radius,
            Bounds = new Bounds(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r),
        };
    }
}
