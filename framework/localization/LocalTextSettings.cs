using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>What a localized UI text measures with: captured from its text graphic once, at its first display.</summary>
public struct LocalTextSettings
{
    public Font? font;
    public int fontSize;
    /// <summary>Size of the text graphic's rectangle when captured, in UI units.</summary>
    public Vector2 generationExtents;
    public float scaleFactor;
}
