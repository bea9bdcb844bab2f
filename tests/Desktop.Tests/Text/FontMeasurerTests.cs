/*
 * Checks text measuring against glyphs baked into a real GlyphAtlas: widths, baking on demand, the
 * fallback for an unusable font file and the wrapping of UI text. The class fixture opens one
 * hidden window before the first test and closes it after the last, because an atlas needs that
 * window's OpenGL context. Each test bakes into its own atlas and disposes it, so one test's bake
 * count does not depend on another's. TextMeasurer.Current is static, so the wrapping test puts
 * the previous measurer back.
 */
using Kolvex.Desktop;
using Kolvex.Engine;

namespace Desktop.Tests;

// They open a window.
[Collection(nameof(WindowCollection))]
public sealed class FontMeasurerTests : IClassFixture<HiddenWindow>
{
    private static GlyphAtlas Atlas() => GlyphAtlas.FromFile(Path.Combine(DesktopHost.ResourceRoot, "Fonts", FrameRenderer.FontFile));

    [Fact]
    public void Widths_add_up_scale_with_the_size_and_follow_the_letters()
    {
        using var atlas = Atlas();
        var m = new FontMeasurer(new TextPainter(atlas));
        float a = m.MeasureWidth("Coins", null, 20), b = m.MeasureWidth(" 1250", null, 20);
        // Holds only if nothing, such as kerning, is added where the two parts join; widths are
        // compared after rounding to two decimals.
        Assert.Equal(a + b, m.MeasureWidth("Coins 1250", null, 20), 2);
        Assert.Equal(2 * a, m.MeasureWidth("Coins", null, 40), 2);
        Assert.True(m.MeasureWidth("iiii", null, 20) < m.MeasureWidth("WWWW", null, 20));
        Assert.Equal(0, m.MeasureWidth("", null, 20));
        // The line height is 1.2 times the size: 20 gives 24.
        Assert.Equal(24f, m.LineHeight(null, 20), 3);
    }

    [Fact]
    public void New_code_points_are_baked_on_demand_once_and_Persian_forms_have_width()
    {
        using var atlas = Atlas();
        var layout = new TextPainter(atlas);
        layout.LineWidth("abc", 20);
        // Read after "abc", so that a bake caused by the Latin letters is not counted against the
        // Persian text.
        int bakes = atlas.Bakes;
        Assert.False(atlas.Has(0xFEB3));
        float persian = layout.LineWidth(TestScene.PersianHello, 20);
        Assert.Equal(bakes + 1, atlas.Bakes);
        // These are Arabic presentation forms (initial seen, initial Farsi yeh, final lam-alef),
        // so the text was shaped into joined forms before its glyphs were looked up.
        Assert.True(atlas.Has(0xFEB3) && atlas.Has(0xFBFE) && atlas.Has(0xFEFC));
        Assert.True(persian > 40, $"the Persian greeting measured only {persian}");
        layout.LineWidth(TestScene.PersianHello + " abc ۱۲۳", 20);
        Assert.Equal(bakes + 1, atlas.Bakes);
        // Characters the font lacks still count once and do not re-bake every time.
        layout.LineWidth("\u4E2D", 20);
        // The first try may or may not bake; only the second must leave the count alone.
        int after = atlas.Bakes;
        layout.LineWidth("\u4E2D", 20);
        Assert.Equal(after, atlas.Bakes);
    }

    [Theory]
    [InlineData("broken")]  // a file that is not a font: the library would quietly give its own tiny one
    [InlineData("missing")]
    public void A_font_file_that_cannot_be_used_is_named_and_the_built_in_font_is_drawn_at_its_own_size(string kind)
    {
        string path = Path.Combine(Path.GetTempPath(), "kolvex-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        // For "missing" nothing is written, and the File.Delete at the end accepts a path that
        // does not exist.
        if (kind == "broken") File.WriteAllBytes(path, new byte[4096]);
        using var log = new global::Tests.Shared.LogCapture();
        try
        {
            using var atlas = GlyphAtlas.FromFile(path);
            Assert.True(atlas.UsesBuiltInFont);
            Assert.Contains(log.Of(LogLevel.Error), l => l.Text.Contains(path) && l.Text.Contains("built-in font is drawn instead"));
            var m = new FontMeasurer(new TextPainter(atlas));
            // Drawn at the size asked for, not the built-in font's 10 pixels scaled down as if it were the game's.
            Assert.InRange(m.MeasureWidth("Coins", null, 40), 60f, 200f);
            // Letters it lacks neither re-bake nor break the text.
            int bakes = atlas.Bakes;
            m.MeasureWidth(TestScene.PersianHello, null, 20);
            Assert.Equal(bakes, atlas.Bakes);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Ui_text_wraps_with_the_real_font()
    {
        var previous = TextMeasurer.Current;
        using var atlas = Atlas();
        try
        {
            var host = new HeadlessHost();
            var m = new FontMeasurer(new TextPainter(atlas));
            TextMeasurer.Current = m;
            var o = new SceneObject("Label", null, ui: true);
            var rt = (RectTransform)o.Transform;
            rt.SizeDelta = new System.Numerics.Vector2(120, 200);
            var t = o.AddComponent<Text>();
            t.FontSize = 20;
            t.Value = "carry the cups to the tables";
            // The preferred width is that of the whole text on one line, not limited by the 120 of
            // the rectangle.
            Assert.Equal(m.MeasureWidth(t.Value, null, 20), t.PreferredWidth, 2);
            var lines = t.Layout.Lines;
            Assert.True(lines.Count >= 2);
            foreach (var line in lines) Assert.True(line.Width <= 120.01f, $"line '{t.Layout.Slice(line.Start, line.Length).ToString()}' is {line.Width} wide");
        }
        finally { TextMeasurer.Current = previous; }
    }
}
