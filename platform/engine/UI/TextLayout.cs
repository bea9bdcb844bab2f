using System.Text;

namespace Kolvex.Engine;

/// <summary>
/// The lines of a UI text laid out in its rectangle: line breaks at spaces (a word longer than the
/// width is broken inside), alignment, truncation and colour runs. Coordinates are the text's local
/// units (pivot at the origin), y up; the drawing layer draws each run at its line's box.
/// </summary>
public sealed class TextLayout
{
    private readonly StringBuilder plain = new();
    private readonly List<RichText.ColorChange> changes = new();
    private readonly List<TextLine> lines = new();
    private readonly List<TextRun> runs = new();
    private readonly List<(int start, int length, float width)> raw = new();

    public string PlainText { get; private set; } = "";
    public IReadOnlyList<TextLine> Lines => lines;
    public IReadOnlyList<TextRun> Runs => runs;
    /// <summary>The font size the lines were laid out at (differs from the text's size under best fit).</summary>
    public int FontSize { get; private set; }
    public float LineHeight { get; private set; }
    /// <summary>Widest line and total height of all lines, truncated ones included.</summary>
    public float ContentWidth { get; private set; }
    public float ContentHeight { get; private set; }
    /// <summary>Whether a word too long for the width had to be broken inside.</summary>
    public bool BrokeWord { get; private set; }
    /// <summary>How many lines the text needed before truncation.</summary>
    public int TotalLineCount { get; private set; }

    internal void SetSource(string text, bool rich)
    {
        if (rich) RichText.Parse(text, plain, changes);
        else { plain.Clear(); plain.Append(text); changes.Clear(); }
        PlainText = plain.ToString();
    }

    /// <summary>Breaks <see cref="PlainText"/> into lines; width ≤ 0 or no wrapping keeps paragraphs whole.</summary>
    internal void Break(ITextMeasurer m, Font? font, int size, float lineSpacing, bool wrap, float width)
    {
        raw.Clear();
        BrokeWord = false;
        FontSize = size;
        LineHeight = m.LineHeight(font, size) * lineSpacing;
        var s = PlainText.AsSpan();
        float widest = 0;
        int p = 0;
        while (p <= s.Length)
        {
            int nl = s[p..].IndexOf('\n');
            int end = nl < 0 ? s.Length : p + nl;
            BreakParagraph(m, font, size, p, end, wrap && width > 0, width);
            p = end + 1;
            if (nl < 0) break;
        }
        for (int i = 0; i < raw.Count; i++) widest = MathF.Max(widest, raw[i].width);
        ContentWidth = widest;
        TotalLineCount = raw.Count;
        ContentHeight = raw.Count * LineHeight;
    }

    private void BreakParagraph(ITextMeasurer m, Font? font, int size, int start, int end, bool wrap, float width)
    {
        var s = PlainText.AsSpan();
        if (s.Length > 0 && end > start && s[end - 1] == '\r') end--;
        if (!wrap || end == start)
        {
            raw.Add((start, end - start, m.MeasureWidth(s[start..end], font, size)));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            // Widest prefix that fits, preferring to stop at a space.
            int fit = lineStart, lastSpace = -1;
            int i = lineStart;
            while (i < end)
            {
                float w = m.MeasureWidth(s[lineStart..(i + 1)], font, size);
                if (w > width + 0.01f && i > lineStart) break;
                if (s[i] == ' ') lastSpace = i;
                i++;
                fit = i;
            }
            int lineEnd = fit;
            int next = fit;
            if (fit < end)
            {
                if (s[fit] == ' ') { lineEnd = fit; next = fit + 1; }
                else if (lastSpace > lineStart) { lineEnd = lastSpace; next = lastSpace + 1; }
                else BrokeWord = true;
            }
            int trimmed = lineEnd;
            while (trimmed > lineStart && s[trimmed - 1] == ' ') trimmed--;
            raw.Add((lineStart, trimmed - lineStart, m.MeasureWidth(s[lineStart..trimmed], font, size)));
            while (next < end && s[next] == ' ') next++;
            lineStart = next;
        }
    }

    /// <summary>Places the broken lines in the rectangle and splits them into colour runs.</summary>
    internal void Place(ITextMeasurer m, Font? font, Rect rect, TextAnchor alignment, bool truncate)
    {
        lines.Clear();
        runs.Clear();
        int count = raw.Count;
        if (truncate)
        {
            int fits = LineHeight <= 0 ? count : (int)MathF.Floor((rect.Height + 0.01f) / LineHeight);
            count = Math.Clamp(fits, 0, count);
        }
        float blockH = count * LineHeight;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + blockH) * 0.5f,
            _ => rect.Y + blockH,
        };
        var s = PlainText.AsSpan();
        for (int li = 0; li < count; li++)
        {
            var (start, length, width) = raw[li];
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.XMax - width,
            };
            var box = new Rect(x, top - (li + 1) * LineHeight, width, LineHeight);
            int firstRun = runs.Count;
            int runStart = start;
            float runX = x;
            ColourAt(start, out bool has, out var c);
            for (int k = 0; k < changes.Count; k++)
            {
                int at = changes[k].At;
                if (at <= start || at >= start + length) continue;
                if (at > runStart)
                {
                    float w = m.MeasureWidth(s[runStart..at], font, FontSize);
                    runs.Add(new TextRun(runStart, at - runStart, runX, w, has, c));
                    runX += w;
                    runStart = at;
                }
                has = changes[k].HasColor; c = changes[k].Color;
            }
            if (start + length > runStart || length == 0)
            {
                float w = m.MeasureWidth(s[runStart..(start + length)], font, FontSize);
                runs.Add(new TextRun(runStart, start + length - runStart, runX, w, has, c));
            }
            lines.Add(new TextLine(start, length, width, box, firstRun, runs.Count - firstRun));
        }
    }

    private void ColourAt(int index, out bool has, out Color c)
    {
        has = false; c = default;
        for (int k = 0; k < changes.Count && changes[k].At <= index; k++) { has = changes[k].HasColor; c = changes[k].Color; }
    }

    /// <summary>The text of a line or run.</summary>
    public ReadOnlySpan<char> Slice(int start, int length) => PlainText.AsSpan(start, length);
}
