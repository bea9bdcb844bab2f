/*
 * Exercises the localized text components in a headless scene, both on a UI canvas and on a text
 * mesh. The constructor builds the canvas and loads a small table with English at index 0 and
 * Persian at index 1; AddText then adds a label and steps the host so that it is shown. Switching
 * the language of live labels takes two calls in order: SetLanguage changes the static state, then
 * LocalText.LanguageChanged makes them redraw. Expected Persian strings are built with
 * PersianTextUI.ShapeText, so the tests check what gets shaped and when, not the letter forms
 * themselves.
 */
using System.Numerics;
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Localization;

public class LocalTextTests : IDisposable
{
    private const string Sentence = "\u0645\u0646 \u06A9\u062A\u0627\u0628 \u062F\u0627\u0631\u0645"; // "I have a book", three words

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each has its own host. As a
    /// field initializer it runs before the constructor body, which needs a world to put the canvas
    /// in.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly SceneObject canvas;

    public LocalTextTests()
    {
        canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        ((RectTransform)canvas.Transform).SizeDelta = new Vector2(540, 960);
        LocalKit.Clear();
        LocalKit.LoadFromJson($$"""{ "ok": ["OK", "\u0642\u0628\u0648\u0644"], "book": ["I have a book", "{{Sentence}}"], "coins": ["{0} coins", "{0} \u0633\u06A9\u0647"] }""");
        SetLanguage(0, false);
    }

    public void Dispose() => SetLanguage(0, false);

    private static void SetLanguage(int index, bool rtl)
    {
        LocalKit.LanguageIndex = index;
        LocalKit.IsRtl = rtl;
    }

    /// <summary>
    /// Builds a label whose text and localization settings are complete before it first becomes
    /// active. The two callbacks run in that order: setUp on the Text before the localizing
    /// component exists, configure on that component after its key is set.
    /// </summary>
    private LocalTextUi AddText(string key, float width = 300, Action<Text>? setUp = null, Action<LocalTextUi>? configure = null)
    {
        var obj = new SceneObject("Label", canvas.Transform, ui: true);
        // Keeps the components from being enabled while they are half set up; otherwise the label
        // could display before its key, alignment or autoRtl is known.
        obj.SetActive(false);
        ((RectTransform)obj.Transform).SizeDelta = new Vector2(width, 40);
        var text = obj.AddComponent<Text>();
        text.FontSize = 10;
        setUp?.Invoke(text);
        var local = obj.AddComponent<LocalTextUi>();
        local.stringKey = key;
        configure?.Invoke(local);
        obj.SetActive(true);
        host.Step();
        return local;
    }

    [Fact]
    public void Switching_language_reshapes_and_mirrors_alignment()
    {
        var label = AddText("ok", configure: l => l.autoRtl = true);
        var text = label.displayText!;
        Assert.Equal("OK", text.Value);
        Assert.Equal(TextAnchor.UpperLeft, text.Alignment);
        Assert.False(label.Enabled); // idle between displays

        SetLanguage(1, true);
        // The checks follow with no host step between, so the redraw has to happen inside this
        // call.
        LocalText.LanguageChanged();
        Assert.Equal(PersianTextUI.ShapeText("\u0642\u0628\u0648\u0644"), text.Value);
        Assert.Equal(TextAnchor.UpperRight, text.Alignment);
        host.Step();
        Assert.False(label.Enabled);

        SetLanguage(0, false);
        LocalText.LanguageChanged();
        Assert.Equal("OK", text.Value);
        Assert.Equal(TextAnchor.UpperLeft, text.Alignment);
    }

    [Fact]
    public void Labels_hidden_during_a_switch_show_the_new_language_when_they_come_back()
    {
        var label = AddText("ok");
        var sign = new SceneObject("Full");
        sign.SetActive(false);
        var mesh = sign.AddComponent<TextMesh>();
        sign.AddComponent<LocalTextMesh>().stringKey = "ok";
        sign.SetActive(true);
        host.Step(2);
        Assert.Equal("OK", mesh.Text);
        // Both objects are inactive when LanguageChanged runs, so they must pick up the new
        // language on activation instead.
        label.SceneObject.SetActive(false);
        sign.SetActive(false);

        SetLanguage(1, true);
        LocalText.LanguageChanged();
        label.SceneObject.SetActive(true);
        sign.SetActive(true);
        host.Step();
        Assert.Equal(PersianTextUI.ShapeText("\u0642\u0628\u0648\u0644"), label.displayText!.Value);
        Assert.Equal(PersianTextUI.ShapeText("\u0642\u0628\u0648\u0644", true), mesh.Text);
    }

    [Fact]
    public void Centred_alignment_stays_and_formatted_text_keeps_its_arguments_across_a_switch()
    {
        var label = AddText("coins", setUp: t => t.Alignment = TextAnchor.MiddleCenter, configure: l => l.autoRtl = true);
        // The argument is given once, in English. After the switch the Persian pattern must be
        // filled with the same 12 and shaped afterwards, as a whole.
        label.SetFormatedText(12);
        Assert.Equal("12 coins", label.displayText!.Value);

        SetLanguage(1, true);
        LocalText.LanguageChanged();
        Assert.Equal(PersianTextUI.ShapeText("12 \u0633\u06A9\u0647"), label.displayText.Value);
        Assert.Equal(TextAnchor.MiddleCenter, label.displayText.Alignment);
    }

    [Fact]
    public void SetText_of_the_shown_text_does_not_redisplay_but_drops_the_arguments()
    {
        var label = AddText("");
        label.SetText("Hello");
        Assert.Equal("Hello", label.displayText!.Value);
        label.localargs = new object[] { 1 };
        // A marker written behind the component's back. If SetText displayed again, "Hello" would
        // replace it; that it survives shows the comparison is with the text last set, not with
        // what the Text holds now.
        label.displayText.Value = "drawn elsewhere";

        label.SetText("Hello");
        Assert.Equal("drawn elsewhere", label.displayText.Value);
        Assert.Null(label.localargs);
    }

    [Fact]
    public void Text_set_by_code_stays_until_the_component_is_enabled_again()
    {
        var label = AddText("ok");
        host.Step();
        label.SetText("Custom");
        Assert.Equal("Custom", label.displayText!.Value);
        host.Step();
        Assert.Equal("Custom", label.displayText.Value);

        Assert.False(label.Enabled);
        // Enabling looks the key up again, so "OK" replaces the custom text at once, without a
        // host step.
        label.Enabled = true;
        Assert.Equal("OK", label.displayText.Value);
    }

    /// <summary>
    /// At font size 10 the three words fit on one line in 300 units, split two and one in 60, and
    /// stand one to a line in 21.
    /// </summary>
    [Theory]
    [InlineData(300f, 1)]
    [InlineData(60f, 2)]
    [InlineData(21f, 3)]
    public void Right_to_left_lines_wrap_with_the_first_words_first(float width, int lines)
    {
        SetLanguage(1, true);
        var label = AddText("book", width);
        var shown = label.displayText!.Value.Split('\n');
        Assert.Equal(lines, shown.Length);

        // Each output line is the shaped form of consecutive words, starting with the sentence's first words.
        var words = Sentence.Split(' ');
        // Words are grouped in reading order first and each group is shaped by itself. Shaping the
        // whole sentence and cutting the result would not promise that the first line holds the
        // first words.
        var expected = lines switch
        {
            1 => new[] { PersianTextUI.ShapeText(Sentence) },
            2 => new[] { PersianTextUI.ShapeText(words[0] + " " + words[1]), PersianTextUI.ShapeText(words[2]) },
            _ => words.Select(w => PersianTextUI.ShapeText(w)).ToArray(),
        };
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void Right_to_left_text_in_overflow_mode_is_shaped_but_not_wrapped()
    {
        SetLanguage(1, true);
        // Width 30 is less than the 60 at which the same sentence already breaks in two, so a
        // single line here is due to the overflow mode.
        var label = AddText("book", 30, t => t.HorizontalOverflow = HorizontalWrapMode.Overflow);
        Assert.Equal(PersianTextUI.ShapeText(Sentence), label.displayText!.Value);
    }

    [Fact]
    public void AutoWidth_fits_a_parent_to_a_fixed_size_text()
    {
        var parent = new SceneObject("Badge", canvas.Transform, ui: true);
        parent.SetActive(false);
        var child = new SceneObject("Label", parent.Transform, ui: true);
        var text = child.AddComponent<Text>();
        text.FontSize = 10;
        var local = parent.AddComponent<LocalTextUi>();
        // The Text sits on the child, so it is assigned by hand before activation. The width that
        // changes is that of the parent, which carries the localizing component.
        local.displayText = text;
        local.stringKey = "book";
        local.autoWidth = true;
        parent.SetActive(true);
        host.Step();

        Assert.Equal(text.PreferredWidth, ((RectTransform)parent.Transform).Rect.Width, 3);
    }

    [Fact]
    public void Text_mesh_is_shaped_for_right_to_left()
    {
        SetLanguage(1, true);
        var obj = new SceneObject("Sign");
        obj.SetActive(false);
        obj.AddComponent<TextMesh>();
        var local = obj.AddComponent<LocalTextMesh>();
        local.stringKey = "ok";
        // Activation alone must fill the mesh: the check follows without a host step.
        obj.SetActive(true);
        Assert.Equal(PersianTextUI.ShapeText("\u0642\u0628\u0648\u0644"), obj.GetComponent<TextMesh>()!.Text);
    }
}
