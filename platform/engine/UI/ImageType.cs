namespace Kolvex.Engine;

public enum ImageType
{
    Simple = 0,
    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced = 1,
    Tiled = 2,
    /// <summary>Only a part drawn, by <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/>.</summary>
    Filled = 3,
}
