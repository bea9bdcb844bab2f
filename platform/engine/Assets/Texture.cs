namespace Kolvex.Engine;

/// <summary>
/// A picture from the resource store. The engine keeps the encoded file and its size; the drawing
/// layer decodes and uploads it (see <see cref="NativeHandle"/>).
/// </summary>
public sealed class Texture(string name, int width, int height, byte[] encoded, string sourcePath)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Encoded { get; } = encoded;
    public string SourcePath { get; } = sourcePath;
    /// <summary>Whatever the drawing layer keeps for this texture once uploaded.</summary>
    public object? NativeHandle { get; set; }
    public override string ToString() => Name;
}
