namespace Kolvex.Engine;

/// <summary>The measurer the current world's text layout uses: the desktop layer sets its real one; headless runs get <see cref="Approximate"/>.</summary>
public static class TextMeasurer
{
    private sealed class State { public ITextMeasurer current = Approximate.Instance; }

    public static ITextMeasurer Current
    {
        get => World.HasCurrent ? World.Current.Services.Get<State>().current : Approximate.Instance;
        set => World.Current.Services.Get<State>().current = value ?? Approximate.Instance;
    }

    /// <summary>Every character 0.55 × the size wide, lines 1.2 × the size apart: close enough for layout without fonts.</summary>
    public sealed class Approximate : ITextMeasurer
    {
        public static readonly Approximate Instance = new();
        public float MeasureWidth(ReadOnlySpan<char> text, Font? font, int fontSize) => text.Length * 0.55f * fontSize;
        public float LineHeight(Font? font, int fontSize) => 1.2f * fontSize;
    }
}
