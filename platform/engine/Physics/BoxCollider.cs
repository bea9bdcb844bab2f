using System.Numerics;

namespace Kolvex.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    internal override ColliderShape BuildShape()
    {
        var t = Transform;
        var scale = t.LossyScale;
        return ColliderShape.Box(t.TransformPoint(Center), t.Rotation, Size * scale * 0.5f);
    }
}
