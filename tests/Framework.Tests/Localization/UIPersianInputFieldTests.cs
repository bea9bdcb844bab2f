/*
 * Tests UIPersianInputField on a headless host. The component puts a second Text beside the
 * field's own one and writes the shaped string there, while InputField.Text keeps the letters in
 * typed order. The first test compares both after each change; the second starts the component
 * without a field.
 */
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Localization;

public class UIPersianInputFieldTests
{
    [Fact]
    public void Typed_text_is_shown_shaped_while_the_field_keeps_logical_order()
    {
        var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        var fieldObj = new SceneObject("Name", canvas.Transform, ui: true);
        var textObj = new SceneObject("Text", fieldObj.Transform, ui: true);
        var own = textObj.AddComponent<Text>();
        var field = fieldObj.AddComponent<InputField>();
        field.TextComponent = own;
        var persian = fieldObj.AddComponent<UIPersianInputField>();
        host.Step();

        var shown = persian.inputText!;
        Assert.NotSame(own, shown);
        Assert.Equal("Text", shown.SceneObject.Name);
        Assert.Same(own.Transform.Parent, shown.Transform.Parent);
        // The field's own Text stays in place but fully transparent, so the player sees just the
        // shaped copy.
        Assert.Equal(0f, own.Color.A);
        Assert.False(shown.RaycastTarget);

        // Letter by letter, as the player types "سلام": each step reshapes the whole word.
        string typed = "";
        foreach (char c in "\u0633\u0644\u0627\u0645")
        {
            typed += c;
            field.Text = typed;
            Assert.Equal(PersianTextUI.ShapeText(typed, true), shown.Value);
            Assert.Equal(typed, field.Text);
        }
        // Four letters give three characters in reverse order, because lam and alef join into one
        // ligature.
        Assert.Equal("\uFEE1\uFEFC\uFEB3", shown.Value);

        // Outer spaces are trimmed and the double quote becomes a single one before shaping.
        field.Text = "  \u0628\"\u0627  ";
        Assert.Equal(PersianTextUI.ShapeText("\u0628'\u0627", true), shown.Value);
    }

    [Fact]
    public void Without_an_input_field_it_warns_and_switches_off()
    {
        var host = new HeadlessHost();
        using var log = new LogCapture();
        var obj = new SceneObject("Lonely", null, ui: true);
        var persian = obj.AddComponent<UIPersianInputField>();
        host.Step();
        Assert.False(persian.Enabled);
        Assert.Contains(log.Of(LogLevel.Warning), l => l.Text == "Can't find objects in Lonely");
    }
}
