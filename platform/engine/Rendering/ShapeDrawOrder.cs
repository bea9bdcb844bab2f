using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// Splits a frame's shapes into the passes the drawing layer runs, in this order:
/// <list type="number">
/// <item><see cref="Solids"/>: opaque shapes, depth tested and written;</item>
/// <item><see cref="Silhouettes"/>: opaque shapes that show through occluders, drawn faint with no depth test,
/// so they cover whatever hides them;</item>
/// <item><see cref="ShownThrough"/>: the same shapes solid, depth tested, painting over their own silhouette
/// wherever nothing hides them;</item>
/// <item><see cref="Transparent"/>: see-through shapes, over everything solid (a see-through shape needs no silhouette);</item>
/// <item><see cref="Overlay"/>: shapes drawn over the whole world, with no depth test, farthest from the camera first.</item>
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
    public List<ShapeRenderer> Overlay { get; } = new();

    private readonly FarFirst farFirst = new();

    public void Sort(IReadOnlyList<ShapeRenderer> shapes)
    {
        Solids.Clear(); Silhouettes.Clear(); ShownThrough.Clear(); Transparent.Clear(); Overlay.Clear();
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!s.IsDrawn) continue;
            if (s.DrawsOverWorld) Overlay.Add(s);
            else if (s.DrawColor.A < OpaqueAlpha) Transparent.Add(s);
            else if (s.ShowsThroughOccluders) { Silhouettes.Add(s); ShownThrough.Add(s); }
            else Solids.Add(s);
        }
    }

    /// <summary>Orders <see cref="Overlay"/> farthest first along the camera's view, so nearer plates paint over farther ones.</summary>
    public void SortOverlay(Vector3 cameraPosition, Vector3 cameraForward)
    {
        if (Overlay.Count < 2) return;
        farFirst.Position = cameraPosition;
        farFirst.Forward = cameraForward;
        Overlay.Sort(farFirst);
    }

    /// <summary>Depth of a point along the camera's view.</summary>
    public static float ViewDepth(Vector3 point, Vector3 cameraPosition, Vector3 cameraForward) => Vector3.Dot(point - cameraPosition, cameraForward);

    private sealed class FarFirst : IComparer<ShapeRenderer>
    {
        public Vector3 Position, Forward;

        public int Compare(ShapeRenderer? a, ShapeRenderer? b)
        {
            float da = ViewDepth(a!.WorldCenter, Position, Forward), db = ViewDepth(b!.WorldCenter, Position, Forward);
            return db.CompareTo(da);
        }
    }
}
