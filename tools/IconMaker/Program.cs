/*
 * Renders one vector-style picture at whatever pixel size is asked for and stores it as PNG files
 * or as a single multi-size icon file. Main picks the mode from its arguments; each path calls
 * Icon.Draw for raw RGBA bytes and hands them to Png.Encode, which IconFiles also uses for the
 * entries it packs. Nothing is loaded from disk, so the shapes and colours in Icon are the sole
 * source of the artwork. The one state kept between calls is the checksum table, filled at type
 * initialisation and then only read.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace IconMaker;

/// <summary>
/// Draws the game's icon (a cup on an orange plate, on the loading cover's purple) as PNG files of
/// the sizes a desktop asks for: <c>IconMaker OUTDIR [SIZE…]</c> writes OUTDIR/SIZE.png;
/// <c>IconMaker --ico FILE</c> and <c>IconMaker --icns FILE</c> write the Windows and macOS icon files.
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 0 on success and 2 for unusable arguments, with the reason on standard error; each
    /// written path goes to standard output.
    /// </summary>
    public static int Main(string[] args)
    {
        // The "or" joins the two string patterns, so the length test applies to both options.
        if (args.Length == 2 && args[0] is "--ico" or "--icns")
        {
            // Expanding to a full path first gives a bare file name a parent directory; the result
            // is null only for a root.
            string? dir = Path.GetDirectoryName(Path.GetFullPath(args[1]));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllBytes(args[1], args[0] == "--ico" ? IconFiles.Ico() : IconFiles.Icns());
            Console.WriteLine(args[1]);
            return 0;
        }
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: IconMaker OUTDIR [SIZE...]   (default sizes 48 64 128 256)\n       IconMaker --ico FILE | --icns FILE");
            return 2;
        }
        // All sizes are parsed before the output directory is created, so a non-numeric argument
        // leaves nothing on disk.
        var sizes = new List<int>();
        foreach (var a in args.Skip(1))
        {
            if (!int.TryParse(a, out int n)) { Console.Error.WriteLine($"'{a}' is not a size in pixels"); return 2; }
            sizes.Add(n);
        }
        if (sizes.Count == 0) sizes.AddRange([48, 64, 128, 256]);
        Directory.CreateDirectory(args[0]);
        foreach (int size in sizes)
        {
            if (size < 16 || size > 1024) { Console.Error.WriteLine($"size {size} is out of range (16 to 1024)"); return 2; }
            string path = Path.Combine(args[0], $"{size}.png");
            File.WriteAllBytes(path, Png.Encode(size, size, Icon.Draw(size)));
            Console.WriteLine(path);
        }
        return 0;
    }
}

/// <summary>The icon as shapes measured in signed distances, sampled 4 × 4 per pixel for smooth edges.</summary>
internal static class Icon
{
    private readonly record struct Rgb(byte R, byte G, byte B);
    private static readonly Rgb Purple = new(0x2B, 0x21, 0x40), Orange = new(0xFF, 0x8A, 0x3D), White = new(0xFF, 0xF8, 0xF0), Gold = new(0xFF, 0xD1, 0x66);

    /// <summary>RGBA pixels, row by row.</summary>
    public static byte[] Draw(int size)
    {
        var px = new byte[size * size * 4];
        const int ss = 4;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The colour sums take in only samples that hit a shape, while a gains 255 per
                // hit.
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        // Samples sit at the centres of a 4 × 4 grid in the pixel, scaled to 0..1
                        // so the drawing is independent of size; v grows downwards.
                        float u = (x + (sx + 0.5f) / ss) / size, v = (y + (sy + 0.5f) / ss) / size;
                        if (Sample(u, v) is Rgb c) { r += c.R; g += c.G; b += c.B; a += 255; }
                    }
                int n = ss * ss, i = (y * size + x) * 4;
                // Dividing by the hit count rather than by 16 keeps edge colours undarkened, as
                // PNG's non-premultiplied alpha needs. With 4 of 16 samples on orange, a is 1020
                // and cover 4, so red stays 255 and alpha becomes 63. With no hits the guard
                // avoids dividing by zero.
                float cover = a / 255f;
                px[i] = (byte)(cover > 0 ? r / cover : 0);
                px[i + 1] = (byte)(cover > 0 ? g / cover : 0);
                px[i + 2] = (byte)(cover > 0 ? b / cover : 0);
                px[i + 3] = (byte)(a / n);
            }
        return px;
    }

    // The topmost shape at (u, v), or none: steam, cup, saucer, plate, tile.
    private static Rgb? Sample(float u, float v)
    {
        // The first hit wins, so these tests must run from front to back; moving the tile up would
        // hide everything inside it. The three wisps are centred at u 0.40, 0.47 and 0.54, the
        // middle one slightly lower.
        for (int s = 0; s < 3; s++)
            if (Box(u, v, 0.40f + s * 0.07f, 0.30f + (s % 2) * 0.025f, 0.014f, 0.055f, 0.014f) < 0) return Gold;
        if (Box(u, v, 0.46f, 0.58f, 0.15f, 0.13f, 0.05f) < 0) return White;
        // The absolute value turns the circle into a ring 0.044 thick, the cup's handle. The cut
        // at u 0.6 lies just inside the cup's right edge at 0.61, so no gap shows between them.
        if (MathF.Abs(Circle(u, v, 0.62f, 0.56f, 0.065f)) < 0.022f && u > 0.6f) return White;
        if (Box(u, v, 0.48f, 0.745f, 0.23f, 0.028f, 0.028f) < 0) return White;
        if (Circle(u, v, 0.5f, 0.54f, 0.36f) < 0) return Orange;
        if (Box(u, v, 0.5f, 0.5f, 0.47f, 0.47f, 0.19f) < 0) return Purple;
        return null;
    }

    /// <summary>
    /// Negative inside, zero on the edge, positive outside.
    /// </summary>
    private static float Circle(float u, float v, float cx, float cy, float radius)
        => MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) - radius;

    /// <summary>
    /// Signed distance to a rounded box with half-sizes hx and hy: the box is shrunk by the radius,
    /// measured, then grown back by it. For the tile, its centre gives -0.28 - 0.19 = -0.47, while
    /// (0.04, 0.04) gives about 0.255 - 0.19 = 0.065, outside the rounded corner although within
    /// the square.
    /// </summary>
    private static float Box(float u, float v, float cx, float cy, float hx, float hy, float radius)
    {
        float dx = MathF.Abs(u - cx) - hx + radius, dy = MathF.Abs(v - cy) - hy + radius;
        float outside = MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dy, 0) * MathF.Max(dy, 0));
        return outside + MathF.Min(MathF.Max(dx, dy), 0) - radius;
    }
}

/// <summary>A minimal PNG writer: 8-bit RGBA, no filtering, one compressed data chunk.</summary>
internal static class Png
{
    private static readonly uint[] CrcTable = MakeTable();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("the pixels do not match the size");
        using var raw = new MemoryStream();
        // The compressor must be disposed before raw is read, since closing it writes the last
        // block and the zlib checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // filter: none
                z.Write(rgba, y * width * 4, width * 4);
            }
        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; header[9] = 6; // 8 bits, RGBA
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, but the checksum covers type and data, hence the joined
    /// array. An empty IEND thus has length 0 and a checksum over four bytes.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typed));
        s.Write(four);
    }

    /// <summary>
    /// Standard CRC-32, a byte at a time: the register starts as all ones and is inverted at the
    /// end, as PNG readers expect.
    /// </summary>
    internal static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Pushes one byte value through eight steps of the bit-reversed CRC-32 polynomial. For
            // 128, seven shifts leave 1 and the eighth step yields 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}

/// <summary>The icon packed the way Windows (.ico) and macOS (.icns) take it: one PNG per size.</summary>
internal static class IconFiles
{
    private static byte[] Picture(int size) => Png.Encode(size, size, Icon.Draw(size));

    /// <summary>A Windows icon: a directory of entries, each a PNG (Windows reads PNG entries since Vista).</summary>
    public static byte[] Ico()
    {
        int[] sizes = [16, 24, 32, 48, 64, 128, 256];
        var pictures = sizes.Select(Picture).ToArray();
        using var output = new MemoryStream();
        using var w = new BinaryWriter(output);
        // Reserved word, type 1 for an icon, then the entry count; BinaryWriter emits the
        // little-endian order the format requires.
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)sizes.Length);
        // Picture data follows the 6-byte header and the 16-byte entries, so with seven sizes the
        // first PNG starts at byte 118.
        int offset = 6 + 16 * sizes.Length;
        for (int i = 0; i < sizes.Length; i++)
        {
            byte side = (byte)(sizes[i] >= 256 ? 0 : sizes[i]); // 0 means 256
            w.Write(side); w.Write(side); w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write((uint)pictures[i].Length); w.Write((uint)offset);
            // Offsets assume the pictures are written below in this same order with nothing
            // between them.
            offset += pictures[i].Length;
        }
        foreach (var p in pictures) w.Write(p);
        w.Flush();
        return output.ToArray();
    }

    /// <summary>A macOS icon: "icns", its length, then typed PNG entries (big-endian lengths), Retina sizes included.</summary>
    public static byte[] Icns()
    {
        (string type, int size)[] entries =
        [
            ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
            ("ic10", 1024), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
        ];
        // Several types share a pixel size, so the eleven entries need only seven drawings.
        var cache = new Dictionary<int, byte[]>();
        using var body = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        foreach (var (type, size) in entries)
        {
            if (!cache.TryGetValue(size, out var png)) cache[size] = png = Picture(size);
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            // An entry's length includes its own 8 bytes of type and length; the file header below
            // counts itself the same way.
            BinaryPrimitives.WriteUInt32BigEndian(length, (uint)(8 + png.Length));
            body.Write(length);
            body.Write(png);
        }
        using var output = new MemoryStream();
        output.Write("icns"u8);
        BinaryPrimitives.WriteUInt32BigEndian(length, (uint)(8 + body.Length));
        output.Write(length);
        body.WriteTo(output);
        return output.ToArray();
    }
}
