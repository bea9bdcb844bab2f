/*
 * Checks where pointer input ends up when buttons, popups, canvas groups, overlapping canvases and
 * a shielded overlay compete for it. Each test builds its scene with UiScene, feeds input through
 * HeadlessHost or straight into InputFeed, steps frames, and then reads click counters, the
 * EventSystem's hits or the UiDrawList. The host has to come first, because it sets the 540 x 960
 * screen that UiScene.At assumes when it turns canvas units into pixels. Input put into InputFeed
 * takes effect when the host steps, so the number of steps between events is part of what is
 * tested.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Engine.Tests.UI;

public class EventRoutingTests
{
    [Fact]
    public void A_button_under_a_popup_gets_no_click_but_one_beside_it_does()
    {
        var host = UiScene.Host();
        var canvas = UiScene.Canvas();
        int under = 0, popupOk = 0;
        // Under reaches 500 units sideways and 900 up and down, the popup 300 each way, and Ok
        // covers y -250 to -150. So (0, 100) meets the bare popup panel, and (0, 600) is past the
        // popup but still on Under.
        UiScene.Button("Under", canvas.Transform, 0, 0, 1000, 1800, () => under++);
        var popup = UiScene.Box("Popup", canvas.Transform, 0, 0, 600, 600);
        popup.SceneObject.AddComponent<Image>();
        UiScene.Button("Ok", popup, 0, -200, 200, 100, () => popupOk++);

        host.Click(UiScene.At(0, 100));       // popup panel, over the big button
        Assert.Equal(0, under);
        host.Click(UiScene.At(0, -200));      // the popup's own button
        Assert.Equal(1, popupOk);
        host.Click(UiScene.At(0, 600));       // outside the popup
        Assert.Equal(1, under);
        Assert.Equal(1, popupOk);
    }

    [Fact]
    public void Hidden_groups_block_the_pointer_only_while_they_block_raycasts()
    {
        var host = UiScene.Host();
        var canvas = UiScene.Canvas();
        int clicks = 0;
        UiScene.Button("Under", canvas.Transform, 0, 0, 400, 400, () => clicks++);
        var cover = UiScene.Box("Cover", canvas.Transform, 0, 0, 800, 800);
        cover.SceneObject.AddComponent<Image>();
        var group = cover.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;

        host.Click(UiScene.At(0, 0));
        Assert.Equal(0, clicks);
        // Fully transparent, the cover is still the front hit, because it is a later sibling and
        // larger than the button.
        Assert.Equal("Cover", EventSystem.Current.PointerHits[0].SceneObject!.Name);
        // Item 0 is the button's image and item 1 the cover's: alpha 0 leaves the item in the draw
        // list with a transparent colour.
        Assert.Equal(0f, UiDrawList.Current.Items[1].Color.A);

        group.BlocksRaycasts = false;
        host.Click(UiScene.At(0, 0));
        Assert.Equal(1, clicks);
        Assert.True(EventSystem.Current.IsPointerOverUi);
        // The cover has left the hit list altogether, so the button is the one hit remaining and
        // the pointer still counts as over the UI.
        Assert.Single(EventSystem.Current.PointerHits);

        // A non-interactable group is still hit but its buttons do not react.
        group.BlocksRaycasts = true;
        // Adding 10 tells the two buttons apart: a leak to Under would give 2, a reaction of Inner
        // 11.
        var inner = UiScene.Button("Inner", cover, 0, 0, 100, 100, () => clicks += 10);
        group.Interactable = false;
        host.Click(UiScene.At(0, 0));
        Assert.Equal(1, clicks);
        Assert.Equal("Inner", EventSystem.Current.PointerHits[0].SceneObject!.Name);
        Assert.False(EventSystem.Current.PointerHits[0].Interactable);
    }

    [Fact]
    public void Disabled_buttons_show_the_disabled_tint_and_enabled_ones_fade_back()
    {
        var host = UiScene.Host();
        var canvas = UiScene.Canvas();
        var b = UiScene.Button("B", canvas.Transform, 0, 0, 200, 100, () => { });
        var image = b.GetComponent<Image>()!;
        image.Color = new Color(1, 0.5f, 0.25f, 1);
        host.Step();
        // The normal tint leaves the image's own colour as it is, which is why later checks can
        // use image.Color as the untinted value.
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), image.DrawColor);

        b.Interactable = false;
        // The tint fades over several frames, so the colour is read after 0.2 seconds, when it has
        // reached its target.
        host.StepSeconds(0.2);
        var expected = image.Color * b.Colors.DisabledColor;
        AssertColor(expected, image.DrawColor);
        Assert.Equal(SelectionState.Disabled, b.CurrentState);

        // Through a group as well.
        b.Interactable = true;
        host.StepSeconds(0.2);
        AssertColor(image.Color, image.DrawColor);
        // The button's own Interactable stays true here, so the disabled tint can come from the
        // group alone.
        b.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        host.StepSeconds(0.2);
        AssertColor(expected, image.DrawColor);

        // Hovering an interactable button highlights it.
        b.GetComponent<CanvasGroup>()!.Interactable = true;
        host.MovePointer(UiScene.At(0, 0));
        host.StepSeconds(0.2);
        Assert.Equal(SelectionState.Highlighted, b.CurrentState);
        AssertColor(image.Color * b.Colors.HighlightedColor, image.DrawColor);
    }

    /// <summary>
    /// Compares each channel to three decimals, since a faded colour and a multiplied one need not
    /// agree to the last bit.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_button()
    {
        var host = UiScene.Host();
        var canvas = UiScene.Canvas();
        int a = 0, b = 0;
        UiScene.Button("A", canvas.Transform, -300, 0, 200, 200, () => a++);
        UiScene.Button("B", canvas.Transform, 300, 0, 200, 200, () => b++);

        // A covers x -400 to -200 and B 200 to 400, so the press is on A and the release on B, and
        // neither may count it.
        InputFeed.PointerDown(UiScene.At(-300, 0));
        host.Step();
        InputFeed.PointerMove(UiScene.At(300, 0));
        host.Step();
        InputFeed.PointerUp(UiScene.At(300, 0));
        host.Step();
        Assert.Equal((0, 0), (a, b));

        // Pressing inside and wandering within the same button still clicks.
        InputFeed.PointerDown(UiScene.At(-350, 0));
        host.Step();
        InputFeed.PointerUp(UiScene.At(-250, 50));
        host.Step();
        // Both points lie in A. The pointer went 50 by 25 pixels, more than the drag threshold,
        // and the click still counts.
        Assert.Equal((1, 0), (a, b));
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_still_a_click()
    {
        var host = UiScene.Host();
        var canvas = UiScene.Canvas();
        int clicks = 0;
        UiScene.Button("B", canvas.Transform, 0, 0, 200, 200, () => clicks++);
        host.Step();

        InputFeed.PointerMove(UiScene.At(0, 0));
        InputFeed.PointerDown(UiScene.At(0, 0));
        InputFeed.PointerUp(UiScene.At(0, 0));
        host.Step();
        // Press and release arrived together, but this frame shows just the press; the release is
        // kept for the next one, so game code polling Input sees the button held for a frame.
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.False(Input.GetMouseButtonUp(0));
        Assert.Equal(0, clicks);
        host.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(1, clicks);
        // The release flag lasts one frame, and a further step must not repeat the click.
        host.Step();
        Assert.False(Input.GetMouseButtonUp(0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Canvases_draw_and_take_hits_by_sorting_order_then_hierarchy()
    {
        var host = UiScene.Host();
        // Top is created before Bottom, so creation order alone would put it underneath; its
        // sorting order has to win.
        var top = UiScene.Canvas("Top", sortingOrder: 5);
        var bottom = UiScene.Canvas("Bottom", sortingOrder: 0);
        int topClicks = 0, bottomClicks = 0;
        UiScene.Button("OnTop", top.Transform, 0, 0, 300, 300, () => topClicks++);
        UiScene.Button("Below", bottom.Transform, 0, 0, 300, 300, () => bottomClicks++);
        var later = UiScene.Box("LaterSibling", bottom.Transform, 600, 0, 100, 100);
        later.SceneObject.AddComponent<Image>();

        // A nested canvas that sorts on its own lifts its subtree above "Top".
        var nestedRt = UiScene.Fill("Nested", bottom.Transform);
        var nested = nestedRt.SceneObject.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 10;
        // Overlay and LaterSibling stand clear of the centre, so the click at the origin decides
        // between OnTop and Below alone.
        var overlay = UiScene.Box("Overlay", nestedRt, -400, 0, 100, 100);
        overlay.SceneObject.AddComponent<Image>();

        host.Step();
        var names = UiDrawList.Current.Items.Select(i => i.Graphic.SceneObject.Name).ToList();
        // Items run from back to front: order 0 in hierarchy order, then 5, then 10 for the nested
        // canvas, although that one is a child of Bottom.
        Assert.Equal(new[] { "Below", "LaterSibling", "OnTop", "Overlay" }, names);

        host.Click(UiScene.At(0, 0));
        Assert.Equal((1, 0), (topClicks, bottomClicks));
    }

    /// <summary>
    /// Records the order of pointer callbacks as words, to be compared as one list.
    /// </summary>
    private sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Log = new();
        public Vector2 Total;
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        /// <summary>
        /// Consecutive drag calls make one entry, so the log doesn't depend on the frame count,
        /// while Total sums every delta. Log[^1] needs an earlier entry, which "down" and "begin"
        /// provide.
        /// </summary>
        public void OnDrag(PointerEventData e) { Total += e.Delta; if (Log[^1] != "drag") Log.Add("drag"); }
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
    }

    [Fact]
    public void Drags_start_past_the_threshold_and_bubble_to_a_parent_handler()
    {
        var host = UiScene.Host();
        var canvas = UiScene.Canvas();
        var panel = UiScene.Box("Panel", canvas.Transform, 0, 0, 800, 800);
        var probe = panel.SceneObject.AddComponent<DragProbe>();
        // The icon has the image that takes the hit but no handler, and the panel has the handler
        // but no image, so whatever the probe logs has bubbled up from the icon.
        var icon = UiScene.Box("Icon", panel, 0, 0, 100, 100);
        icon.SceneObject.AddComponent<Image>();

        InputFeed.PointerDown(UiScene.At(0, 0));
        host.Step();
        InputFeed.PointerMove(UiScene.At(0, 0) + new Vector2(5, 0)); // under the 10 px threshold
        host.Step();
        Assert.Equal(new[] { "down" }, probe.Log);
        InputFeed.PointerUp(UiScene.At(0, 0) + new Vector2(5, 0));
        host.Step();

        host.Drag(UiScene.At(0, 0), UiScene.At(0, 0) + new Vector2(60, 0), frames: 6);
        // The first "down" and "up" belong to the short press, which never became a drag. In the
        // real drag, "up" comes before "end".
        Assert.Equal(new[] { "down", "up", "down", "begin", "drag", "up", "end" }, probe.Log);
        // The deltas add up to the whole path, so the distance covered before the drag began is
        // not lost.
        Assert.Equal(60, probe.Total.X, 2);
    }

    /// <summary>A full-screen overlay over everything, marked as such.</summary>
    private static SceneObject ShieldedOverlay()
    {
        // Sorting order 100 puts it above the test's canvas at 0, and the backdrop image gives
        // every screen point something to hit.
        var overlay = UiScene.Canvas("Overlay", 100);
        UiScene.Fill("Backdrop", overlay.Transform).SceneObject.AddComponent<Image>();
        overlay.SceneObject.AddComponent<PointerShield>();
        return overlay.SceneObject;
    }

    [Fact]
    public void A_click_that_closes_an_overlay_or_comes_as_it_goes_never_reaches_what_lay_under_it()
    {
        var host = UiScene.Host();
        var canvas = UiScene.Canvas();
        int under = 0;
        UiScene.Button("Under", canvas.Transform, 0, 0, 400, 400, () => under++);

        // Closed by its button (on release), then tapped again where the button was: both taps stop there.
        var overlay = ShieldedOverlay();
        // The lambda captures the variable, not the object, so it destroys whatever overlay refers
        // to when the click runs; here that is still the first one.
        UiScene.Button("Close", overlay.Transform, 0, 0, 200, 200, () => EngineObject.Destroy(overlay));
        host.Click(UiScene.At(0, 0));
        Assert.False(overlay.IsAlive);
        // Under is now the one button at this point, yet the tap comes too soon after the overlay
        // went and is held back.
        host.Click(UiScene.At(0, 0));
        Assert.Equal(0, under);
        Assert.True(EventSystem.Current.IsGestureHeldBack);

        // Gone by itself while the finger is down on it: the release clicks nothing either.
        host.StepSeconds(0.5);
        overlay = ShieldedOverlay();
        host.Step();
        InputFeed.PointerDown(UiScene.At(0, 0));
        host.Step();
        Assert.True(EventSystem.Current.IsGestureHeldBack);
        // Destroyed in mid-press. The 0.6 seconds that follow are longer than the pause after
        // which a new tap gets through, so the hold must last as long as the press, not just for a
        // time.
        EngineObject.Destroy(overlay);
        host.StepSeconds(0.6);
        InputFeed.PointerUp(UiScene.At(0, 0));
        host.Step();
        Assert.Equal(0, under);

        // A moment later the game under it answers again, and that tap is the game's own.
        host.StepSeconds(0.5);
        host.Click(UiScene.At(0, 0));
        Assert.Equal(1, under);
        Assert.False(EventSystem.Current.IsGestureHeldBack);
    }
}
