using System.Numerics;

namespace Kolvex.Engine;

/// <summary>A region of a texture with slicing borders (left, bottom, right, top in pixels).</summary>
public sealed class Sprite(string name, Texture texture, Rect rect, Vector4 border)
{
    public string Name { get; } = name;
    public Texture Texture { get; } = texture;
    public Rect Rect { get; } = rect;
    public Vector4 Border { get; } = border;
    public static Sprite Whole(Texture t, Vector4 border = default) => new(t.Name, t, new Rect(0, 0, t.Width, t.Height), border);
    public override string ToString() => Name;
}
