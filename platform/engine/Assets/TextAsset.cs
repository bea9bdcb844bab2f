namespace Kolvex.Engine;

/// <summary>A text or binary file from the resource store.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public string Name { get; } = name;
    public byte[] Bytes { get; } = bytes;
    private string? text;
    public string Text => text ??= System.Text.Encoding.UTF8.GetString(Bytes).TrimStart('\uFEFF');
    public override string ToString() => Name;
}
