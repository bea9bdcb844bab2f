using System.Numerics;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>
/// Measures, breaks and draws text with the glyph atlas. Measuring and drawing share these
/// metrics, so a text sized by its preferred size fits what is drawn.
/// </summary>
internal sealed class TextLayout(GlyphAtlas atlas)
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    public GlyphAtlas Atlas { get; } = atlas;

    public static float LineHeight(float fontSize) => fontSize * LineSpacing;

    /// <summary>Width in pixels of one line (no breaking) at <paramref name="fontSize"/>.</summary>
    public float LineWidth(ReadOnlySpan<char> text, float fontSize)
    {
        Atlas.Require(text);
        float scale = fontSize / Atlas.BakeSize, w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = GlyphAtlas.CodePointAt(text, ref i);
            if (cp < 32) continue;
            int g = Atlas.Index(cp);
            if (g >= 0) w += Atlas.Advance(g) * scale;
        }
        return w;
    }

    /// <summary>
    /// Splits into lines: at line feeds always, and, when <paramref name="maxWidth"/> is positive,
    /// before the word that would overflow (a word longer than a line is cut between letters).
    /// </summary>
    public void BreakLines(string text, float fontSize, float maxWidth, List<(int Start, int Length)> into)
    {
        into.Clear();
        int lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > lineStart && text[i - 1] == '\r' ? i - 1 : i;
            if (maxWidth > 0) Wrap(text, lineStart, end, fontSize, maxWidth, into);
            else into.Add((lineStart, end - lineStart));
            lineStart = i + 1;
        }
    }

    private void Wrap(string text, int start, int end, float fontSize, float maxWidth, List<(int, int)> into)
    {
        if (start == end) { into.Add((start, 0)); return; }
        float scale = fontSize / Atlas.BakeSize;
        Atlas.Require(text.AsSpan(start, end - start));
        var span = text.AsSpan(0, end);
        int lineStart = start, lastSpace = -1;
        float width = 0;
        int i = start;
        while (i < end)
        {
            char c = text[i];
            int j = i;
            int g = Atlas.Index(GlyphAtlas.CodePointAt(span, ref j));
            float adv = g >= 0 ? Atlas.Advance(g) * scale : 0;
            if (c == ' ') lastSpace = i;
            else if (width + adv > maxWidth + 0.01f && i > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    into.Add((lineStart, TrimEnd(text, lineStart, lastSpace) - lineStart));
                    lineStart = lastSpace + 1;
                }
                else
                {
                    into.Add((lineStart, i - lineStart));
                    lineStart = i;
                }
                lastSpace = -1;
                width = MeasureRange(text, lineStart, i, scale);
                continue;
            }
            width += adv;
            i = j + 1;
        }
        into.Add((lineStart, TrimEnd(text, lineStart, end) - lineStart));
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end;
    }

    private float MeasureRange(string text, int start, int end, float scale)
    {
        float w = 0;
        var span = text.AsSpan(start, end - start);
        for (int i = 0; i < span.Length; i++)
        {
            int g = Atlas.Index(GlyphAtlas.CodePointAt(span, ref i));
            if (g >= 0) w += Atlas.Advance(g) * scale;
        }
        return w;
    }

    /// <summary>Size of the whole text: the widest line and the lines' total height.</summary>
    public Vector2 Measure(string text, float fontSize, float maxWidth, List<(int Start, int Length)> scratch)
    {
        BreakLines(text, fontSize, maxWidth, scratch);
        float w = 0;
        for (int i = 0; i < scratch.Count; i++)
            w = MathF.Max(w, LineWidth(text.AsSpan(scratch[i].Start, scratch[i].Length), fontSize));
        return new Vector2(w, scratch.Count * LineHeight(fontSize));
    }

    /// <summary>Draws one line with its top-left at <paramref name="topLeft"/> (window pixels, y down).</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, RL.Color color)
    {
        Atlas.Require(text);
        var font = Atlas.Font;
        float scale = fontSize / Atlas.BakeSize;
        float pad = Atlas.GlyphPadding;
        float x = topLeft.X, y = topLeft.Y + (LineHeight(fontSize) - fontSize) * 0.5f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = GlyphAtlas.CodePointAt(text, ref i);
            if (cp < 32) continue;
            int g = Atlas.Index(cp);
            if (g < 0) continue;
            if (cp != ' ')
            {
                var glyph = Atlas.Glyph(g);
                var rec = Atlas.GlyphRect(g);
                var src = new RL.Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dst = new RL.Rectangle(x + (glyph.OffsetX - pad) * scale, y + (glyph.OffsetY - pad) * scale,
                    src.Width * scale, src.Height * scale);
                RL.Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0, color);
            }
            x += Atlas.Advance(g) * scale;
        }
    }
}
