namespace Kolvex.Engine;

/// <summary>The measurer text layout uses: the host's (<see cref="HostSeams.TextMeasurer"/>); headless runs get <see cref="Approximate"/>.</summary>
public static class TextMeasurer
{
    /// <summary>Forwards to the installed seams; setting it replaces that one seam.</summary>
    public static ITextMeasurer Current
    {
        get => HostSeams.Current.TextMeasurer;
        set => HostSeams.Current = HostSeams.Current with { TextMeasurer = value ?? Approximate.Instance };
    }

    /// <summary>Every character 0.55 × the size wide, lines 1.2 × the size apart: close enough for layout without fonts.</summary>
    public sealed class Approximate : ITextMeasurer
    {
        public static readonly Approximate Instance = new();
        public float MeasureWidth(ReadOnlySpan<char> text, Font? font, int fontSize) => text.Length * 0.55f * fontSize;
        public float LineHeight(Font? font, int fontSize) => 1.2f * fontSize;
    }
}
