namespace Kolvex.Engine;

/// <summary>
/// Splits a frame's shapes into the passes the drawing layer runs, in this order:
/// <list type="number">
/// <item><see cref="Solids"/>: opaque shapes, depth tested and written;</item>
/// <item><see cref="Silhouettes"/>: opaque shapes that show through occluders, drawn faint with no depth test,
/// so they cover whatever hides them;</item>
/// <item><see cref="ShownThrough"/>: the same shapes solid, depth tested, painting over their own silhouette
/// wherever nothing hides them;</item>
/// <item><see cref="Transparent"/>: see-through shapes last, over everything solid (a see-through shape needs no silhouette).</item>
/// </list>
/// Shapes with a hidden material are in none. The lists are reused from frame to frame.
/// </summary>
public sealed class ShapeDrawOrder
{
    /// <summary>Opacity below which a shape counts as see-through.</summary>
    public const float OpaqueAlpha = 0.999f;

    public List<ShapeRenderer> Solids { get; } = new();
    public List<ShapeRenderer> Silhouettes { get; } = new();
    public List<ShapeRenderer> ShownThrough { get; } = new();
    public List<ShapeRenderer> Transparent { get; } = new();

    public void Sort(IReadOnlyList<ShapeRenderer> shapes)
    {
        Solids.Clear(); Silhouettes.Clear(); ShownThrough.Clear(); Transparent.Clear();
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!s.IsDrawn) continue;
            if (s.DrawColor.A < OpaqueAlpha) Transparent.Add(s);
            else if (s.ShowsThroughOccluders) { Silhouettes.Add(s); ShownThrough.Add(s); }
            else Solids.Add(s);
        }
    }
}
