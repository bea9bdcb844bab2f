namespace Kolvex.Engine;

/// <summary>A whole texture (or a part given by <see cref="UvRect"/>, in 0..1 texture coordinates) drawn in the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
}
