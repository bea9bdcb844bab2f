using System.Numerics;
using Kolvex.Engine;

/// <summary>
/// What a seated customer waits for, drawn in its wish bubble: a small copy of the look of its shop's own plain
/// product (a cup in the coffee shop, a pizza box in the pizzeria). The bubble's authored stand-in is shown
/// only where no shop product is known.
/// </summary>
public sealed class WishIcon : Behaviour
{
    /// <summary>The bubble's authored icon, hidden once the product's own look is in the bubble.</summary>
    public SceneObject? placeholder;
    /// <summary>Longest side of the icon, in the bubble's units.</summary>
    public float iconSize = 0.3f;
    /// <summary>Where the icon's middle sits in the bubble.</summary>
    public Vector3 iconCenter = new(0f, 0.24f, 0f);

    private SceneObject? icon;

    /// <summary>The product's look in the bubble, once made.</summary>
    public SceneObject? Icon => icon;

    protected override void Start()
    {
        var shop = GetComponentInParent<Shop>(true);
        var product = shop.IsLive() ? shop.unPackedProduct : null;
        if (!product.IsLive()) return;
        // A good's look is its "Model" child (the good itself spins it); a good without one is all look.
        var look = product.Transform.Find("Model") ?? product.Transform;
        var copy = Instantiate(look.SceneObject, Transform);
        copy.Name = "Product";
        // Only the shapes come along: the good's own behaviours (spinning, flights) have no place in a bubble.
        var t = copy.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        foreach (var c in copy.GetComponentsInChildren<Behaviour>(true)) Destroy(c);
        var shapes = copy.GetComponentsInChildren<ShapeRenderer>(true);
        foreach (var s in shapes)
        {
            s.CastsBlobShadow = false;
            s.ShowsThroughOccluders = false;
        }
        if (!Extent(t, shapes, out var min, out var max))
        {
            Destroy(copy);
            return;
        }
        var size = max - min;
        float longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        float scale = longest > 1e-4f ? iconSize / longest : 1f;
        t.LocalScale = new Vector3(scale);
        t.LocalPosition = iconCenter - (min + max) * 0.5f * scale;
        icon = copy;
        if (placeholder.IsLive()) placeholder.SetActive(false);
    }

    // The box round every shape of the copy, in the copy's own space (its scale 1).
    private static bool Extent(Transform root, List<ShapeRenderer> shapes, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        if (!Matrix4x4.Invert(root.LocalToWorld, out var toRoot)) return false;
        foreach (var s in shapes)
        {
            var m = s.ShapeToWorld * toRoot;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return shapes.Count > 0;
    }
}
