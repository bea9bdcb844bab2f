using System.Numerics;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>
/// Measures and draws lines of text with the glyph atlas. Measuring and drawing share these
/// metrics, so UI layout (which breaks lines through the measurer) fits what is drawn.
/// </summary>
internal sealed class TextPainter(GlyphAtlas atlas)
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
