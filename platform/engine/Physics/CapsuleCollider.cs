using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// A capsule around <see cref="Center"/> (local space): total length <see cref="Height"/> along
/// <see cref="Direction"/>, rounded ends of <see cref="Radius"/>. The length scales with that axis of the
/// object's scale, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    private float radius = 0.5f;
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
    private float height = 2f;
    public float Height { get => height; set { height = value; ShapeChanged(); } }
    private CapsuleDirection direction = CapsuleDirection.Y;
    public CapsuleDirection Direction { get => direction; set { direction = value; ShapeChanged(); } }

    internal override ColliderShape BuildShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        Vector3 axis;
        float along, across;
        switch (Direction)
        {
            case CapsuleDirection.X: axis = Vector3.UnitX; along = MathF.Abs(s.X); across = MaxAbs(s.Y, s.Z); break;
            case CapsuleDirection.Z: axis = Vector3.UnitZ; along = MathF.Abs(s.Z); across = MaxAbs(s.X, s.Y); break;
            default: axis = Vector3.UnitY; along = MathF.Abs(s.Y); across = MaxAbs(s.X, s.Z); break;
        }
        float r = MathF.Abs(Radius) * across;
        float halfLine = MathF.Max(0f, MathF.Abs(Height) * along * 0.5f - r);
        var c = t.TransformPoint(Center);
        var dir = Vector3.Transform(axis, t.Rotation) * halfLine;
        return ColliderShape.Capsule(c - dir, c + dir, r);
    }
}
