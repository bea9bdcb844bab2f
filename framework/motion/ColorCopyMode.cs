namespace Kolvex;

/// <summary>Which channels a colour animation writes to its target.</summary>
public enum ColorCopyMode
{
    All = 0,
    RGB = 1,
    Alpha = 2,
}
