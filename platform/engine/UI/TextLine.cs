namespace Kolvex.Engine;

/// <summary>One laid-out line: its characters in <see cref="TextLayout.PlainText"/>, its box in local units and its runs.</summary>
public readonly record struct TextLine(int Start, int Length, float Width, Rect Bounds, int FirstRun, int RunCount);
