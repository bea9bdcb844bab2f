namespace Kolvex.Engine;

/// <summary>A font face by name; the drawing layer maps it to a loaded font (and measures with it).</summary>
public sealed class Font(string name, string sourcePath = "")
{
    /// <summary>The face UI text uses unless told otherwise.</summary>
    public static Font Default { get; } = new("Default");

    public string Name { get; } = name;
    public string SourcePath { get; } = sourcePath;
    /// <summary>Whatever the drawing layer keeps for this font once loaded.</summary>
    public object? NativeHandle { get; set; }
    public override string ToString() => Name;
}
