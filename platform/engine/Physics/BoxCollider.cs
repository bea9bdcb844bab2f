using System.Numerics;

namespace Kolvex.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    private Vector3 size = Vector3.One;
    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }

    internal override ColliderShape BuildShape()
    {
        var t = Transform;
        var scale = t.LossyScale;
        return ColliderShape.Box(t.TransformPoint(Center), t.Rotation, Size * scale * 0.5f);
    }
}
