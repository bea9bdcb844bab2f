using System.Numerics;
using Kolvex.Engine;

namespace Engine.Tests.UI;

public class LayoutTests
{
    // anchorMin, anchorMax, pivot, anchored position, size delta → rectangle in canvas units (x, y, w, h)
    // on the 1080 x 1920 canvas of a 540 x 960 screen and on the 1080 x 2400 canvas of a 1080 x 2400 screen.
    public static TheoryData<float[], float[], float[]> Cases => new()
    {
        // centred box
        { new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 200, 100 }, new float[] { 440, 910, 200, 100 }, new float[] { 440, 1150, 200, 100 } },
        // stretched over the parent
        { new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0 }, new float[] { 0, 0, 1080, 1920 }, new float[] { 0, 0, 1080, 2400 } },
        // top-left corner, pivot top-left, inset
        { new float[] { 0, 1, 0, 1, 0, 1, 20, -30, 100, 50 }, new float[] { 20, 1840, 100, 50 }, new float[] { 20, 2320, 100, 50 } },
        // bottom-right corner, pivot bottom-right
        { new float[] { 1, 0, 1, 0, 1, 0, -10, 10, 50, 50 }, new float[] { 1020, 10, 50, 50 }, new float[] { 1020, 10, 50, 50 } },
        // horizontal stretch with 20 margins, centred vertically, pivot at the bottom
        { new float[] { 0, .5f, 1, .5f, .5f, 0, 0, 0, -40, 100 }, new float[] { 20, 960, 1040, 100 }, new float[] { 20, 1200, 1040, 100 } },
        // top band: 10% of the height at the top
        { new float[] { 0, .9f, 1, 1, .5f, .5f, 0, 0, 0, 0 }, new float[] { 0, 1728, 1080, 192 }, new float[] { 0, 2160, 1080, 240 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_and_pivot_place_the_rectangle_on_both_screens(float[] setup, float[] onSmall, float[] onTall)
    {
        var host = UiScene.Host();
        var canvas = UiScene.Canvas();
        var rt = UiScene.Rect("E", canvas.Transform, new(setup[0], setup[1]), new(setup[2], setup[3]), new(setup[4], setup[5]),
            new(setup[6], setup[7]), new(setup[8], setup[9]));

        AssertRect(onSmall, rt.ScreenRect, 0.5f);
        Screen.SetSize(1080, 2400);
        AssertRect(onTall, rt.ScreenRect, 1f);
    }

    private static void AssertRect(float[] unitsRect, Rect screen, float scale)
    {
        Assert.Equal(unitsRect[0] * scale, screen.X, 2);
        Assert.Equal(unitsRect[1] * scale, screen.Y, 2);
        Assert.Equal(unitsRect[2] * scale, screen.Width, 2);
        Assert.Equal(unitsRect[3] * scale, screen.Height, 2);
    }

    [Fact]
    public void Nested_rectangles_follow_their_parent_when_it_resizes()
    {
        var host = UiScene.Host();
        var canvas = UiScene.Canvas();
        var panel = UiScene.Box("Panel", canvas.Transform, 0, 0, 400, 400);
        var child = UiScene.Rect("Child", panel, new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(50, 50));
        Assert.Equal(new Vector2(200, 200), new Vector2(child.LocalPosition.X + 10, child.LocalPosition.Y + 10));

        panel.SizeDelta = new Vector2(600, 200);
        var r = child.ScreenRect; // panel centre at screen (270, 480), 0.5 px per unit
        Assert.Equal(270 + (300 - 10 - 50) * 0.5f, r.X, 2);
        Assert.Equal(480 + (100 - 10 - 50) * 0.5f, r.Y, 2);
    }

    [Fact]
    public void Offsets_size_with_anchors_and_direct_moves_keep_the_model_consistent()
    {
        var host = UiScene.Host();
        var canvas = UiScene.Canvas();
        var rt = UiScene.Fill("Stretch", canvas.Transform);
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Rect(-520, -930, 1040, 1860), rt.Rect);
        Assert.Equal(new Vector2(-10, -10), rt.AnchoredPosition);

        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 500);
        Assert.Equal(500, rt.Rect.Width, 3);
        Assert.Equal(new Vector2(500 - 1080, -60), rt.SizeDelta);

        // Moving through the plain transform moves the anchored position.
        var box = UiScene.Rect("Box", canvas.Transform, new(0, 0), new(0, 0), new(0, 0), Vector2.Zero, new(100, 100));
        box.LocalPosition = new Vector3(-440, -860, 0); // 100, 100 from the canvas's lower-left corner
        Assert.Equal(new Vector2(100, 100), box.AnchoredPosition);
        Assert.Equal(new Rect(50, 50, 50, 50), box.ScreenRect);

        // Re-parenting without keeping the world position keeps the anchored position.
        var other = UiScene.Rect("Other", canvas.Transform, new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(500, 500));
        box.SetParent(other, worldPositionStays: false);
        Assert.Equal(new Vector2(100, 100), box.AnchoredPosition);
        Assert.Equal(new Rect(540 - 250 + 50, 960 - 250 + 50, 50, 50), box.ScreenRect);
    }

    [Fact]
    public void Ui_objects_get_rectangle_transforms_and_canvases_fill_the_screen()
    {
        var host = UiScene.Host();
        Assert.IsType<RectTransform>(new SceneObject("ui", null, ui: true).Transform);
        Assert.IsNotType<RectTransform>(new SceneObject("plain").Transform);

        var plain = new SceneObject("Late canvas");
        var c = plain.AddComponent<Canvas>();
        Assert.IsType<RectTransform>(plain.Transform);
        Assert.Equal(new Rect(0, 0, 540, 960), c.RectTransform.ScreenRect);
        Assert.Equal(new Vector2(540, 960), c.RectTransform.Rect.Size);
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710678f)]
    [InlineData(2160, 1920, 0.5f, 1.41421356f)]
    public void Canvas_scaler_blends_width_and_height_on_a_log_scale(int w, int h, float match, float expected)
    {
        var host = UiScene.Host(w, h);
        var canvas = UiScene.Canvas();
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(w / expected, canvas.RectTransform.Rect.Width, 1);
        Assert.Equal(new Rect(0, 0, w, h), canvas.RectTransform.ScreenRect);
    }

    [Fact]
    public void Screen_points_convert_to_local_points_and_back()
    {
        var host = UiScene.Host();
        var canvas = UiScene.Canvas();
        var rt = UiScene.Rect("E", canvas.Transform, new(0, 0), new(0, 0), new(0, 0), new(100, 200), new(400, 300));
        // Lower-left corner at screen (50, 100), 0.5 px per unit.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(150, 150), null, out var local));
        Assert.Equal(new Vector2(200, 100), local);
        Assert.Equal(new Vector2(150, 150), RectTransformUtility.LocalPointToScreenPoint(rt, local));
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(51, 101)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(49, 101)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(100, 251)));

        // A quarter turn about the pivot: the rectangle now extends leftwards from it.
        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(40, 110)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(60, 110)));
    }

    private sealed class ResizeCounter : Behaviour, IRectTransformResizeHandler
    {
        public int Told;
        public void OnRectTransformDimensionsChange() => Told++;
    }

    // Frames with nothing changed leave the layout alone; each kind of change below must still reach the
    // rectangles by the next frame, read through the plain transform (which does not resolve on its own).
    // The canvas sits at the screen centre (270, 480) at half scale until the scaler is changed.
    public static TheoryData<string> Changes => new() { "scaler", "rect moved", "parent resized", "added", "reparented" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_quiet_frames_is_laid_out_by_the_next_frame(string change)
    {
        var host = UiScene.Host();
        var canvas = UiScene.Canvas();
        var panel = UiScene.Fill("Panel", canvas.Transform);
        var other = UiScene.Box("Other", canvas.Transform, 200, 0, 100, 100);
        var corner = UiScene.Rect("Corner", panel, new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(50, 50));
        var stretched = UiScene.Fill("Stretched", panel).SceneObject.AddComponent<ResizeCounter>();
        host.Step(3);
        int toldBefore = stretched.Told;

        Vector3 expected;
        switch (change)
        {
            case "scaler":
                // Only bumps the layout: nothing is resolved until the frame does it.
                canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(540, 960);
                expected = new Vector3(540, 960, 0);
                break;
            case "rect moved":
                panel.AnchoredPosition = new Vector2(10, 20);
                expected = new Vector3(545, 970, 0);
                break;
            case "parent resized":
                panel.OffsetMax = new Vector2(-100, -100);
                expected = new Vector3(490, 910, 0);
                break;
            case "added":
                corner = UiScene.Rect("Late", panel, new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(50, 50));
                expected = new Vector3(540, 960, 0);
                break;
            default:
                corner.SetParent(other, worldPositionStays: false);
                expected = new Vector3(395, 505, 0);
                break;
        }
        host.Step();
        Assert.Equal(expected, corner.Position);
        if (change is "scaler" or "parent resized") Assert.True(stretched.Told > toldBefore);
    }

    [Fact]
    public void Setting_a_value_it_already_has_lays_a_new_rectangle_out_at_once_and_moves_nothing_else()
    {
        var host = UiScene.Host();
        var canvas = UiScene.Canvas();
        var panel = UiScene.Rect("Panel", canvas.Transform, new(0.5f), new(0.5f), Vector2.Zero, Vector2.Zero, new(400, 200));
        host.Step();
        // Every value below is the default, so no setter changes anything; the child still takes its place.
        var child = (RectTransform)new SceneObject("Child", panel, ui: true).Transform;
        child.AnchorMin = new Vector2(0.5f);
        child.AnchoredPosition = Vector2.Zero;
        Assert.Equal(new Vector3(200, 100, 0), child.LocalPosition);

        var before = panel.Position;
        panel.LocalScale = Vector3.One;
        panel.AnchoredPosition = Vector2.Zero;
        host.Step();
        Assert.Equal(before, panel.Position);
        Assert.Equal(new Vector3(200, 100, 0), child.LocalPosition);
    }
}
