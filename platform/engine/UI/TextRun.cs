namespace Kolvex.Engine;

/// <summary>A stretch of one line in one colour: characters of <see cref="TextLayout.PlainText"/> and its left edge in local units.</summary>
public readonly record struct TextRun(int Start, int Length, float X, float Width, bool HasColor, Color Color);
