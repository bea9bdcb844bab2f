using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>The engine's text measurer backed by the drawn font, so UI layout matches the picture.</summary>
internal sealed class FontMeasurer(TextLayout layout) : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, Font? font, int fontSize) => layout.LineWidth(text, fontSize);

    public float LineHeight(Font? font, int fontSize) => TextLayout.LineHeight(fontSize);
}
