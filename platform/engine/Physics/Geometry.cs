/*
 * Answers distance, overlap and ray questions for two kinds of shape: boxes with axes of their
 * own, and capsules held as a segment from A to B with a radius. A sphere is a capsule whose A
 * equals B. Overlap, OverlapSphere and Raycast look at the shape's Kind and pick the matching
 * routine, which builds on the closest-point helpers. No state is kept between calls. Distances
 * are compared squared to spare square roots, so radii are squared as well. Ray directions must
 * have unit length, because the sphere solver leaves the direction's length out of its equation.
 */
using System.Numerics;

namespace Kolvex.Engine;

/// <summary>Closest points, overlap and ray tests between collider shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Projects p onto the line through a and b, then clamps the fraction to the segment. With a
    /// (0,0), b (4,0) and p (6,3) the fraction is 24 / 16 = 1.5, clamped to 1, so the result is
    /// (4,0).
    /// </summary>
    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Spheres arrive here with a equal to b; without this exit the division by len2 would give
        // NaN.
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between two segments (closest points of both).</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) return r.LengthSquared();
        // The first segment is a point, so s stays 0 and t is a plain projection onto the second
        // one.
        if (a <= 1e-12f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                // For parallel segments denom is near zero and no single pair of points is
                // closest, so s starts at 0 and t follows from it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                // t was solved without limits. Once it is pinned to an end, the earlier s no
                // longer fits and is solved again against that end point.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        return (p1 + d1 * s - (p2 + d2 * t)).LengthSquared();
    }

    /// <summary>
    /// Clamps the offset from the centre along each box axis to the half size. A point inside comes
    /// back as itself, apart from rounding, so its distance is 0. This relies on unit axes at right
    /// angles.
    /// </summary>
    public static Vector3 ClosestOnBox(Vector3 p, in ColliderShape box)
    {
        var d = p - box.Center;
        return box.Center
            + box.AxisX * Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X)
            + box.AxisY * Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y)
            + box.AxisZ * Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
    }

    /// <summary>Squared distance from a segment to a box, by alternating closest points (converges quickly for convex pairs).</summary>
    private static float SegmentBox(Vector3 a, Vector3 b, in ColliderShape box)
    {
        // Starts from the segment point nearest the box centre. Each round then projects from one
        // shape to the other, which can shorten the gap but not widen it.
        var q = ClosestOnSegment(box.Center, a, b);
        var onBox = ClosestOnBox(q, box);
        for (int i = 0; i < 4; i++)
        {
            q = ClosestOnSegment(onBox, a, b);
            onBox = ClosestOnBox(q, box);
        }
        return (q - onBox).LengthSquared();
    }

    public static bool Overlap(in ColliderShape s1, in ColliderShape s2)
    {
        // Bounds that do not meet settle most distant pairs before the costlier tests.
        if (!s1.Bounds.Intersects(s2.Bounds)) return false;
        if (s1.Kind == ShapeKind.Capsule && s2.Kind == ShapeKind.Capsule)
        {
            // Two capsules touch when their core segments are no farther apart than the sum of the
            // radii; exact contact counts as overlap.
            float r = s1.Radius + s2.Radius;
            return SegmentSegment(s1.A, s1.B, s2.A, s2.B) <= r * r;
        }
        if (s1.Kind == ShapeKind.Capsule) return SegmentBox(s1.A, s1.B, s2) <= s1.Radius * s1.Radius;
        if (s2.Kind == ShapeKind.Capsule) return SegmentBox(s2.A, s2.B, s1) <= s2.Radius * s2.Radius;
        return BoxBox(s1, s2);
    }

    public static bool OverlapSphere(in ColliderShape s, Vector3 center, float radius)
    {
        if (s.Kind == ShapeKind.Capsule)
        {
            float r = s.Radius + radius;
            return (ClosestOnSegment(center, s.A, s.B) - center).LengthSquared() <= r * r;
        }
        return (ClosestOnBox(center, s) - center).LengthSquared() <= radius * radius;
    }

    // Separating axis test: 3 + 3 face axes and 9 edge cross products.
    private static bool BoxBox(in ColliderShape a, in ColliderShape b)
    {
        var t = b.Center - a.Center;
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX; axes[1] = a.AxisY; axes[2] = a.AxisZ;
        axes[3] = b.AxisX; axes[4] = b.AxisY; axes[5] = b.AxisZ;
        int n = 6;
        for (int i = 0; i < 3; i++)
            for (int j = 3; j < 6; j++)
            {
                // Nearly parallel edges give a cross product close to zero, whose direction is
                // mostly rounding noise and could report a false gap. The face axes cover that
                // case.
                var c = Vector3.Cross(axes[i], axes[j]);
                if (c.LengthSquared() > 1e-8f) axes[n++] = c;
            }
        for (int i = 0; i < n; i++)
        {
            var l = axes[i];
            // Half the length of each box's shadow on l. The axis need not be normalised, since
            // ra, rb and the centre distance all scale with its length. Two aligned cubes of half
            // size 1 with centres 2.5 apart are separate, as 2.5 > 1 + 1.
            float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, l)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, l)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, l));
            float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, l)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, l)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, l));
            if (MathF.Abs(Vector3.Dot(t, l)) > ra + rb) return false;
        }
        return true;
    }

    /// <summary>First hit of a ray on a shape within <paramref name="maxDistance"/>; a ray starting inside hits at 0.</summary>
    public static bool Raycast(in ColliderShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        return s.Kind == ShapeKind.Box
            ? RayBox(s, origin, dir, maxDistance, out distance, out normal)
            : RayCapsule(s, origin, dir, maxDistance, out distance, out normal);
    }

    private static bool RayBox(in ColliderShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var d = origin - s.Center;
        // The interval of the ray inside all slabs so far. Starting at 0 makes a ray from inside
        // report distance 0 with the normal -dir.
        float tMin = 0, tMax = maxDistance;
        normal = -dir;
        Span<float> half = [s.Half.X, s.Half.Y, s.Half.Z];
        for (int i = 0; i < 3; i++)
        {
            var axis = i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;
            float o = Vector3.Dot(d, axis), v = Vector3.Dot(dir, axis);
            // The ray runs parallel to this pair of faces: it either lies between them for its
            // whole length or misses the box.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < -half[i] || o > half[i]) { distance = 0; return false; }
                continue;
            }
            float t1 = (-half[i] - o) / v, t2 = (half[i] - o) / v;
            var n = -axis;
            // Travelling against the axis meets the positive face first, so the two distances swap
            // and the normal flips. With half size 1, o = 5 and v = -1, the raw values 6 and 4
            // become entry 4 and exit 6.
            if (t1 > t2) { (t1, t2) = (t2, t1); n = axis; }
            // The last slab entered is the face that is struck, so its normal replaces the earlier
            // one.
            if (t1 > tMin) { tMin = t1; normal = n; }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) { distance = 0; return false; }
        }
        distance = tMin;
        return true;
    }

    private static bool RayCapsule(in ColliderShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        float best = float.MaxValue;
        normal = -dir;
        float r2 = s.Radius * s.Radius;
        if ((ClosestOnSegment(origin, s.A, s.B) - origin).LengthSquared() <= r2) { distance = 0; return true; }
        RaySphere(s.A, s.Radius, origin, dir, ref best);
        RaySphere(s.B, s.Radius, origin, dir, ref best);
        var axis = s.B - s.A;
        float len = axis.Length();
        if (len > 1e-6f)
        {
            axis /= len;
            // Side of the cylinder: solve in the plane across the axis.
            var oc = origin - s.A;
            var dp = dir - axis * Vector3.Dot(dir, axis);
            var op = oc - axis * Vector3.Dot(oc, axis);
            // With the parts along the axis removed, the side becomes a circle test. a is near
            // zero for a ray parallel to the axis, which can then strike only the end spheres.
            float a = dp.LengthSquared(), b = 2 * Vector3.Dot(dp, op), c = op.LengthSquared() - r2;
            float disc = b * b - 4 * a * c;
            if (a > 1e-12f && disc >= 0)
            {
                float t = (-b - MathF.Sqrt(disc)) / (2 * a);
                if (t >= 0)
                {
                    // The quadratic describes an endless cylinder; hits beyond either end are left
                    // to the spheres.
                    float along = Vector3.Dot(oc + dir * t, axis);
                    if (along >= 0 && along <= len && t < best) best = t;
                }
            }
        }
        if (best > maxDistance) { distance = 0; return false; }
        distance = best;
        var p = origin + dir * best;
        var n = p - ClosestOnSegment(p, s.A, s.B);
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    private static void RaySphere(Vector3 c, float r, Vector3 origin, Vector3 dir, ref float best)
    {
        var oc = origin - c;
        // Solves t² + 2bt + cc = 0, which assumes a unit dir. A sphere of radius 1 centred 5 ahead
        // gives b = -5, cc = 24, disc = 1 and t = 4. A negative t lies behind the origin and is
        // dropped.
        float b = Vector3.Dot(oc, dir), cc = oc.LengthSquared() - r * r;
        float disc = b * b - cc;
        if (disc < 0) return;
        float t = -b - MathF.Sqrt(disc);
        if (t >= 0 && t < best) best = t;
    }
}
