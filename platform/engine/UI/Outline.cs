namespace Kolvex.Engine;

/// <summary>A shadow drawn at the four diagonal offsets, outlining the graphic.</summary>
public sealed class Outline : Shadow
{
}
