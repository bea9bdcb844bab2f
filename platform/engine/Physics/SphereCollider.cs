using System.Numerics;

namespace Kolvex.Engine;

/// <summary>A sphere around <see cref="Center"/> (local space); the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    internal override ColliderShape BuildShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        var c = t.TransformPoint(Center);
        float r = Radius * MathF.Max(MathF.Abs(s.X), MaxAbs(s.Y, s.Z));
        return ColliderShape.Capsule(c, c, r);
    }
}
