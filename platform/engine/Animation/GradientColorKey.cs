namespace Kolvex.Engine;

/// <summary>A colour at a position 0..1 of a <see cref="Gradient"/>; the colour's alpha is ignored (alpha has its own keys).</summary>
public readonly record struct GradientColorKey(Color Color, float Time);
