using System.Numerics;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>
/// Indexed unit meshes (1 x 1 x 1, centred) for the shapes. Shared vertices matter with software
/// OpenGL, whose vertex stage is the frame's main cost. Triangles wind counter-clockwise seen from
/// outside, as Raylib's own meshes do.
/// </summary>
internal static class ShapeMeshes
{
    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new(), Normals = new();
        public readonly List<ushort> Indices = new();

        public int Vertex(Vector3 p, Vector3 n)
        {
            Positions.Add(p);
            Normals.Add(n);
            return Positions.Count - 1;
        }

        public void Triangle(int a, int b, int c) { Indices.Add((ushort)a); Indices.Add((ushort)b); Indices.Add((ushort)c); }

        public RL.Mesh Upload()
        {
            var mesh = new RL.Mesh(Positions.Count, Indices.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocIndices();
            var v = mesh.VerticesAs<Vector3>();
            var n = mesh.NormalsAs<Vector3>();
            var ix = mesh.IndicesAs<ushort>();
            for (int i = 0; i < Positions.Count; i++) { v[i] = Positions[i]; n[i] = Normals[i]; }
            for (int i = 0; i < Indices.Count; i++) ix[i] = Indices[i];
            RL.Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
    }

    public static RL.Mesh Cube()
    {
        var b = new Builder();
        Face(b, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return b.Upload();
    }

    /// <summary>A 1 x 1 square in the XZ plane facing +Y.</summary>
    public static RL.Mesh Plane()
    {
        var b = new Builder();
        Face(b, Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return b.Upload();
    }

    // A square of side 1 around centre + n/2, spanned by u and v with u x v = n.
    private static void Face(Builder b, Vector3 n, Vector3 u, Vector3 v) => Face(b, n * 0.5f, u, v, n);

    private static void Face(Builder b, Vector3 centre, Vector3 u, Vector3 v, Vector3 n)
    {
        u *= 0.5f; v *= 0.5f;
        int a = b.Vertex(centre - u - v, n), c1 = b.Vertex(centre + u - v, n), c2 = b.Vertex(centre + u + v, n), c3 = b.Vertex(centre - u + v, n);
        b.Triangle(a, c1, c2);
        b.Triangle(a, c2, c3);
    }

    public static RL.Mesh Sphere(int rings, int slices) => Sphere(rings, slices, 0f, MathF.PI);

    /// <summary>The upper (y ≥ 0) or lower half of the unit sphere, open at the equator: a capsule's ends.</summary>
    public static RL.Mesh HalfSphere(int rings, int slices, bool upper)
        => upper ? Sphere(rings, slices, 0f, MathF.PI / 2) : Sphere(rings, slices, MathF.PI / 2, MathF.PI);

    private static RL.Mesh Sphere(int rings, int slices, float phiFrom, float phiTo)
    {
        var b = new Builder();
        for (int i = 0; i <= rings; i++)
        {
            float phi = phiFrom + (phiTo - phiFrom) * i / rings;
            for (int j = 0; j <= slices; j++)
            {
                float theta = MathF.Tau * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * 0.5f, n);
            }
        }
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = i * (slices + 1) + j, below = a + slices + 1;
                // Rows that touch a pole have one degenerate triangle per quad: leave it out.
                if (i > 0 || phiFrom > 0) b.Triangle(a, a + 1, below);
                if (i < rings - 1 || phiTo < MathF.PI) b.Triangle(a + 1, below + 1, below);
            }
        return b.Upload();
    }

    /// <summary>Radius 0.5, from y = -0.5 to 0.5, with both ends closed.</summary>
    public static RL.Mesh Cylinder(int slices)
    {
        var b = new Builder();
        Side(b, slices);
        Cap(b, slices, 0.5f, up: true);
        Cap(b, slices, -0.5f, up: false);
        return b.Upload();
    }

    private static void Side(Builder b, int slices)
    {
        int side = b.Positions.Count;
        for (int j = 0; j <= slices; j++)
        {
            var d = Ring(j, slices);
            b.Vertex(d * 0.5f + new Vector3(0, 0.5f, 0), d);
            b.Vertex(d * 0.5f - new Vector3(0, 0.5f, 0), d);
        }
        for (int j = 0; j < slices; j++)
        {
            int top = side + j * 2, bottom = top + 1;
            b.Triangle(top, top + 2, bottom);
            b.Triangle(top + 2, bottom + 2, bottom);
        }
    }

    /// <summary>The side of <see cref="Cylinder"/> alone: a capsule's middle, whose ends its caps close.</summary>
    public static RL.Mesh Tube(int slices)
    {
        var b = new Builder();
        Side(b, slices);
        return b.Upload();
    }

    /// <summary>Base of radius 0.5 at y = -0.5, tip at y = 0.5.</summary>
    public static RL.Mesh Cone(int slices)
    {
        var b = new Builder();
        for (int j = 0; j < slices; j++)
        {
            var d0 = Ring(j, slices);
            var d1 = Ring(j + 1, slices);
            var dm = Ring(j + 0.5f, slices);
            // Side normals lean up by the slope (radius 0.5 over height 1).
            static Vector3 N(Vector3 d) => Vector3.Normalize(new Vector3(d.X, 0.5f, d.Z));
            int apex = b.Vertex(new Vector3(0, 0.5f, 0), N(dm));
            int p0 = b.Vertex(d0 * 0.5f - new Vector3(0, 0.5f, 0), N(d0));
            int p1 = b.Vertex(d1 * 0.5f - new Vector3(0, 0.5f, 0), N(d1));
            b.Triangle(apex, p1, p0);
        }
        Cap(b, slices, -0.5f, up: false);
        return b.Upload();
    }

    private static Vector3 Ring(float j, int slices)
    {
        float t = MathF.Tau * j / slices;
        return new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
    }

    private static void Cap(Builder b, int slices, float y, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Vertex(new Vector3(0, y, 0), n);
        int first = b.Positions.Count;
        for (int j = 0; j <= slices; j++) b.Vertex(Ring(j, slices) * 0.5f + new Vector3(0, y, 0), n);
        for (int j = 0; j < slices; j++)
        {
            if (up) b.Triangle(centre, first + j + 1, first + j);
            else b.Triangle(centre, first + j, first + j + 1);
        }
    }
}
