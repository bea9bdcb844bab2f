using System.Numerics;

namespace Kolvex.Engine;

/// <summary>Asks the drawing layer to draw the graphic once more behind itself, offset and tinted.</summary>
public class Shadow : Behaviour
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);
    /// <summary>Offset in UI units (x right, y up).</summary>
    public Vector2 EffectDistance { get; set; } = new(1, -1);
    /// <summary>Whether the copy takes the graphic's alpha too.</summary>
    public bool UseGraphicAlpha { get; set; } = true;
}
