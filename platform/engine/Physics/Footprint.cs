using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// A collider's outline on the floor plane (XZ): a rectangle (centre, two unit axes, half sizes) or a
/// rounded segment. Bodies slide against it and the navigation bake keeps agents clear of it.
/// </summary>
internal struct Footprint
{
    public bool IsRect;
    public Vector2 Center, U, V;
    public float HalfU, HalfV;
    public Vector2 A, B;
    public float Radius;
    public float MinY, MaxY;

    public static Footprint Of(in ColliderShape s)
    {
        var f = new Footprint { MinY = s.Bounds.Min.Y, MaxY = s.Bounds.Max.Y };
        if (s.Kind == ShapeKind.Capsule)
        {
            f.A = new Vector2(s.A.X, s.A.Z);
            f.B = new Vector2(s.B.X, s.B.Z);
            f.Radius = s.Radius;
            return f;
        }
        f.IsRect = true;
        f.Center = new Vector2(s.Center.X, s.Center.Z);
        // A box standing upright (turned about Y only) keeps its true outline; a tipped one uses its bounds.
        if (MathF.Abs(s.AxisY.Y) > 0.99f) Flat(ref f, s.AxisX, s.Half.X, s.AxisZ, s.Half.Z);
        else if (MathF.Abs(s.AxisX.Y) > 0.99f) Flat(ref f, s.AxisY, s.Half.Y, s.AxisZ, s.Half.Z);
        else if (MathF.Abs(s.AxisZ.Y) > 0.99f) Flat(ref f, s.AxisX, s.Half.X, s.AxisY, s.Half.Y);
        else
        {
            var e = s.Bounds.Extents;
            f.U = Vector2.UnitX; f.V = Vector2.UnitY; f.HalfU = e.X; f.HalfV = e.Z;
        }
        return f;
    }

    private static void Flat(ref Footprint f, Vector3 u, float hu, Vector3 v, float hv)
    {
        f.U = Vector2.Normalize(new Vector2(u.X, u.Z));
        f.V = Vector2.Normalize(new Vector2(v.X, v.Z));
        f.HalfU = hu;
        f.HalfV = hv;
    }

    /// <summary>
    /// How deep a circle at <paramref name="p"/> of radius <paramref name="r"/> reaches into the outline
    /// (positive when overlapping) and the direction that pushes it out.
    /// </summary>
    public readonly float Penetration(Vector2 p, float r, out Vector2 normal)
    {
        if (IsRect)
        {
            var d = p - Center;
            float lu = Vector2.Dot(d, U), lv = Vector2.Dot(d, V);
            float au = MathF.Abs(lu), av = MathF.Abs(lv);
            if (au <= HalfU && av <= HalfV)
            {
                // Inside: leave by the nearest side.
                float du = HalfU - au, dv = HalfV - av;
                if (du < dv) { normal = lu >= 0 ? U : -U; return du + r; }
                normal = lv >= 0 ? V : -V;
                return dv + r;
            }
            var closest = Center + U * Math.Clamp(lu, -HalfU, HalfU) + V * Math.Clamp(lv, -HalfV, HalfV);
            return Away(p, closest, r, out normal);
        }
        var q = Geometry.ClosestOnSegment(p, A, B);
        return Away(p, q, r + Radius, out normal);
    }

    private static float Away(Vector2 p, Vector2 closest, float r, out Vector2 normal)
    {
        var off = p - closest;
        float len = off.Length();
        if (len > 1e-6f) { normal = off / len; return r - len; }
        normal = Vector2.UnitX;
        return r;
    }

    /// <summary>The outline's extent in XZ, for broad rejection.</summary>
    public readonly (Vector2 min, Vector2 max) Extent()
    {
        if (IsRect)
        {
            var e = Vector2.Abs(U) * HalfU + Vector2.Abs(V) * HalfV;
            return (Center - e, Center + e);
        }
        var r = new Vector2(Radius);
        return (Vector2.Min(A, B) - r, Vector2.Max(A, B) + r);
    }
}
