namespace Kolvex.Engine;

/// <summary>
/// The measurer text layout uses: the host's (<see cref="HostSeams.TextMeasurer"/>), unless the current
/// world was given its own (tests measure side by side, each in its world); headless runs get <see cref="Approximate"/>.
/// </summary>
public static class TextMeasurer
{
    private sealed class State { public ITextMeasurer? own; }

    public static ITextMeasurer Current
    {
        get => (World.HasCurrent ? World.Current.Services.Get<State>().own : null) ?? HostSeams.Current.TextMeasurer;
        set => World.Current.Services.Get<State>().own = value;
    }

    /// <summary>Every character 0.55 × the size wide, lines 1.2 × the size apart: close enough for layout without fonts.</summary>
    public sealed class Approximate : ITextMeasurer
    {
        public static readonly Approximate Instance = new();
        public float MeasureWidth(ReadOnlySpan<char> text, Font? font, int fontSize) => text.Length * 0.55f * fontSize;
        public float LineHeight(Font? font, int fontSize) => 1.2f * fontSize;
    }
}
