/*
 * Checks PersianTextUI, which prepares text for drawing strictly from left to right. ShapeText
 * replaces Persian letters with their joined forms and puts them in display order, and GetNextRun
 * cuts a line into stretches of one direction. The table of cases covers right-to-left lines; the
 * other tests cover left-to-right lines, null and the cutting itself.
 */
using Kolvex;

namespace Framework.Tests.Localization;

public class PersianTextUITests
{
    // Inputs in logical order, expectations in display order (drawn left to right).
    public static TheoryData<string, string, string> RightToLeftCases => new()
    {
        { "beh alef: initial + final, reversed", "\u0628\u0627", "\uFE8E\uFE91" },
        { "beh beh beh: final, medial, initial", "\u0628\u0628\u0628", "\uFE90\uFE92\uFE91" },
        { "single beh is isolated", "\u0628", "\uFE8F" },
        { "seen lam alef meem: final ligature, isolated meem", "\u0633\u0644\u0627\u0645", "\uFEE1\uFEFC\uFEB3" },
        { "lam alef alone is the isolated ligature", "\u0644\u0627", "\uFEFB" },
        { "lam before alef with hamza makes no ligature", "\u0644\u0623", "\u0623\uFEDD" },
        { "hamza stays plain and breaks joining", "\u0628\u0621\u0628", "\uFE8F\u0621\uFE8F" },
        { "right-joining letters do not join forward", "\u062F\u0627\u0631\u0645", "\uFEE1\uFEAD\uFE8D\uFEA9" },
        { "peh tcheh jeh gaf", "\u067E\u0686\u0698\u06AF", "\uFB92\uFB8B\uFB7D\uFB58" },
        { "arabic yeh becomes farsi yeh", "\u0628\u064A", "\uFBFD\uFE91" },
        { "digits become persian digits in order", "12", "\u06F1\u06F2" },
        { "digits after a persian word", "\u0633\u0627\u0644 2024", "\u06F2\u06F0\u06F2\u06F4 \uFEDD\uFE8E\uFEB3" },
        { "latin word keeps its order, words around it swap", "\u0645\u0646 iPhone \u062F\u0627\u0631\u0645",
            "\uFEE1\uFEAD\uFE8D\uFEA9 iPhone \uFEE6\uFEE3" },
        { "brackets are mirrored", "(\u0645\u0646)", "(\uFEE6\uFEE3)" },
        { "latin after a sentence", "\u0633\u0644\u0627\u0645. abc.", ".abc .\uFEE1\uFEFC\uFEB3" },
        { "trailing full stop ends up on the left", "\u0633\u0644\u0627\u0645.", ".\uFEE1\uFEFC\uFEB3" },
        { "non-joiner splits joining and disappears", "\u0645\u06CC\u200C\u0634\u0648\u062F",
            "\uFEA9\uFEEE\uFEB7\uFBFD\uFEE3" },
        { "arabic comma reads right to left and joins nothing", "\u0628\u060C\u0628", "\uFE8F\u060C\uFE8F" },
        { "three lines keep their order", "\u0628\u0627\n\u0628\n\u0633\u0644\u0627\u0645",
            "\uFE8E\uFE91\n\uFE8F\n\uFEE1\uFEFC\uFEB3" },
        { "empty lines are kept", "\u0628\n\n\u0628", "\uFE8F\n\n\uFE8F" },
        { "only spaces", "   ", "   " },
        { "empty", "", "" },
        { "plain latin passes through", "Level 5!", "Level \u06F5!" },
    };

    /// <summary>
    /// Example from the table: in seen lam alef meem, lam and alef merge into one ligature, seen
    /// takes its initial form, and meem stands isolated because alef does not join forward. Four
    /// letters give three characters, with meem first because the order is reversed. "Level 5!"
    /// keeps its order although the flag is true, whereas the "abc." after a Persian word has its
    /// full stop moved to the left.
    /// </summary>
    [Theory]
    [MemberData(nameof(RightToLeftCases))]
    public void Shapes_right_to_left_text(string because, string logical, string display)
    {
        // The message lists code points, because joined forms and reversed order are hard to tell
        // apart when printed as text.
        Assert.True(display == PersianTextUI.ShapeText(logical, true),
            $"{because}: got {Dump(PersianTextUI.ShapeText(logical, true))}, want {Dump(display)}");
    }

    [Fact]
    public void Left_to_right_line_keeps_order_and_brackets()
    {
        // Digits turn Persian in this direction too, but the brackets are not mirrored, since
        // nothing around them is reversed.
        Assert.Equal("abc (x) \u06F1", PersianTextUI.ShapeText("abc (x) 1", false));
        // A Persian word inside a left-to-right line is still reversed within itself.
        Assert.Equal("hi \uFE8E\uFE91 (a)", PersianTextUI.ShapeText("hi \u0628\u0627 (a)", false));
    }

    [Fact]
    public void Null_gives_empty()
    {
        Assert.Equal(string.Empty, PersianTextUI.ShapeText(null));
    }

    [Fact]
    public void Runs_give_back_trailing_neutrals_and_spaces()
    {
        // "سلام. abc": only the space leaves the Persian run (a neutral before spaces stays); "abc." gives its full stop back.
        const string line = "\u0633\u0644\u0627\u0645. abc.";
        // GetNextRun moves scan past the run it returns, and the loop relies on that to end.
        int scan = 0;
        var runs = new List<(string Text, bool Rtl)>();
        while (scan < line.Length)
        {
            string run = PersianTextUI.GetNextRun(line, ref scan, true, out bool rtl);
            runs.Add((run, rtl));
        }
        // The runs come in logical order and together make up the whole line: 5 + 1 + 3 + 1
        // characters. The space and the last full stop have no direction of their own and take
        // that of the line, so both are reported as right-to-left.
        Assert.Equal(new[]
        {
            ("\u0633\u0644\u0627\u0645.", true),
            (" ", true),
            ("abc", false),
            (".", true),
        }, runs);
    }

    /// <summary>
    /// Writes each UTF-16 unit as four hex digits, so "AB" gives "0041 0042".
    /// </summary>
    private static string Dump(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4")));
}
