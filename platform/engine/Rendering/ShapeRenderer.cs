using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// A coloured, lit solid drawn at the object. <see cref="Size"/> scales the unit shape in the
/// object's local space and <see cref="Offset"/> moves it there, so one object can carry a shape
/// that is not centred on its pivot (a table top above the floor).
/// </summary>
public sealed class ShapeRenderer : Component
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Cube;
    public Color Color { get; set; } = Color.White;

    /// <summary>When set, the shape is drawn in this material's colour instead of <see cref="Color"/> (and not at all with a hidden shader).</summary>
    public Material? Material { get; set; }

    /// <summary>The shape's one material slot as an array (a copy; setting it takes its first entry).</summary>
    public Material?[] Materials
    {
        get => [Material];
        set => Material = value is { Length: > 0 } ? value[0] : null;
    }

    /// <summary>The colour the drawing layer uses.</summary>
    public Color DrawColor => Material?.Color ?? Color;

    /// <summary>Whether the drawing layer draws it at all.</summary>
    public bool IsDrawn => Material is not { IsHidden: true };
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Offset { get; set; }
    /// <summary>Draws a soft dark ellipse on the ground under the shape, over its footprint.</summary>
    public bool CastsBlobShadow { get; set; }
    /// <summary>Height of the ground the blob shadow lies on, in world units.</summary>
    public float ShadowGround { get; set; }
    /// <summary>
    /// Where something nearer hides the shape, a faint copy of it is drawn over what hides it, so a figure
    /// the player steers stays readable behind a board or a machine (see <see cref="ShapeDrawOrder"/>).
    /// </summary>
    public bool ShowsThroughOccluders { get; set; }
    /// <summary>
    /// Drawn after the whole world with no depth test, farthest first, so nothing in the world hides it: a label's
    /// plate that must stay readable in front of what it names (see <see cref="ShapeDrawOrder"/>).
    /// </summary>
    public bool DrawsOverWorld { get; set; }

    internal override void OnActiveChangedInternal(bool active) => RenderRegistry.Join(this, RenderRegistry.Of(this).shapes, active);
    internal override void OnDetachedInternal() { if (OwnerOrNull != null) RenderRegistry.Join(this, RenderRegistry.Of(this).shapes, false); }

    /// <summary>The matrix from the unit shape to the world (size, offset, then the object's transform).</summary>
    public Matrix4x4 ShapeToWorld => Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Offset) * Transform.LocalToWorld;

    /// <summary>World centre of the shape.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Offset);

    /// <summary>Where the blob shadow lies: on the ground straight under the shape, so a hopping figure leaves it behind.</summary>
    public Vector3 ShadowCenter
    {
        get
        {
            var c = WorldCenter;
            return new Vector3(c.X, ShadowGround, c.Z);
        }
    }

    /// <summary>
    /// The ground under the shape, seen from above: the half axes (world x, z) of the smallest rectangle along the
    /// shape's longest horizontal extent that holds its outline. A long bench gives a long narrow footprint turned
    /// with the bench; an upright cylinder a square one. The blob shadow is the ellipse over it.
    /// </summary>
    public void GetShadowFootprint(out Vector2 halfU, out Vector2 halfV)
    {
        var m = ShapeToWorld;
        // The unit shape's three half axes in the world, flattened onto the floor.
        var ax = new Vector2(m.M11, m.M13) * 0.5f;
        var ay = new Vector2(m.M21, m.M23) * 0.5f;
        var az = new Vector2(m.M31, m.M33) * 0.5f;
        var longest = ax;
        if (ay.LengthSquared() > longest.LengthSquared()) longest = ay;
        if (az.LengthSquared() > longest.LengthSquared()) longest = az;
        float len = longest.Length();
        if (len < 1e-6f) { halfU = halfV = Vector2.Zero; return; }
        var u = longest / len;
        var v = new Vector2(-u.Y, u.X);
        float eu = MathF.Abs(Vector2.Dot(ax, u)) + MathF.Abs(Vector2.Dot(ay, u)) + MathF.Abs(Vector2.Dot(az, u));
        float ev = MathF.Abs(Vector2.Dot(ax, v)) + MathF.Abs(Vector2.Dot(ay, v)) + MathF.Abs(Vector2.Dot(az, v));
        halfU = u * eu;
        halfV = v * ev;
    }

    /// <summary>A new object under <paramref name="parent"/> carrying one shape (scenes built in code use it).</summary>
    public static ShapeRenderer Create(string name, Transform? parent, PrimitiveShape kind, Vector3 localPosition, Vector3 size, Color color, bool blobShadow)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        var s = o.AddComponent<ShapeRenderer>();
        s.Shape = kind;
        s.Size = size;
        s.Color = color;
        s.CastsBlobShadow = blobShadow;
        return s;
    }
}
