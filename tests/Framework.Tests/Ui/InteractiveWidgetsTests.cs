/*
 * Drives UI widgets in a headless host and checks the state they reach after clicks, drags,
 * scrolling and elapsed time. Canvas and Ui build a small scene; a test then adds and configures a
 * component, steps the host where the component has to start, and acts through direct calls or
 * InputFeed. Dragable and At serve the drag tests. xUnit creates a new instance of the class for
 * each test case, so the host is not shared between cases.
 */
using System.Numerics;
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Ui;

public class InteractiveWidgetsTests
{
    private readonly HeadlessHost host = new();

    private static SceneObject Canvas()
    {
        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    private static SceneObject Ui(string name, Transform parent, Vector2 size)
    {
        var o = new SceneObject(name, parent, ui: true);
        ((RectTransform)o.Transform).SizeDelta = size;
        return o;
    }

    [Fact]
    public void A_juicy_button_dims_through_its_group_stops_its_sparkles_and_restarts_them_from_time_0()
    {
        var canvas = Canvas();
        var o = Ui("Juicy", canvas.Transform, new Vector2(200, 80));
        // Inactive while components are added, so they first run at SetActive(true) with colours,
        // group and emitter in place.
        o.SetActive(false);
        var button = o.AddComponent<Button>();
        button.Colors = button.Colors with { DisabledColor = new Color(0.8f, 0.8f, 0.8f, 0.4f) };
        var group = o.AddComponent<CanvasGroup>();
        var sparkles = Ui("Sparkles", o.Transform, new Vector2(200, 80));
        sparkles.AddComponent<UiParticleRenderer>();
        var emitter = sparkles.AddComponent<UiParticleEmitter>();
        // A lifetime of 100 seconds outlasts the frames stepped here, so only emission can change
        // the particle count.
        emitter.startLifetime = 100f;
        var juicy = o.AddComponent<UiJuicyButton>();
        juicy.Reset();
        int clicks = 0;
        juicy.OnClick.AddListener(() => clicks++);
        o.SetActive(true);
        host.Step();

        // The disabled alpha of 0.4 now sits in the juicy button and the button's own is 1, so the
        // two do not multiply when the group dims.
        Assert.Equal(0.4f, juicy.disabledColorAlpha);
        Assert.Equal(1f, button.Colors.DisabledColor.A);
        Assert.True(emitter.IsPlaying);
        button.Press();
        Assert.Equal(1, clicks);

        juicy.SetInteractable(false);
        var renderer = sparkles.GetComponent<UiParticleRenderer>()!;
        int flying = renderer.particles.Count;
        Assert.True(flying > 0);
        Assert.Equal((false, false, false, 0.4f), (emitter.IsPlaying, group.Interactable, group.BlocksRaycasts, group.Alpha));
        Assert.True(button.Interactable);
        host.Step(10);
        // Stopped without clearing: what flies flies on, nothing new comes.
        Assert.Equal(flying, renderer.particles.Count);

        juicy.SetInteractable(true);
        Assert.Equal((true, true, true, 1f), (emitter.IsPlaying, group.Interactable, group.BlocksRaycasts, group.Alpha));
        host.Step();
        // The restart keeps the particles still in flight and adds exactly one in its first frame.
        Assert.Equal(flying + 1, renderer.particles.Count);

        juicy.SetText("Go");
        Assert.Null(juicy.caption);
        juicy.SetActive(false);
        Assert.False(o.ActiveSelf);
    }

    /// <summary>
    /// Runs configure before the host step, so snap or bound settings are in place when the
    /// component starts. The returned list keeps filling as states are raised.
    /// </summary>
    private (UIDragable drag, List<UIDragable.State> states) Dragable(Action<UIDragable> configure)
    {
        var canvas = Canvas();
        var board = Ui("Board", canvas.Transform, new Vector2(540, 960));
        var piece = Ui("Piece", board.Transform, new Vector2(40, 40));
        var drag = piece.AddComponent<UIDragable>();
        configure(drag);
        var states = new List<UIDragable.State>();
        drag.OnStateChanged = states.Add;
        host.Step();
        return (drag, states);
    }

    /// <summary>
    /// 270 and 480 are half of the 540 by 960 board, so x and y are offsets from its centre, where
    /// the piece starts. Delta is constant and does not match the move.
    /// </summary>
    private static PointerEventData At(float x, float y) => new() { Position = new Vector2(270 + x, 480 + y), Delta = new Vector2(1, 0) };

    /// <summary>
    /// The offset is divided by 50, rounded and multiplied back: 74 gives 1.48, so 50; 75 gives
    /// 1.5, so 2 steps or 100; 125 gives 2.5, also 2 steps; -25 gives -0.5, so 0.
    /// </summary>
    [Theory]
    [InlineData(74f, 50f)]
    [InlineData(75f, 100f)]
    [InlineData(125f, 100f)]
    [InlineData(-25f, 0f)]
    public void A_drag_snaps_each_axis_to_the_grid_with_halves_to_the_even_multiple(float pointer, float landed)
    {
        var (drag, states) = Dragable(d => d.snap = new UIDragable.Snap { activated = true, threshold = new Vector2(50, 50) });
        drag.OnBeginDrag(At(0, 0));
        drag.OnDrag(At(pointer, 0));
        Assert.Equal(new Vector2(landed, 0), drag.Position);
        Assert.True(drag.IsDragging);
        drag.OnEndDrag(At(pointer, 0));
        Assert.False(drag.IsDragging);
        Assert.Equal(new[] { UIDragable.State.StartDrag, UIDragable.State.Dragging, UIDragable.State.EndDrag }, states);
    }

    [Fact]
    public void A_bounded_drag_moves_only_between_its_limits_and_a_cancel_ends_it_at_the_next_move()
    {
        // Equal y limits lock the vertical axis: pointer offsets of 80 and -300 both leave y at 0,
        // while x is clamped to -100..100.
        var (drag, states) = Dragable(d => d.bound = new UIDragable.Bound { activated = true, min = new Vector2(-100, 0), max = new Vector2(100, 0) });
        drag.OnBeginDrag(At(0, 0));
        drag.OnDrag(At(250, 80));
        Assert.Equal(new Vector2(100, 0), drag.Position);
        drag.OnDrag(At(-30, -300));
        Assert.Equal(new Vector2(-30, 0), drag.Position);
        drag.OnDrag(At(-400, 0));
        Assert.Equal(new Vector2(-100, 0), drag.Position);

        drag.IsFreezed = true;
        drag.OnDrag(At(50, 0));
        Assert.Equal(new Vector2(-100, 0), drag.Position);
        drag.IsFreezed = false;

        // CancelDrag is static and only leaves a request. The drag lasts until the next OnDrag,
        // which raises EndDrag and clears PointerDrag on the event.
        UIDragable.CancelDrag();
        Assert.True(drag.IsDragging);
        var next = At(10, 0);
        drag.OnDrag(next);
        Assert.False(drag.IsDragging);
        Assert.Null(next.PointerDrag);
        Assert.Equal(UIDragable.State.EndDrag, states[^1]);
        // A cancel with nothing dragged is not kept for the next drag.
        UIDragable.CancelDrag();
        // Had the idle cancel been kept, this drag would end at its first move with EndDrag as
        // last state.
        drag.OnBeginDrag(At(0, 0));
        drag.OnDrag(At(20, 0));
        Assert.Equal(UIDragable.State.Dragging, states[^1]);
    }

    /// <summary>
    /// The ratio value / max is held within 0 and 1: 5 / 10 gives 100 of 200, 15 / 10 stops at 200,
    /// -3 / 10 at 0. A max of 0 shows a full bar.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 100f)]
    [InlineData(15f, 10f, 200f)]
    [InlineData(-3f, 10f, 0f)]
    [InlineData(1f, 0f, 200f)]
    public void A_progress_bar_is_as_wide_as_its_value_of_the_full_width(float value, float max, float width)
    {
        var bar = Ui("Bar", Canvas().Transform, new Vector2(200, 20)).AddComponent<UIProgressBar>();
        bar.Set(value, max);
        Assert.Equal(width, bar.rectTransform!.Rect.Width, 3);
        Assert.Equal(200f, bar.initwidth);
    }

    /// <summary>
    /// The field of view counts as half the horizontal angle: m00 is 1 / tan(fov) and m11 is m00
    /// times the aspect. At 30 degrees and 500 by 1000 that is 1.732 and 0.866.
    /// </summary>
    [Theory]
    // field of view, window, and the projection's first two diagonal elements
    [InlineData(45f, 540, 960, 1f, 0.5625f)]
    [InlineData(45f, 1080, 1920, 1f, 0.5625f)]
    [InlineData(45f, 1000, 1000, 1f, 1f)]
    [InlineData(30f, 500, 1000, 1.732051f, 0.866025f)]
    [InlineData(60f, 1920, 1080, 0.577350f, 1.026400f)]
    public void Fit_to_width_fixes_the_horizontal_view_by_the_field_of_view_and_lets_the_height_follow_the_window(float fov, int width, int height, float m00, float m11)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.SceneObject.AddComponent<FitToWidthProjection>();
        host.Step();

        float aspect = (float)width / height;
        float tv = cam.TanHalfVertical(aspect);
        Assert.Equal(m00, 1f / (tv * aspect), 4);
        Assert.Equal(m11, 1f / tv, 4);
        // A point on the edge of the horizontal view lands on the window's right edge, whatever its shape.
        float edge = 10f * MathF.Tan(fov * MathF.PI / 180f);
        Assert.Equal(width, cam.WorldToScreenPoint(new Vector3(edge, 0, 10), width, height).X, 1);
        Assert.Equal(height, cam.WorldToScreenPoint(new Vector3(0, edge / aspect, 10), width, height).Y, 1);
    }

    [Fact]
    public void Fit_to_width_uses_the_camera_it_is_given_and_switches_itself_off_without_one()
    {
        var other = new SceneObject("Other").AddComponent<Camera>();
        other.FieldOfView = 45f;
        // This object has no camera of its own and relies on currCamera; the lone one has neither,
        // so it is disabled during the step.
        var given = new SceneObject("Given").AddComponent<FitToWidthProjection>();
        given.currCamera = other;
        var lone = new SceneObject("Lone").AddComponent<FitToWidthProjection>();
        host.Step();
        Assert.Equal(1f, other.FixedTanHalfWidth!.Value, 5);
        Assert.False(lone.Enabled);
        Assert.True(given.Enabled);
    }

    [Fact]
    public void The_scroll_optimiser_keeps_only_rows_overlapping_the_viewport_switched_on()
    {
        var canvas = Canvas();
        var viewport = Ui("Viewport", canvas.Transform, new Vector2(300, 200));
        var content = Ui("Content", viewport.Transform, new Vector2(300, 1000));
        var contentRect = (RectTransform)content.Transform;
        // With top-centre anchors and pivots, row i covers 100 * i to 100 * i + 100 below the
        // content's top, and raising the content's y scrolls down.
        contentRect.AnchorMin = contentRect.AnchorMax = contentRect.Pivot = new Vector2(0.5f, 1f);
        var rows = new List<SceneObject>();
        for (int i = 0; i < 10; i++)
        {
            var row = Ui("Row" + i, content.Transform, new Vector2(300, 100));
            var r = (RectTransform)row.Transform;
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 1f);
            r.AnchoredPosition = new Vector2(0, -100 * i);
            // While manageChild is on, the optimiser switches this first child and leaves the row
            // itself active.
            Ui("Cell", row.Transform, new Vector2(10, 10));
            rows.Add(row);
        }
        var optimizer = content.AddComponent<UIScrollOptimizer>();
        host.Step();
        bool[] Shown() => rows.Select(r => r.Transform.GetChild(0).SceneObject.ActiveSelf).ToArray();
        // Content at 0: rows 0 and 1 fill the 200-high viewport; row 2 starts at its bottom edge.
        Assert.Equal(new[] { true, true, false, false, false, false, false, false, false, false }, Shown());
        Assert.All(rows, r => Assert.True(r.ActiveSelf));

        // The viewport now covers 450 to 650 of the content, which overlaps row 4 (400 to 500),
        // row 5 and row 6 (600 to 700).
        contentRect.AnchoredPosition = new Vector2(0, 450);
        host.StepSeconds(0.3);
        Assert.Equal(new[] { false, false, false, false, true, true, true, false, false, false }, Shown());

        // With manageChild off the rows themselves are switched. The extra 100 brings in row 7
        // (700 to 800) but not row 3 (300 to 400).
        optimizer.manageChild = false;
        optimizer.extraOffset = new Vector2(0, 100);
        optimizer.UpdateRows();
        Assert.Equal(new[] { false, false, false, false, true, true, true, true, false, false }, rows.Select(r => r.ActiveSelf).ToArray());
    }

    [Fact]
    public void A_ping_pong_colour_animation_of_length_2_goes_there_and_back_in_four_seconds()
    {
        var glow = Ui("Glow", Canvas().Transform, new Vector2(10, 10));
        glow.SetActive(false);
        var image = glow.AddComponent<Image>();
        var anim = glow.AddComponent<OldUIColorAnimation>();
        anim.randomTime = false;
        anim.length = 2f;
        anim.gradient = new Gradient(
            new[] { new GradientColorKey(new Color(0, 0, 0), 0), new GradientColorKey(new Color(1, 1, 1), 1) },
            new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(1, 1) });
        glow.SetActive(true);
        // Sixteenths of a second add up exactly, so the turn falls on a frame.
        host.FrameTime = 1.0 / 16;
        // After 1 second the time is 1 of 2, so the black to white gradient gives 0.5. The time
        // turns at 2 and is back at 0 after 4 seconds.
        host.StepSeconds(1);
        Assert.Equal(1f, anim.CurrentTime, 2);
        Assert.Equal(0.5f, image.Color.R, 1);
        host.StepSeconds(1);
        Assert.Equal(2f, anim.CurrentTime, 2);
        host.StepSeconds(2);
        Assert.Equal(0f, anim.CurrentTime, 2);
        host.StepSeconds(0.5);
        Assert.Equal(0.5f, anim.CurrentTime, 2);

        // Once holds at the end instead of turning: 0.5 plus 3 seconds stops at 2. CopyMode.A
        // leaves red, green and blue as set by hand.
        anim.wrapMode = OldUIColorAnimation.Wrap.Once;
        anim.copyMode = OldUIColorAnimation.CopyMode.A;
        image.Color = new Color(0.2f, 0.3f, 0.4f, 1f);
        host.StepSeconds(3);
        Assert.Equal(2f, anim.CurrentTime, 2);
        Assert.Equal((0.2f, 0.3f, 0.4f), (image.Color.R, image.Color.G, image.Color.B));
    }

    [Fact]
    public void A_touch_area_raises_down_in_the_first_frame_hold_once_then_up_on_release()
    {
        var canvas = Canvas();
        var area = Ui("Area", canvas.Transform, new Vector2(540, 960));
        area.AddComponent<Image>().RaycastTarget = true;
        var pad = area.AddComponent<UiPlayerControllerBase>();
        var seen = new List<UiPlayerControllerBase.State>();
        pad.onStateChanged = seen.Add;
        host.Step();

        InputFeed.PointerMove(new Vector2(100, 100));
        InputFeed.PointerDown(new Vector2(100, 100));
        host.Step();
        Assert.Equal(new[] { UiPlayerControllerBase.State.Down }, seen);
        // The pointer rests in this frame and moves in the next, yet the two frames together raise
        // a single Hold.
        host.Step();
        InputFeed.PointerMove(new Vector2(130, 90));
        host.Step();
        Assert.Equal(new[] { UiPlayerControllerBase.State.Down, UiPlayerControllerBase.State.Hold }, seen);
        Assert.Equal(new Vector2(30, -10), pad.delta);
        InputFeed.PointerUp(new Vector2(130, 90));
        host.Step();
        Assert.Equal(UiPlayerControllerBase.State.Up, seen[^1]);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void ButtonEx_SetText_writes_the_first_label_and_answers_the_button()
    {
        var b = Ui("B", Canvas().Transform, new Vector2(10, 10)).AddComponent<Button>();
        var label = Ui("L", b.Transform, new Vector2(10, 10)).AddComponent<Text>();
        // SetText hands back its own button, so calls can be chained. It is an extension method,
        // so a null button gives null instead of throwing.
        Assert.Same(b, b.SetText("LATER"));
        Assert.Equal("LATER", label.Value);
        Assert.Null(((Button?)null).SetText("x"));
    }
}
