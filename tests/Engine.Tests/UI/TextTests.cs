/*
 * Checks how a Text component wraps, aligns, colours, cuts and auto-sizes its lines. Each test
 * calls UiScene.Host first, because that installs the approximate measurer on which the expected
 * numbers rest, then builds a box through Make and reads the result from Layout. Positions are in
 * the box's own units, with the origin at its centre.
 */
using Kolvex.Engine;

namespace Engine.Tests.UI;

public class TextTests
{
    // The headless measurer: 0.55 × size per character, lines 1.2 × size apart. Size 20 → 11 per character, 24 per line.
    private static Text Make(string value, float w, float h, TextAnchor align = TextAnchor.UpperLeft)
    {
        var canvas = UiScene.Canvas();
        var t = UiScene.Box("T", canvas.Transform, 0, 0, w, h).SceneObject.AddComponent<Text>();
        t.FontSize = 20;
        t.Alignment = align;
        t.Value = value;
        return t;
    }

    [Fact]
    public void Lines_break_at_spaces_and_long_words_are_split()
    {
        var host = UiScene.Host();
        var t = Make("one two three fourfivesix", 110, 200); // ten characters per line
        var layout = t.Layout;
        // "one two" takes 7 of the 10 characters and " three" would make 13, so the line breaks
        // there. The last word has 11 letters, more than a whole line, so one spills over.
        Assert.Equal(new[] { "one two", "three", "fourfivesi", "x" },
            layout.Lines.Select(l => layout.Slice(l.Start, l.Length).ToString()).ToArray());
        Assert.Equal(4 * 24, t.PreferredHeight, 3);
        // Preferred width ignores wrapping: all 25 characters on one line.
        Assert.Equal(25 * 11, t.PreferredWidth, 3);

        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Single(t.Layout.Lines);
        t.Value = "a\nbb";
        Assert.Equal(2, t.Layout.Lines.Count);
        Assert.Equal(22, t.PreferredWidth, 3);
    }

    /// <summary>
    /// Bounds.Y is the lower edge of the line, with y pointing up: upper is 50 - 24 = 26, middle
    /// -12, lower -50. Right-aligned x is 100 - 44 = 56.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100, 26)]      // box spans x -100..100, y -50..50; a line is 44 wide, 24 high
    [InlineData(TextAnchor.MiddleCenter, -22, -12)]
    [InlineData(TextAnchor.LowerRight, 56, -50)]
    [InlineData(TextAnchor.UpperRight, 56, 26)]
    public void Alignment_places_the_line_box(TextAnchor align, float x, float y)
    {
        var host = UiScene.Host();
        var line = Make("abcd", 200, 100, align).Layout.Lines[0];
        Assert.Equal(x, line.Bounds.X, 3);
        Assert.Equal(y, line.Bounds.Y, 3);
        Assert.Equal(44, line.Bounds.Width, 3);
    }

    [Fact]
    public void Colour_tags_become_runs_and_lines_past_the_height_are_cut()
    {
        var host = UiScene.Host();
        var t = Make("Pay <color=#FF0000>10</color> coins <b>now</b> <tag>", 1000, 30);
        var layout = t.Layout;
        Assert.Equal("Pay 10 coins now <tag>", layout.PlainText);
        var runs = layout.Runs.Select(r => (layout.Slice(r.Start, r.Length).ToString(), r.HasColor)).ToArray();
        // The bold tags vanish without starting a new run, and the unknown tag stays as text.
        Assert.Equal(new[] { ("Pay ", false), ("10", true), (" coins now <tag>", false) }, runs);
        Assert.Equal(Color.Red, layout.Runs[1].Color);
        Assert.Equal(-500 + 4 * 11, layout.Runs[1].X, 3);

        t.SupportRichText = false;
        Assert.StartsWith("Pay <color", t.Layout.PlainText);

        t.Value = "1\n2\n3";
        Assert.Single(t.Layout.Lines);           // 30 high fits one 24-high line
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, t.Layout.Lines.Count);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var host = UiScene.Host();
        var t = Make("abcdefghij", 110, 100);
        t.ResizeTextForBestFit = true;
        t.ResizeTextMinSize = 8;
        t.ResizeTextMaxSize = 40;
        // Size 21 would need 115.5 and split the word; a split does not count as fitting, though
        // two lines would stay within the height.
        Assert.Equal(20, t.Layout.FontSize);    // 10 characters × 0.55 × 20 = 110
        Assert.Single(t.Layout.Lines);
    }
}
