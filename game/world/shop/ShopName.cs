using System.Globalization;
using System.Text;
using Kolvex;

/// <summary>
/// The rules for a name the player gives the shop: surrounding spaces and control characters go, a name of
/// nothing but spaces is refused, offensive words are masked, and a long name is cut to <see cref="MaxLength"/>
/// with an ellipsis. Right-to-left names are shaped for drawing.
/// </summary>
public static class ShopName
{
    /// <summary>Characters of a name, the ellipsis included; about what the sign holds at its smallest size.</summary>
    public const int MaxLength = 24;
    public const string Ellipsis = "…";
    public const string CensorMark = "***";
    /// <summary>Where the word list ships.</summary>
    public const string WordListPath = "Text/BadWords";

    /// <summary>The name to keep for <paramref name="typed"/>; false (and empty) when nothing but spaces was typed.</summary>
    public static bool TryClean(string? typed, out string name)
    {
        name = "";
        if (typed == null) return false;
        var sb = new StringBuilder(typed.Length);
        foreach (var c in typed)
        {
            // Line breaks and tabs become spaces; other control characters are dropped.
            if (c is '\n' or '\r' or '\t') sb.Append(' ');
            else if (!char.IsControl(c)) sb.Append(c);
        }
        var clean = sb.ToString().Trim();
        if (clean.Length == 0) return false;
        clean = BadWordsFinder.Censore(clean, CensorMark);
        name = Cut(clean);
        return true;
    }

    /// <summary>At most <see cref="MaxLength"/> characters; a longer text keeps its start and ends in an ellipsis.</summary>
    public static string Cut(string text)
    {
        var info = new StringInfo(text);
        if (info.LengthInTextElements <= MaxLength) return text;
        return info.SubstringByTextElements(0, MaxLength - 1).TrimEnd() + Ellipsis;
    }

    /// <summary>Whether the name holds Arabic-script letters (Persian), so it is drawn right to left.</summary>
    public static bool IsRightToLeft(string text)
    {
        foreach (var c in text)
            if (c is >= '\u0600' and <= '\u06FF' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF') return true;
        return false;
    }

    /// <summary>The name as the sign draws it: shaped into display order when it is right to left.</summary>
    public static string ForDisplay(string name) => IsRightToLeft(name) ? PersianTextUI.ShapeText(name, true) : name;
}
