/*
 * Drives sliders, input fields, scroll views and toggles through simulated pointer, wheel and
 * keyboard input, and checks both their values and the rectangles or graphics they control. Each
 * test starts a host, builds its widget under a fresh canvas by hand, and then lets the host play
 * input frame by frame. Pointer positions are screen pixels, while rectangles are set in canvas
 * units at half scale, so UiScene.At or the arithmetic in a comment links the two. The helpers
 * Field and List assemble the larger widgets.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Dragging_a_slider_sets_its_value_and_places_fill_and_handle()
    {
        var host = UiScene.Host();
        var canvas = UiScene.Canvas();
        var root = UiScene.Box("Slider", canvas.Transform, 0, 0, 800, 60);
        root.SceneObject.AddComponent<Image>();
        var fillArea = UiScene.Fill("Fill Area", root);
        var fill = UiScene.Fill("Fill", fillArea);
        fill.SceneObject.AddComponent<Image>();
        var handleArea = UiScene.Fill("Handle Area", root);
        // Only the 40 of the size delta gives the handle its width: the slider moves both
        // horizontal anchors to the value, so nothing is left of the stretch.
        var handle = UiScene.Rect("Handle", handleArea, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(40, 0));
        handle.SceneObject.AddComponent<Image>();
        var slider = root.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // Slider spans canvas x -400..400, i.e. screen 70..470.
        host.Drag(new Vector2(170, 480), new Vector2(370, 480), frames: 4);
        // (370 - 70) / 400 = 0.75 of the way along, times the range of 10. The press at 170 gives
        // 0.25 in the same way, hence 2.5 as the first value reported.
        Assert.Equal(7.5f, slider.Value, 3);
        Assert.Equal(0.75f, fill.AnchorMax.X, 3);
        Assert.Equal(0.75f, handle.AnchorMin.X, 3);
        // Three quarters along the 800 units is canvas x 200, so the handle is centred on screen x
        // 370, right under the pointer.
        Assert.Equal(270 + 200 * 0.5f, handle.ScreenRect.Center.X, 1);
        Assert.Equal(2.5f, seen[0], 3);   // the press itself sets the value
        Assert.Equal(7.5f, seen[^1], 3);

        slider.WholeNumbers = true;
        host.Drag(new Vector2(100, 480), new Vector2(0, 480), frames: 2);  // past the left end
        Assert.Equal(0, slider.Value);
        // Values set from code are clamped to the range as well, and the fill follows at once
        // without a frame in between.
        slider.Value = 42;
        Assert.Equal(10, slider.Value);
        Assert.Equal(1f, fill.AnchorMax.X);

        slider.Interactable = false;
        host.Drag(new Vector2(170, 480), new Vector2(200, 480), frames: 2);
        Assert.Equal(10, slider.Value);
    }

    /// <summary>
    /// Builds a 600 x 100 field at the parent's centre with separate texts for the content and the
    /// placeholder. The caller sets content type, limit and listeners afterwards.
    /// </summary>
    private static InputField Field(Transform parent, out Text shown, out Text placeholder)
    {
        var rt = UiScene.Box("Field", parent, 0, 0, 600, 100);
        rt.SceneObject.AddComponent<Image>();
        shown = UiScene.Fill("Text", rt).SceneObject.AddComponent<Text>();
        placeholder = UiScene.Fill("Placeholder", rt).SceneObject.AddComponent<Text>();
        placeholder.Value = "Enter a name...";
        var field = rt.SceneObject.AddComponent<InputField>();
        field.TextComponent = shown;
        field.Placeholder = placeholder;
        return field;
    }

    [Fact]
    public void An_input_field_takes_focus_on_click_and_edits_from_the_keyboard()
    {
        var host = UiScene.Host();
        var canvas = UiScene.Canvas();
        var field = Field(canvas.Transform, out var shown, out var placeholder);
        field.ContentType = ContentType.IntegerNumber;
        field.CharacterLimit = 4;
        string? ended = null;
        var changes = new List<string>();
        field.OnEndEdit.AddListener(t => ended = t);
        field.OnValueChanged.AddListener(changes.Add);
        // One frame lets the field bring its placeholder in line with the empty text.
        host.Step();
        Assert.True(placeholder.Enabled);

        host.Type("12");                       // not focused yet: nothing happens
        Assert.Equal("", field.Text);

        host.Click(UiScene.At(0, 0));
        Assert.True(field.IsFocused);
        Assert.Same(field.SceneObject, EventSystem.Current.Selected);
        // The minus is accepted at the start, "a" and "." are dropped, and "-123" fills the limit
        // of four, so the remaining 456 is lost.
        host.Type("-1a2.3456");
        Assert.Equal("-123", field.Text);      // letters and points dropped, limit of four
        Assert.Equal("-123", shown.Value);
        Assert.False(placeholder.Enabled);

        host.PressKey(Key.Backspace);
        Assert.Equal("-12", field.Text);
        Assert.Equal("-12", changes[^1]);
        // Return closes the edit: the end listener gets the final text, and both focus and the
        // event system's selection are given up.
        host.PressKey(Key.Return);
        Assert.False(field.IsFocused);
        Assert.Equal("-12", ended);
        Assert.Null(EventSystem.Current.Selected);

        // Clicking elsewhere also ends an edit.
        host.Click(UiScene.At(0, 0));
        // Cleared so that the value checked below can only come from the click outside, not from
        // the earlier Return.
        ended = null;
        // Canvas y 600 is far above the field, which reaches only from -50 to 50.
        host.Click(UiScene.At(0, 600));
        Assert.False(field.IsFocused);
        Assert.Equal("-12", ended);

        field.ContentType = ContentType.DecimalNumber;
        // Text assigned from code passes through the same filter: the second point and the "x" go,
        // and the four characters left just meet the limit.
        field.Text = "3.1.4x";
        Assert.Equal("3.14", field.Text);
    }

    /// <summary>
    /// The content hangs from the top edge of the viewport, so its anchored y is the distance
    /// scrolled: 0 at the top and 1200 - 400 = 800 at the end. Each button adds its row number to
    /// the clicks list.
    /// </summary>
    private static ScrollRect List(Transform canvas, out RectTransform content, out List<int> clicks)
    {
        // A 400 x 400 viewport with a 400 x 1200 column of six 200-high buttons, top aligned.
        var view = UiScene.Box("Scroll View", canvas, 0, 0, 400, 400);
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<Mask>();
        content = UiScene.Rect("Content", view, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 1200));
        // A lambda cannot capture an out parameter, so the listeners fill this local list, which
        // is handed out below.
        var got = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            // The loop variable is shared by all passes; without a copy each button would report
            // 6.
            int n = i;
            var row = UiScene.Rect("Row" + i, content, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -200 * i), new(0, 200));
            row.SceneObject.AddComponent<Image>();
            row.SceneObject.AddComponent<Button>().OnClick.AddListener(() => got.Add(n));
        }
        clicks = got;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        return scroll;
    }

    [Fact]
    public void A_scroll_view_clips_its_rows_to_the_viewport_for_drawing_and_clicks()
    {
        var host = UiScene.Host();
        var canvas = UiScene.Canvas();
        var scroll = List(canvas.Transform, out var content, out var clicks);
        host.Step();

        // Row 2 lies just below the viewport (canvas y -200..-400): drawn clipped, not clickable.
        var row2 = UiDrawList.Current.Items.First(i => i.Graphic.SceneObject.Name == "Row2");
        Assert.True(row2.Clipped);
        // The 400-unit viewport is 200 pixels wide and high around the screen centre (270, 480).
        Assert.Equal(new Rect(170, 380, 200, 200), row2.ClipRect);
        Assert.False(row2.ClipRect.Overlaps(row2.ScreenBounds));
        host.Click(UiScene.At(0, -300));
        Assert.Empty(clicks);
        // Canvas y 100 lies in row 0, which covers 0 to 200 while the list is at its top.
        host.Click(UiScene.At(0, 100));
        Assert.Equal(new[] { 0 }, clicks);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // The wheel moves the content and stops at the end.
        host.Scroll(UiScene.At(0, 0), -5);   // towards the user: further down the list
        // Five wheel steps give 150 units, 30 each; the next hundred would give 3000 and are held
        // at 800.
        Assert.Equal(150, content.AnchoredPosition.Y, 2);
        host.Scroll(UiScene.At(0, 0), -100);
        Assert.Equal(800, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        // Dragging scrolls back up; the row under the finger is not clicked by the drag.
        scroll.Inertia = false;
        host.Drag(UiScene.At(0, 0), UiScene.At(0, -400), frames: 8);
        Assert.Equal(400, content.AnchoredPosition.Y, 2);
        Assert.Equal(new[] { 0 }, clicks);

        scroll.VerticalNormalizedPosition = 1;
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void An_elastic_scroll_view_springs_back_after_being_pulled_past_its_end()
    {
        var host = UiScene.Host();
        var canvas = UiScene.Canvas();
        var scroll = List(canvas.Transform, out var content, out _);
        scroll.MovementType = MovementType.Elastic;
        scroll.Inertia = false;

        // The pointer is fed by hand rather than through host.Drag, because the position must be
        // read while the finger is still down.
        InputFeed.PointerDown(UiScene.At(0, 0));
        host.Step();
        for (int i = 1; i <= 4; i++) { InputFeed.PointerMove(UiScene.At(0, -100 * i)); host.Step(); }
        float pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -399, -1);       // past the top, but less than the finger moved
        InputFeed.PointerUp(UiScene.At(0, -400));
        host.StepSeconds(1);
        // With inertia off, the way back to 0 comes from the elastic spring alone.
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        var host = UiScene.Host();
        var canvas = UiScene.Canvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        Toggle Make(string name, float x)
        {
            var rt = UiScene.Box(name, canvas.Transform, x, 0, 100, 100);
            rt.SceneObject.AddComponent<Image>();
            var check = UiScene.Fill("Check", rt).SceneObject.AddComponent<Image>();
            // The check covers the whole toggle, so it is taken out of hit testing and the click
            // lands on the toggle's own image.
            check.RaycastTarget = false;
            var t = rt.SceneObject.AddComponent<Toggle>();
            t.Graphic = check;
            // Switched off before it joins the group, so the rule that one stays on does not yet
            // apply.
            t.IsOn = false;
            t.Group = group;
            return t;
        }
        var a = Make("A", -200);
        var b = Make("B", 200);
        host.Click(UiScene.At(-200, 0));
        Assert.True(a.IsOn);
        // The check is shown and hidden through its renderer alpha, 1 for on and 0 for off.
        Assert.Equal(1f, a.Graphic!.RendererAlpha);
        host.Click(UiScene.At(200, 0));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.Equal(0f, a.Graphic.RendererAlpha);
        host.Click(UiScene.At(200, 0));       // the only one on stays on
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        host.Click(UiScene.At(200, 0));
        Assert.False(b.IsOn);
    }
}
