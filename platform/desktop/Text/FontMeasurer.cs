using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>The engine's text measurer backed by the drawn font, so UI layout matches the picture.</summary>
internal sealed class FontMeasurer(TextPainter layout) : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, Font? font, int fontSize) => layout.LineWidth(text, fontSize);

    public float LineHeight(Font? font, int fontSize) => TextPainter.LineHeight(fontSize);
}
