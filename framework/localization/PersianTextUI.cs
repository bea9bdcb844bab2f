using System.Text;

namespace Kolvex;

/// <summary>
/// Turns Persian text in logical order into display order for a renderer that draws code units strictly
/// left to right without contextual shaping: letters take their joined presentation forms, LAM + ALEF
/// becomes the ligature, Latin digits become Persian digits, right-to-left stretches are reversed while
/// left-to-right stretches keep their inner order, and brackets are mirrored inside right-to-left stretches.
/// </summary>
public static class PersianTextUI
{
    private const char Lam = '\u0644';
    private const char Alef = '\u0627';
    private const char LamAlef = '\uFEFB';
    private const char ArabicYeh = '\u064A';
    private const char FarsiYeh = '\u06CC';
    private const char ZeroWidthNonJoiner = '\u200C';
    private const char NoNeighbour = '\0';

    private static readonly Dictionary<char, CharacterInfo> charInfo = BuildCharInfo();

    private static readonly HashSet<char> neutralCharacters = new()
    {
        ' ', '.', ':', ';', '\'', '"', '+', '-', '*', '/', '\\', '\n',
    };

    private static readonly Dictionary<char, char> swappedRtlCharacters = new()
    {
        ['('] = ')', [')'] = '(',
        ['['] = ']', [']'] = '[',
        ['{'] = '}', ['}'] = '{',
        ['<'] = '>', ['>'] = '<',
        ['\u00AB'] = '\u00BB', ['\u00BB'] = '\u00AB',
    };

    /// <summary>Shapes a whole text of one or more lines; the public entry.</summary>
    public static string ShapeText(string? text, bool rightToLeft = true)
    {
        if (string.IsNullOrEmpty(text))
            return string.Empty;

        text = text.Replace(ArabicYeh, FarsiYeh);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            lines[i] = ShapeLine(lines[i], rightToLeft);

        // The non-joiner has no table entry, so it has already kept its neighbours apart; it must not be drawn.
        return string.Join('\n', lines).Replace(ZeroWidthNonJoiner.ToString(), string.Empty, StringComparison.Ordinal);
    }

    /// <summary>Shapes one line: cuts it into runs of one direction and orders them for the line's direction.</summary>
    public static string ShapeLine(string Text, bool bRightToLeft)
    {
        if (string.IsNullOrEmpty(Text))
            return string.Empty;

        var runs = new List<string>();
        int scanIdx = 0;
        while (scanIdx < Text.Length)
        {
            string run = GetNextRun(Text, ref scanIdx, bRightToLeft, out bool runRightToLeft);
            runs.Add(ShapeRun(run, runRightToLeft));
        }

        var result = new StringBuilder(Text.Length);
        if (bRightToLeft)
        {
            for (int i = runs.Count - 1; i >= 0; i--)
                result.Append(runs[i]);
        }
        else
        {
            foreach (var run in runs)
                result.Append(run);
        }
        return result.ToString();
    }

    /// <summary>Takes the next run of one direction starting at <paramref name="ScanIdx"/> and advances past it.</summary>
    public static string GetNextRun(string Text, ref int ScanIdx, bool bTextRightToLeft, out bool bRunRightToLeft)
    {
        int start = ScanIdx;
        if (start >= Text.Length)
        {
            bRunRightToLeft = bTextRightToLeft;
            return string.Empty;
        }

        CharType t = GetCharType(Text[start], bTextRightToLeft);
        int end = start + 1;
        while (end < Text.Length)
        {
            CharType type = GetCharType(Text[end], bTextRightToLeft);
            if (!CharTypesCompatibleForRun(t, type))
                break;
            if (t == CharType.Neutral && (type == CharType.LTR || type == CharType.RTL))
                t = type;
            end++;
        }

        bRunRightToLeft = t switch
        {
            CharType.RTL => true,
            CharType.LTR => false,
            _ => bTextRightToLeft,
        };

        // Trailing neutrals and spaces belong to whatever follows, so they take the next run's direction.
        if (t == CharType.LTR || t == CharType.RTL)
        {
            while (end - 1 > start && GetCharType(Text[end - 1], bTextRightToLeft) == CharType.Neutral)
                end--;
            while (end - 1 > start && GetCharType(Text[end - 1], bTextRightToLeft) == CharType.Space)
                end--;
        }
        else if (t == CharType.Neutral)
        {
            while (end - 1 > start && GetCharType(Text[end - 1], bTextRightToLeft) == CharType.Space)
                end--;
        }

        ScanIdx = end;
        return Text.Substring(start, end - start);
    }

    /// <summary>Shapes one run: cuts it into tokens and orders them for the run's direction.</summary>
    public static string ShapeRun(string Text, bool bRightToLeft)
    {
        if (string.IsNullOrEmpty(Text))
            return string.Empty;

        var tokens = new List<string>();
        int scanIndex = 0;
        while (scanIndex < Text.Length)
        {
            string token = GetNextToken(Text, ref scanIndex, bRightToLeft, out CharType type);
            tokens.Add(ShapeTokenPersian(token, type == CharType.RTL));
        }

        var result = new StringBuilder(Text.Length);
        if (bRightToLeft)
        {
            for (int i = tokens.Count - 1; i >= 0; i--)
                result.Append(tokens[i]);
        }
        else
        {
            foreach (var token in tokens)
                result.Append(token);
        }
        return result.ToString();
    }

    /// <summary>Takes the next token of one class starting at <paramref name="scanIndex"/> and advances past it.</summary>
    public static string GetNextToken(string Text, ref int scanIndex, bool textRightToLeft, out CharType result)
    {
        int start = scanIndex;
        if (start >= Text.Length)
        {
            result = textRightToLeft ? CharType.RTL : CharType.LTR;
            return string.Empty;
        }

        result = GetCharType(Text[start], textRightToLeft);
        int end = start + 1;
        while (end < Text.Length)
        {
            CharType type = GetCharType(Text[end], textRightToLeft);
            if (!CharTypesCompatibleForToken(result, type))
                break;
            if (result == CharType.Neutral && (type == CharType.LTR || type == CharType.RTL))
                result = type;
            end++;
        }

        if (result == CharType.Neutral)
            result = textRightToLeft ? CharType.RTL : CharType.LTR;

        scanIndex = end;
        return Text.Substring(start, end - start);
    }

    /// <summary>Replaces every character of one token by its contextual form; a right-to-left token comes out reversed.</summary>
    public static string ShapeTokenPersian(string token, bool rightToLeft)
    {
        if (string.IsNullOrEmpty(token))
            return string.Empty;

        // Padding gives the first and last characters a neighbour that joins nothing.
        var padded = new char[token.Length + 2];
        padded[0] = NoNeighbour;
        token.CopyTo(0, padded, 1, token.Length);
        padded[^1] = NoNeighbour;

        var output = new char[token.Length];
        int count = 0;
        int i = 1;
        while (i <= token.Length)
        {
            char c = padded[i];
            char glyph;
            if (c == Lam && padded[i + 1] == Alef)
            {
                glyph = GetGlyph(LamAlef, padded[i - 1], padded[i + 2], rightToLeft);
                i += 2;
            }
            else
            {
                glyph = GetGlyph(c, padded[i - 1], padded[i + 1], rightToLeft);
                i++;
            }
            output[count++] = glyph;
        }

        if (rightToLeft)
            Array.Reverse(output, 0, count);
        return new string(output, 0, count);
    }

    /// <summary>The contextual form of <paramref name="C"/> between its two neighbours.</summary>
    public static char GetGlyph(char C, char Prev, char Next, bool bRightToLeft)
    {
        if (!charInfo.TryGetValue(C, out var info))
        {
            if (bRightToLeft && swappedRtlCharacters.TryGetValue(C, out char mirror))
                return mirror;
            return C;
        }

        bool joinedBefore = JoinsNext(Prev);
        bool joinedAfter = JoinsPrevious(Next);
        if (joinedBefore && joinedAfter)
            return info.medial;
        if (joinedBefore)
            return info.final;
        if (joinedAfter)
            return info.initial;
        return info.isolated;
    }

    public static CharType GetCharType(char c, bool bTextRightToLeft)
    {
        if (c == ' ')
            return CharType.Space;
        if (IsNeutral(c))
            return CharType.Neutral;
        return IsRightToLeftOrdered(c, bTextRightToLeft) ? CharType.RTL : CharType.LTR;
    }

    public static bool IsRightToLeftOrdered(char c, bool bTextRightToLeft)
    {
        if (swappedRtlCharacters.ContainsKey(c))
            return bTextRightToLeft;
        return charInfo.TryGetValue(c, out var info) && info.rightToLeftOrdering;
    }

    public static bool IsNeutral(char c) => neutralCharacters.Contains(c);

    public static bool JoinsNext(char c) => charInfo.TryGetValue(c, out var info) && info.joinsNext;

    public static bool JoinsPrevious(char c) => charInfo.TryGetValue(c, out var info) && info.joinsPrevious;

    /// <summary>Neutral characters stick to the token they touch; spaces and the two strong classes stay apart.</summary>
    public static bool CharTypesCompatibleForToken(CharType CT1, CharType CT2)
    {
        if (CT1 == CT2)
            return true;
        if (CT1 == CharType.Neutral)
            return CT2 != CharType.Space;
        if (CT2 == CharType.Neutral)
            return CT1 != CharType.Space;
        return false;
    }

    /// <summary>A space run takes only spaces, a neutral run takes anything, a strong run takes its class, neutrals and spaces.</summary>
    public static bool CharTypesCompatibleForRun(CharType CT1, CharType CT2)
    {
        return CT1 switch
        {
            CharType.Space => CT2 == CharType.Space,
            CharType.Neutral => true,
            _ => CT2 == CT1 || CT2 == CharType.Neutral || CT2 == CharType.Space,
        };
    }

    private static Dictionary<char, CharacterInfo> BuildCharInfo()
    {
        var table = new Dictionary<char, CharacterInfo>(64);

        // Presentation forms of a dual-joining letter follow each other: isolated, final, initial, medial.
        void Dual(char letter, char isolated) =>
            table[letter] = new CharacterInfo(isolated, (char)(isolated + 2), (char)(isolated + 3), (char)(isolated + 1));

        // A right-joining letter has only isolated and final forms and never joins the letter after it.
        void Right(char letter, char isolated) =>
            table[letter] = new CharacterInfo(isolated, isolated, (char)(isolated + 1), (char)(isolated + 1), joinsNext: false);

        Dual('\u0628', '\uFE8F'); // beh
        Dual('\u067E', '\uFB56'); // peh
        Dual('\u062A', '\uFE95'); // teh
        Dual('\u062B', '\uFE99'); // theh
        Dual('\u062C', '\uFE9D'); // jeem
        Dual('\u0686', '\uFB7A'); // tcheh
        Dual('\u062D', '\uFEA1'); // hah
        Dual('\u062E', '\uFEA5'); // khah
        Dual('\u0633', '\uFEB1'); // seen
        Dual('\u0634', '\uFEB5'); // sheen
        Dual('\u0635', '\uFEB9'); // sad
        Dual('\u0636', '\uFEBD'); // dad
        Dual('\u0637', '\uFEC1'); // tah
        Dual('\u0638', '\uFEC5'); // zah
        Dual('\u0639', '\uFEC9'); // ain
        Dual('\u063A', '\uFECD'); // ghain
        Dual('\u0641', '\uFED1'); // feh
        Dual('\u0642', '\uFED5'); // qaf
        Dual('\u06A9', '\uFB8E'); // keheh
        Dual('\u06AF', '\uFB92'); // gaf
        Dual('\u0644', '\uFEDD'); // lam
        Dual('\u0645', '\uFEE1'); // meem
        Dual('\u0646', '\uFEE5'); // noon
        Dual('\u0647', '\uFEE9'); // heh
        Dual('\u06CC', '\uFBFC'); // farsi yeh
        Dual('\u0626', '\uFE89'); // yeh with hamza above

        Right('\u0627', '\uFE8D'); // alef
        Right('\u0622', '\uFE81'); // alef with madda above
        Right('\u062F', '\uFEA9'); // dal
        Right('\u0630', '\uFEAB'); // thal
        Right('\u0631', '\uFEAD'); // reh
        Right('\u0632', '\uFEAF'); // zain
        Right('\u0698', '\uFB8A'); // jeh
        Right('\u0648', '\uFEED'); // waw

        table[LamAlef] = new CharacterInfo(LamAlef, LamAlef, '\uFEFC', '\uFEFC', joinsNext: false);

        // Hamza and Arabic punctuation read right to left but break the joining on both sides.
        foreach (char c in "\u0621\u060C\u061B")
            table[c] = new CharacterInfo(c, c, c, c, joinsNext: false, joinsPrevious: false);

        // Latin digits are drawn as Persian digits and keep their left-to-right order.
        for (int d = 0; d <= 9; d++)
        {
            char persian = (char)('\u06F0' + d);
            table[(char)('0' + d)] = new CharacterInfo(persian, persian, persian, persian,
                joinsNext: false, joinsPrevious: false, rightToLeftOrdering: false);
        }

        return table;
    }
}
