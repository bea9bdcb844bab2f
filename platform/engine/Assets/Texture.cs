namespace Kolvex.Engine;

/// <summary>
/// A picture: either from the resource store (the engine keeps the encoded file and its size; the
/// drawing layer decodes and uploads it) or made at run time as RGBA pixels that its owner rewrites
/// (a video frame), counting each rewrite in <see cref="Version"/> so the drawing layer uploads again.
/// </summary>
public sealed class Texture(string name, int width, int height, byte[] encoded, string sourcePath)
{
    private int version;

    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Encoded { get; } = encoded;
    public string SourcePath { get; } = sourcePath;
    /// <summary>RGBA bytes, rows from the top, for a picture made at run time; null for a stored one.</summary>
    public byte[]? Pixels { get; private init; }
    /// <summary>How often <see cref="Pixels"/> changed.</summary>
    public int Version => Volatile.Read(ref version);
    /// <summary>Whatever the drawing layer keeps for this texture once uploaded.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>A black picture of the given size whose pixels its owner writes.</summary>
    public static Texture CreatePixels(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width} x {height} has no pixels");
        var pixels = new byte[checked(width * height * 4)];
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return new Texture(name, width, height, [], "") { Pixels = pixels };
    }

    /// <summary>Tells the drawing layer the pixels changed.</summary>
    public void MarkChanged() => Interlocked.Increment(ref version);

    public override string ToString() => Name;
}
