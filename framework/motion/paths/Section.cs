/*
 * Turns the stretch between two markers into a table of samples, so that a distance can be looked
 * up without solving the curve. The constructor builds the Bézier handles from the markers'
 * facing, walks the curve and stores each sample with its running distance; GetPoint then searches
 * that table and blends two neighbours. Distances continue from startDistance, and positions and
 * directions stay in the markers' parent space.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>One Bézier piece of a spline between two markers, sampled once into points by distance along the whole spline.</summary>
public class Section
{
    public struct Point
    {
        public float distance;
        public Vector3 position, forward, upward;

        public Point(float distance, Vector3 position, Vector3 forward, Vector3 upward)
        {
            this.distance = distance;
            this.position = position;
            this.forward = forward;
            this.upward = upward;
        }

        public override readonly string ToString()
            => distance.ToString(CultureInfo.InvariantCulture) + "|" + string.Create(CultureInfo.InvariantCulture, $"({position.X}, {position.Y}, {position.Z})");
    }

    public List<Point> points = new(32);
    public float startDistance, endDistance;

    public float Length => endDistance - startDistance;

    /// <summary>Samples the piece from <paramref name="start"/> to <paramref name="end"/> (in their parent's space) at <paramref name="parts"/> + 1 points.</summary>
    public Section(float startDistance, Transform start, Transform end, int parts, float power)
    {
        this.startDistance = endDistance = startDistance;
        var p0 = start.LocalPosition;
        var p3 = end.LocalPosition;
        var fs = Vector3.Transform(Vector3.UnitZ, start.LocalRotation);
        var fe = Vector3.Transform(Vector3.UnitZ, end.LocalRotation);
        var us = Vector3.Transform(Vector3.UnitY, start.LocalRotation);
        var ue = Vector3.Transform(Vector3.UnitY, end.LocalRotation);

        // Handles scale with the gap between markers: 10 apart at power 0.25 gives 2.5. A marker
        // with autoPower off supplies its own handle length instead, used as it is and not
        // multiplied by the gap.
        float handle = (p0 - p3).Length() * power;
        var sp = start.SceneObject.GetComponent<SplinePoint>();
        var ep = end.SceneObject.GetComponent<SplinePoint>();
        float hs = sp is null || sp.autoPower ? handle : sp.power;
        float he = ep is null || ep.autoPower ? handle : ep.power;
        var p1 = p0 + fs * hs;
        // Subtracted so the curve arrives along the end marker's forward; the next section leaves
        // along that same forward, which keeps the join free of a kink.
        var p2 = p3 - fe * he;

        var previous = p0;
        for (int i = 0; i <= parts; i++)
        {
            // One part-less sample sits on the start.
            float t = parts == 0 ? 0f : i / (float)parts;
            var q = Bezier.GetPoint(t, p0, p1, p2, p3);
            float distance = startDistance;
            if (i > 0)
            {
                // Length is the sum of straight steps between samples, so it comes closer to the
                // curve's own length as parts grows.
                endDistance += (q - previous).Length();
                distance = endDistance;
            }
            Vector3 forward;
            // The ends take the markers' exact facing so neighbouring sections agree there;
            // samples between use the step just made, or zero when it is too short to normalise.
            if (i == 0) forward = fs;
            else if (i == parts) forward = fe;
            else
            {
                var d = q - previous;
                forward = d.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
            }
            points.Add(new Point(distance, q, forward, VectorEx.Slerp(us, ue, t)));
            previous = q;
        }
    }

    /// <summary>The sample at <paramref name="distance"/> along the spline, blended between its two nearest points; zeros with fewer than two.</summary>
    public Point GetPoint(float distance)
    {
        if (points.Count < 2) return default;
        // Finds the last sample at or before the distance, stopping at Count - 2 so that lo + 1
        // exists. Rounding mid up lets lo = mid always progress. With samples at 0, 2, 5 and 9,
        // distance 6 ends at lo = 2, and t = (6 - 5) / 4 = 0.25.
        int lo = 0, hi = points.Count - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (points[mid].distance <= distance) lo = mid; else hi = mid - 1;
        }
        var a = points[lo];
        var b = points[lo + 1];
        float span = b.distance - a.distance;
        // Distances outside the section clamp to its end samples, and coincident samples give 0
        // instead of dividing by zero.
        float t = span > 0f ? Math.Clamp((distance - a.distance) / span, 0f, 1f) : 0f;
        return new Point(distance, Vector3.Lerp(a.position, b.position, t), VectorEx.Slerp(a.forward, b.forward, t), VectorEx.Slerp(a.upward, b.upward, t));
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append(startDistance.ToString("00.00", CultureInfo.InvariantCulture)).Append("    ");
        sb.Append(endDistance.ToString("00.00", CultureInfo.InvariantCulture)).Append("    ");
        sb.Append(points.Count.ToString("00", CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}
