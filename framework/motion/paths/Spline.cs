using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// A smooth path through the <see cref="SplinePoint"/> markers under its object (direct children, in order),
/// made of Bézier sections sampled once, so a point can be found by distance along the path.
/// </summary>
public class Spline : Base
{
    /// <summary>Sample counts and handle lengths follow each pair of markers' distance and turn; off, <see cref="parts"/> and <see cref="power"/>.</summary>
    public bool auto = true;
    public int parts = 10;
    public float power = 0.5f;
    [NotCopied] public List<Section> sections = new(32);
    public float StartDistance;
    [NotCopied] public float Length;

    private readonly List<SplinePoint> markers = new(16);

    protected override void Start() => Create();

    /// <summary>Samples the path again from the markers as they stand now.</summary>
    public void Create()
    {
        sections.Clear();
        Length = 0f;
        markers.Clear();
        markers.AddRange(GetComponentsInChildren<SplinePoint>(false));
        if (markers.Count < 2) return;
        for (int i = 0; i + 1 < markers.Count; i++)
        {
            var a = markers[i].Transform;
            var b = markers[i + 1].Transform;
            int count;
            float pw;
            if (auto)
            {
                float d = Vector3.Distance(a.Position, b.Position);
                float f = (1f - Vector3.Dot(a.Forward, b.Forward)) / 2f;
                count = (int)MathF.Round(d * ((d + 30f) / (d + 0.1f) * 0.3f) * (1f + 0.75f * f), MidpointRounding.ToEven);
                pw = 0.25f + 0.5f * f;
            }
            else
            {
                count = parts;
                pw = power;
            }
            var s = new Section(Length, a, b, count - 1, pw);
            sections.Add(s);
            Length += s.Length;
        }
    }

    /// <summary>The point at <paramref name="distance"/> along the path, in world space; zeros for a path without sections.</summary>
    public Section.Point GetPoint(float distance)
    {
        float d = distance - StartDistance;
        if (sections.Count == 0) Create();
        if (sections.Count == 0) return default;
        int lo = 0, hi = sections.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (sections[mid].startDistance <= d) lo = mid; else hi = mid - 1;
        }
        var p = sections[lo].GetPoint(d);
        if (sections[lo].points.Count < 2) return default;
        var t = Transform;
        return new Section.Point(distance, t.TransformPoint(p.position), t.TransformDirection(p.forward), t.TransformDirection(p.upward));
    }
}
