namespace Kolvex.Engine;

/// <summary>Measures text for layout; the desktop layer provides one backed by its real fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of a run of characters (no line breaks), in UI units at the given size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, Font? font, int fontSize);

    /// <summary>Distance between two baselines at the given size, before line spacing.</summary>
    float LineHeight(Font? font, int fontSize);
}
