/*
 * Decodes a PNG file into a flat RGBA array so that tests can sample the colours of a screenshot.
 * Load checks the signature, walks the chunks to gather the header and the compressed data,
 * inflates that data in one go and then undoes the row filters, calling Paeth for filter 4. Rows
 * must be decoded from the top, because a filter may refer to the finished row above. Pixel reads
 * the resulting array and never touches the file.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Desktop.Tests;

/// <summary>A small PNG reader (8-bit RGB or RGBA, not interlaced): enough to look at screenshots.</summary>
internal sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA, row by row from the top.</summary>
    public byte[] Pixels { get; }

    private PngImage(int w, int h, byte[] rgba) { Width = w; Height = h; Pixels = rgba; }

    /// <summary>
    /// Packs the four bytes as 0xRRGGBBAA, so opaque red is 0xFF0000FF. Both coordinates must lie
    /// inside the picture: x equal to Width would land on the next row.
    /// </summary>
    public uint Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (uint)(Pixels[i] << 24 | Pixels[i + 1] << 16 | Pixels[i + 2] << 8 | Pixels[i + 3]);
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> sig = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException($"{path} is not a PNG");
        int pos = 8, w = 0, h = 0, colorType = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                int depth = body[8];
                colorType = body[9];
                if (depth != 8 || (colorType != 2 && colorType != 6) || body[12] != 0)
                    throw new InvalidDataException($"unsupported PNG (depth {depth}, colour type {colorType}, interlace {body[12]})");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The 12 is the length, the type and the trailing checksum, 4 bytes each, which len
            // does not count.
            pos += 12 + len;
        }
        int bpp = colorType == 6 ? 4 : 3, stride = w * bpp;
        // Every row carries one filter byte before its pixels: an RGB row 540 wide takes 1620 + 1
        // bytes.
        var raw = new byte[(stride + 1) * h];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);
        var rgba = new byte[w * h * 4];
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The bytes to the left, above and above left count as 0 outside the picture. The
                // left one must already be decoded, so the bytes go in order.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad PNG filter {filter}"),
                });
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                rgba[o] = cur[x * bpp]; rgba[o + 1] = cur[x * bpp + 1]; rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage(w, h, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Takes the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 12 the target is 18, so b wins at distance 2.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
