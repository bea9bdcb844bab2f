/*
 * Turns marked-up text into plain characters plus a list of colour changes keyed by position in
 * the plain text. Parse scans once from left to right and hands each bracketed run to TryTag,
 * which keeps nested colours on a small stack and asks TryColor to read the value. Both outputs
 * belong to the caller and are cleared at the start, so they can be reused between calls.
 */
using System.Text;

namespace Kolvex.Engine;

/// <summary>
/// Strips the markup of UI text: <c>&lt;color=#RRGGBB&gt;</c> / <c>#RRGGBBAA</c> / a colour name … <c>&lt;/color&gt;</c>
/// (nested), and <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;size=n&gt;</c> (dropped, their content kept).
/// A tag it does not know stays in the text as written.
/// </summary>
internal static class RichText
{
    /// <summary>
    /// At indexes the plain text, not the source. "&lt;color=red&gt;ab&lt;/color&gt;c" yields a
    /// change at 0 with red and one at 2 with HasColor false, which means no tag colour is in
    /// force.
    /// </summary>
    internal readonly record struct ColorChange(int At, bool HasColor, Color Color);

    internal static void Parse(string source, StringBuilder plain, List<ColorChange> changes)
    {
        plain.Clear();
        changes.Clear();
        Span<Color> stack = stackalloc Color[16];
        int depth = 0;
        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            if (ch == '<')
            {
                // With no closing bracket, or an unknown tag, only the '<' is copied and scanning
                // resumes at the next character. So "<<b>x" keeps the first '<' and still drops
                // the "<b>".
                int close = source.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = source.AsSpan(i + 1, close - i - 1);
                    if (TryTag(tag, stack, ref depth, out bool colorChanged))
                    {
                        // TryTag has already updated depth, so after a closing tag the top of the
                        // stack is the enclosing colour.
                        if (colorChanged) changes.Add(new ColorChange(plain.Length, depth > 0, depth > 0 ? stack[depth - 1] : default));
                        i = close + 1;
                        continue;
                    }
                }
            }
            plain.Append(ch);
            i++;
        }
    }

    private static bool TryTag(ReadOnlySpan<char> tag, Span<Color> stack, ref int depth, out bool colorChanged)
    {
        colorChanged = false;
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = tag[6..].Trim('"');
            if (!TryColor(v, out var c)) return false;
            if (depth < stack.Length) stack[depth++] = c;
            colorChanged = true;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (depth > 0) depth--;
            colorChanged = true;
            return true;
        }
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("/b", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
            return true;
        // The number must parse, in the invariant culture: "size=1.5" is dropped under any locale,
        // while "size=big" stays in the text.
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
            return float.TryParse(tag[5..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _);
        return false;
    }

    private static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        if (v.Length > 0 && v[0] == '#') return Color.TryParseHex(v.ToString(), out c);
        c = v switch
        {
            _ when v.Equals("white", StringComparison.OrdinalIgnoreCase) => Color.White,
            _ when v.Equals("black", StringComparison.OrdinalIgnoreCase) => Color.Black,
            _ when v.Equals("red", StringComparison.OrdinalIgnoreCase) => Color.Red,
            _ when v.Equals("green", StringComparison.OrdinalIgnoreCase) => Color.Green,
            _ when v.Equals("blue", StringComparison.OrdinalIgnoreCase) => Color.Blue,
            _ when v.Equals("yellow", StringComparison.OrdinalIgnoreCase) => Color.Yellow,
            _ when v.Equals("grey", StringComparison.OrdinalIgnoreCase) || v.Equals("gray", StringComparison.OrdinalIgnoreCase) => Color.Gray,
            _ => new Color(-1, -1, -1, -1),
        };
        // The fallback's alpha of -1 marks an unknown name.
        return c.A >= 0;
    }
}
