using System.Numerics;

namespace Kolvex.Engine;

/// <summary>A sphere around <see cref="Center"/> (local space); the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    private float radius = 0.5f;
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    internal override ColliderShape BuildShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        var c = t.TransformPoint(Center);
        float r = Radius * MathF.Max(MathF.Abs(s.X), MaxAbs(s.Y, s.Z));
        return ColliderShape.Capsule(c, c, r);
    }
}
