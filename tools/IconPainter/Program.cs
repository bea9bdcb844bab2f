/*
 * Runs each painter in Icons.All on its own Canvas and saves the result as a PNG named after the
 * entry. A painter stacks shapes by calling Canvas.Fill with distance functions built by Shape,
 * and later fills cover earlier ones, so the order of calls is the layering. Coordinates run from
 * 0 to 1 whatever the pixel size. Canvas keeps colours premultiplied by alpha, and Png.Encode
 * undoes that before writing bytes.
 */
using System.IO.Compression;
using System.Numerics;

// Paints the product pictures of the shop screens (resources/Sprites/Products/*.png) from simple shapes, so
// the game ships pictures of its own. Run from the repository root:
//   dotnet run --project tools/IconPainter -- resources/Sprites/Products
namespace IconPainter;

public static class Program
{
    public const int Size = 256;

    public static int Main(string[] args)
    {
        // The default folder is relative to the working directory. Files of the same names are
        // overwritten.
        string dir = args.Length > 0 ? args[0] : "resources/Sprites/Products";
        Directory.CreateDirectory(dir);
        foreach (var (name, paint) in Icons.All)
        {
            var canvas = new Canvas(Size);
            paint(canvas);
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), Png.Encode(canvas));
            Console.WriteLine($"{name}.png");
        }
        return 0;
    }
}

/// <summary>An RGBA picture painted with anti-aliased shapes (signed distances, one pixel of soft edge).</summary>
public sealed class Canvas(int size)
{
    public int Size { get; } = size;
    /// <summary>
    /// Row by row, each colour already multiplied by its alpha in W. The initial zeros mean fully
    /// transparent.
    /// </summary>
    public Vector4[] Pixels { get; } = new Vector4[size * size];

    /// <summary>Paints colour <paramref name="c"/> where <paramref name="distance"/> (in 0..1 picture units) is below 0.</summary>
    public void Fill(Func<Vector2, float> distance, uint c)
    {
        var colour = Rgba(c);
        float px = 1f / Size;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                float d = distance(p);
                // Dividing by px turns the distance into pixels, so cover falls from 1 at half a
                // pixel inside the edge to 0 at half a pixel outside. At size 256, a distance of
                // 0.001 is 0.256 pixels and gives 0.244, which is then scaled by the colour's own
                // alpha.
                float cover = Math.Clamp(0.5f - d / px, 0f, 1f) * colour.W;
                if (cover <= 0f) continue;
                ref var dst = ref Pixels[y * Size + x];
                // Source-over blending on premultiplied values: the new colour is weighted by
                // cover and what lies below keeps the rest. White at cover 0.5 on an empty pixel
                // stores 0.5 in all four parts.
                var rgb = new Vector3(colour.X, colour.Y, colour.Z) * cover + new Vector3(dst.X, dst.Y, dst.Z) * (1f - cover);
                float a = cover + dst.W * (1f - cover);
                dst = new Vector4(rgb, a);
            }
    }

    /// <summary>
    /// Colours are written 0xRRGGBBAA, so 0xFFFFFFB0 is white with alpha 176 / 255, about 0.69.
    /// </summary>
    private static Vector4 Rgba(uint c) => new(((c >> 24) & 255) / 255f, ((c >> 16) & 255) / 255f, ((c >> 8) & 255) / 255f, (c & 255) / 255f);
}

/// <summary>Distances to simple shapes; y grows downwards as in the picture.</summary>
public static class Shape
{
    public static Func<Vector2, float> Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    /// <summary>
    /// The larger of the distances to the outer edge and to the hole is negative only between the
    /// two. With r 0.32 and inner 0.1, a point 0.05 from the centre gives 0.05 and stays unpainted.
    /// </summary>
    public static Func<Vector2, float> Ring(float cx, float cy, float r, float inner) => p =>
    {
        float d = Vector2.Distance(p, new Vector2(cx, cy));
        return Math.Max(d - r, inner - d);
    };

    /// <summary>
    /// Measures in a space where the ellipse is a unit circle, then scales back by the smaller
    /// radius. The edge itself is exact but distances elsewhere are approximate: for radii 0.32 and
    /// 0.24, a point 0.01 beyond the wide end reads 0.0075, so the soft edge is slightly wider
    /// there.
    /// </summary>
    public static Func<Vector2, float> Ellipse(float cx, float cy, float rx, float ry) => p =>
    {
        var q = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
        return (q.Length() - 1f) * Math.Min(rx, ry);
    };

    /// <summary>A box with rounded corners of radius <paramref name="r"/>.</summary>
    public static Func<Vector2, float> Box(float x0, float y0, float x1, float y1, float r = 0f) => p =>
    {
        var c = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        // The half-size is shrunk by r and the final subtraction grows it back with round corners,
        // so r must be at most half the shorter side. At exactly half, the ends become
        // semicircles.
        var h = new Vector2((x1 - x0) / 2 - r, (y1 - y0) / 2 - r);
        var q = Vector2.Abs(p - c) - h;
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - r;
    };

    /// <summary>A convex polygon, corners in order.</summary>
    public static Func<Vector2, float> Polygon(params float[] xy) => p =>
    {
        int n = xy.Length / 2;
        float best = float.MaxValue;
        bool inside = true;
        for (int i = 0; i < n; i++)
        {
            var a = new Vector2(xy[2 * i], xy[2 * i + 1]);
            var b = new Vector2(xy[2 * ((i + 1) % n)], xy[2 * ((i + 1) % n) + 1]);
            var e = b - a;
            // Clamping keeps the nearest point on the edge itself, not on its extension.
            // Neighbouring corners must differ, or the squared length is 0 and the division gives
            // no number.
            float t = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
            best = Math.Min(best, Vector2.Distance(p, a + e * t));
            // The cross product is negative when the point is left of the edge as drawn on screen.
            // Corners must therefore run clockwise in the picture; in the other order the interior
            // would count as outside and stay unfilled.
            if (e.X * (p.Y - a.Y) - e.Y * (p.X - a.X) < 0) inside = false;
        }
        return inside ? -best : best;
    };

    /// <summary>
    /// The maximum is below 0 only where both shapes are, which the painters use to cut a shape off
    /// along a straight line.
    /// </summary>
    public static Func<Vector2, float> Intersect(Func<Vector2, float> a, Func<Vector2, float> b) => p => Math.Max(a(p), b(p));
}

public static class Icons
{
    public static readonly (string name, Action<Canvas> paint)[] All =
    [
        ("MiniShop", MiniShop), ("Coffee", Coffee), ("Donut", Donut), ("Hotdog", Hotdog),
        ("Pizza", Pizza), ("Salad", Salad), ("Burger", Burger),
    ];

    /// <summary>
    /// Each painter calls this first, as it would cover anything painted before it. Radius 0.48
    /// leaves a margin of about 5 pixels at size 256.
    /// </summary>
    private static void Plate(Canvas c, uint colour) => c.Fill(Shape.Circle(0.5f, 0.5f, 0.48f), colour);

    private static void MiniShop(Canvas c)
    {
        Plate(c, 0xFFE8C2FF);
        c.Fill(Shape.Box(0.22f, 0.42f, 0.78f, 0.8f, 0.03f), 0xF4F1EAFF);
        // Reaches down to 0.44, past the wall's top at 0.42, so no gap shows between them. The
        // white stripes share its height.
        c.Fill(Shape.Box(0.18f, 0.3f, 0.82f, 0.44f, 0.04f), 0xE63946FF);
        c.Fill(Shape.Box(0.3f, 0.3f, 0.42f, 0.44f), 0xFFFFFFFF);
        c.Fill(Shape.Box(0.58f, 0.3f, 0.7f, 0.44f), 0xFFFFFFFF);
        c.Fill(Shape.Box(0.42f, 0.56f, 0.58f, 0.8f, 0.02f), 0xB5651DFF);
        c.Fill(Shape.Box(0.27f, 0.52f, 0.38f, 0.64f, 0.02f), 0x8ECAE6FF);
        c.Fill(Shape.Box(0.62f, 0.52f, 0.73f, 0.64f, 0.02f), 0x8ECAE6FF);
    }

    private static void Coffee(Canvas c)
    {
        Plate(c, 0xD9F0E3FF);
        // Painted before the cup, which then hides the ring's left part and leaves the right part
        // as a handle.
        c.Fill(Shape.Ring(0.7f, 0.55f, 0.11f, 0.06f), 0xFFFFFFFF);
        c.Fill(Shape.Polygon(0.26f, 0.34f, 0.74f, 0.34f, 0.68f, 0.8f, 0.32f, 0.8f), 0xFFFFFFFF);
        c.Fill(Shape.Box(0.29f, 0.5f, 0.71f, 0.62f), 0x8D5524FF);
        c.Fill(Shape.Box(0.23f, 0.28f, 0.77f, 0.36f, 0.03f), 0x2F4858FF);
        c.Fill(Shape.Box(0.42f, 0.12f, 0.46f, 0.24f, 0.02f), 0xFFFFFFB0);
        c.Fill(Shape.Box(0.54f, 0.15f, 0.58f, 0.25f, 0.02f), 0xFFFFFFB0);
    }

    private static void Donut(Canvas c)
    {
        Plate(c, 0xFDE2E4FF);
        c.Fill(Shape.Ring(0.5f, 0.52f, 0.32f, 0.1f), 0xD4A373FF);
        // Centred 0.02 higher than the ring below and slightly smaller, so 0.05 of the dough shows
        // at the bottom but only 0.01 at the top.
        c.Fill(Shape.Ring(0.5f, 0.5f, 0.29f, 0.12f), 0xFF70A6FF);
        uint[] sprinkles = [0xFFFFFFFF, 0x70D6FFFF, 0xFFD670FF, 0x9BF6FFFF];
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10f + 0.3f;
            // Both radii, alternating between neighbours, lie within the pink ring's 0.12 to 0.29.
            float r = i % 2 == 0 ? 0.2f : 0.25f;
            float x = 0.5f + MathF.Cos(a) * r, y = 0.5f + MathF.Sin(a) * r;
            c.Fill(Shape.Box(x - 0.02f, y - 0.01f, x + 0.02f, y + 0.01f, 0.01f), sprinkles[i % sprinkles.Length]);
        }
    }

    private static void Hotdog(Canvas c)
    {
        Plate(c, 0xFFF3B0FF);
        c.Fill(Shape.Box(0.14f, 0.46f, 0.86f, 0.7f, 0.12f), 0xE9A35BFF);
        c.Fill(Shape.Box(0.1f, 0.42f, 0.9f, 0.56f, 0.07f), 0xB23A48FF);
        for (int i = 0; i < 4; i++)
        {
            float x = 0.25f + i * 0.16f;
            c.Fill(Shape.Box(x, 0.46f + (i % 2) * 0.02f, x + 0.1f, 0.49f + (i % 2) * 0.02f, 0.015f), 0xFFD23FFF);
        }
        // Starts 0.02 below the sausage's lower edge at 0.56, so a thin strip of the bun behind
        // remains visible.
        c.Fill(Shape.Box(0.14f, 0.58f, 0.86f, 0.74f, 0.08f), 0xD4873DFF);
    }

    private static void Pizza(Canvas c)
    {
        Plate(c, 0xFFE5D9FF);
        var slice = Shape.Polygon(0.5f, 0.86f, 0.16f, 0.24f, 0.84f, 0.24f);
        c.Fill(slice, 0xF4A261FF);
        // The same slice cut at y 0.3 leaves the strip from 0.24 to 0.3 in the crust colour.
        c.Fill(Shape.Intersect(slice, Shape.Box(0f, 0.3f, 1f, 1f)), 0xFFD166FF);
        c.Fill(Shape.Circle(0.42f, 0.42f, 0.06f), 0xD62828FF);
        c.Fill(Shape.Circle(0.59f, 0.44f, 0.05f), 0xD62828FF);
        c.Fill(Shape.Circle(0.5f, 0.62f, 0.05f), 0xD62828FF);
        c.Fill(Shape.Circle(0.36f, 0.32f, 0.02f), 0x2A9D8FFF);
        c.Fill(Shape.Circle(0.63f, 0.6f, 0.02f), 0x2A9D8FFF);
    }

    private static void Salad(Canvas c)
    {
        Plate(c, 0xE9F5DBFF);
        c.Fill(Shape.Circle(0.36f, 0.48f, 0.14f), 0x6A994EFF);
        c.Fill(Shape.Circle(0.62f, 0.46f, 0.15f), 0x8CB369FF);
        c.Fill(Shape.Circle(0.5f, 0.4f, 0.12f), 0xA7C957FF);
        c.Fill(Shape.Circle(0.42f, 0.5f, 0.06f), 0xE63946FF);
        c.Fill(Shape.Circle(0.6f, 0.52f, 0.05f), 0xE63946FF);
        c.Fill(Shape.Circle(0.52f, 0.46f, 0.04f), 0xFFD166FF);
        // Painted after the leaves to hide their lower parts, so they seem to lie in the bowl. The
        // rim that follows covers the straight cut at 0.54.
        c.Fill(Shape.Intersect(Shape.Circle(0.5f, 0.5f, 0.34f), Shape.Box(0f, 0.54f, 1f, 1f)), 0xF4F1EAFF);
        c.Fill(Shape.Box(0.16f, 0.53f, 0.84f, 0.58f, 0.02f), 0x81B29AFF);
    }

    private static void Burger(Canvas c)
    {
        Plate(c, 0xFFE8D6FF);
        // Cut at the ellipse's own centre height, 0.46, which leaves the upper half as a dome. The
        // next layer starts at 0.45 to cover the seam.
        c.Fill(Shape.Intersect(Shape.Ellipse(0.5f, 0.46f, 0.32f, 0.24f), Shape.Box(0f, 0f, 1f, 0.46f)), 0xE9A35BFF);
        c.Fill(Shape.Box(0.16f, 0.45f, 0.84f, 0.5f, 0.025f), 0x6A994EFF);
        c.Fill(Shape.Box(0.18f, 0.49f, 0.82f, 0.53f, 0.02f), 0xFFD23FFF);
        c.Fill(Shape.Box(0.17f, 0.52f, 0.83f, 0.6f, 0.04f), 0x6F3B1EFF);
        c.Fill(Shape.Box(0.18f, 0.6f, 0.82f, 0.7f, 0.05f), 0xE9A35BFF);
        for (int i = 0; i < 5; i++)
        {
            float x = 0.34f + i * 0.08f, y = 0.32f + (i % 2) * 0.04f;
            c.Fill(Shape.Ellipse(x, y, 0.012f, 0.02f), 0xFFF3D6FF);
        }
    }
}

/// <summary>A minimal PNG writer: 8-bit RGBA, one zlib stream, no filtering.</summary>
public static class Png
{
    public static byte[] Encode(Canvas canvas)
    {
        int n = canvas.Size;
        // Each row holds one filter byte and 4 bytes per pixel: 1025 bytes at width 256. The
        // filter byte 0 means the row is stored unfiltered.
        var raw = new byte[n * (n * 4 + 1)];
        for (int y = 0; y < n; y++)
        {
            int row = y * (n * 4 + 1);
            raw[row] = 0;
            for (int x = 0; x < n; x++)
            {
                var p = canvas.Pixels[y * n + x];
                // The painting blends premultiplied; PNG stores straight colour.
                float a = p.W;
                // An empty pixel has no colour to recover, and the test avoids dividing by 0.
                // Premultiplied 0.5 at alpha 0.5 returns to 1 and is stored as 255.
                var rgb = a > 0 ? new Vector3(p.X, p.Y, p.Z) / a : Vector3.Zero;
                int o = row + 1 + x * 4;
                raw[o] = ToByte(rgb.X); raw[o + 1] = ToByte(rgb.Y); raw[o + 2] = ToByte(rgb.Z); raw[o + 3] = ToByte(a);
            }
        }
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BigEndian(header, 0, n); BigEndian(header, 4, n);
        header[8] = 8; header[9] = 6;
        Chunk(ms, "IHDR", header);
        using (var z = new MemoryStream())
        {
            // The compressor is disposed before z is read, since closing it writes the final block
            // and checksum.
            using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// PNG stores integers with the highest byte first: 256 becomes 0, 0, 1, 0.
    /// </summary>
    private static void BigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, (int)Crc32(body));
        s.Write(crc);
    }

    /// <summary>
    /// Works bit by bit without a table. The checksum covers the chunk's type and data, not its
    /// length, which is why Chunk joins those two in one array.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
