/*
 * Checks how UiShowHide elements fade, move and scale in and out, and what wait Hide reports to
 * its caller. A test builds elements with Element, calls Show or Hide, and steps the host in
 * frames of 0.02 seconds. The element list and the presets are static, so the constructor clears
 * the one and replaces the other before each test, and Dispose drops the test preset afterwards.
 */
using System.Numerics;
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Ui;

public class ShowHideTests : IDisposable
{
    private readonly HeadlessHost host = new() { FrameTime = 0.02 };

    public ShowHideTests()
    {
        UiShowHide.all.Clear();
        // The linear curve makes the position at a given time easy to work out: half the time is
        // half the way.
        UiShowHideConfig.Replace(new UiShowHideConfig
        {
            configs =
            {
                new UiShowHideConfig.State { id = 7, delay = 0.3f, direction = new Vector3(0, 1, 0), alpha = 0.5f, curve = AnimationCurve.Linear(0, 0, 1, 1) },
            },
        });
    }

    public void Dispose() => UiShowHideConfig.Replace(null);

    /// <summary>
    /// The position and configs are set before AddComponent, because the element takes its resting
    /// place and applies its hidden look as it is added, without a host step.
    /// </summary>
    private static (UiShowHide element, CanvasGroup group, RectTransform rect) Element(
        Transform? parent = null, UiShowHide.Config? start = null, UiShowHide.Config? hide = null, int startId = 0)
    {
        var o = new SceneObject("element", parent, ui: true);
        var group = o.AddComponent<CanvasGroup>();
        var rect = (RectTransform)o.Transform;
        rect.AnchoredPosition = new Vector2(10, 20);
        var e = new UiShowHide { startConfig = start ?? new(), hideConfig = hide ?? new(), startConfigId = startId };
        o.AddComponent(e);
        return (e, group, rect);
    }

    [Fact]
    public void With_defaults_an_element_fades_in_over_one_second_and_out_again_even_with_time_stopped()
    {
        var (e, group, _) = Element();
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        // The fade must run on unscaled time to get anywhere from here on.
        Time.TimeScale = 0;
        e.Show();
        host.StepSeconds(0.5);
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        Assert.True(group.BlocksRaycasts);
        host.StepSeconds(0.6);
        Assert.Equal(1f, group.Alpha);

        // The reported wait is shorter than the fade out: 0.5 is returned, while the alpha is
        // checked only after 1.1 seconds.
        Assert.Equal(0.5f, e.Hide());
        Assert.False(group.BlocksRaycasts);
        host.StepSeconds(1.1);
        Assert.Equal(0f, group.Alpha);
        Time.TimeScale = 1;
    }

    [Fact]
    public void Hide_of_a_never_shown_element_and_a_second_show_change_nothing()
    {
        var (e, group, _) = Element(start: new UiShowHide.Config { delay = 0.2f });
        Assert.Equal(0f, e.Hide());
        e.Show();
        host.StepSeconds(0.5);
        float progress = e.Progress;
        // If a second Show started over, progress would fall back instead of growing.
        e.Show();
        host.Step();
        Assert.True(e.Progress > progress);
        Assert.True(e.IsShowing);
        Assert.True(group.Alpha > 0);
    }

    [Fact]
    public void HideAll_returns_the_longest_wait_of_the_elements_under_the_parent()
    {
        var root = new SceneObject("screen", null, ui: true);
        var other = Element(); // not under the screen
        foreach (var d in new[] { 0f, 0.2f, 0.4f })
            Element(root.Transform, hide: new UiShowHide.Config { delay = d });
        // A delay of 3 would dominate the result if this element were counted. Without it the
        // longest wait is 0.4 plus the basic 0.5, so 0.9.
        other.element.hideConfig.delay = 3;
        UiShowHide.ShowAll(root.Transform);
        other.element.Show();
        host.StepSeconds(1.2);
        Assert.Equal(0.9f, UiShowHide.HideAll(root.Transform), 4);
        Assert.True(other.element.IsShowing);
        Assert.Equal(0f, UiShowHide.HideAll(new SceneObject("empty").Transform));
    }

    [Fact]
    public void A_preset_adds_its_delay_and_replaces_the_motion()
    {
        var (e, group, rect) = Element(start: new UiShowHide.Config { delay = 0.1f }, startId: 7);
        // Hidden before showing: 600 below its place, at the preset's opacity.
        Assert.Equal(new Vector2(10, 20 - 600), rect.AnchoredPosition);
        Assert.Equal(0.5f, group.Alpha);
        e.Show();
        // The delays add up to 0.1 + 0.3 = 0.4, so nothing has moved at 0.38. Half a second into
        // the motion the element is near -580 + 300 = -280.
        host.StepSeconds(0.38);
        Assert.Equal(new Vector2(10, -580), rect.AnchoredPosition);
        host.StepSeconds(0.04);
        host.StepSeconds(0.5);
        Assert.InRange(rect.AnchoredPosition.Y, -320f, -260f); // linear, half-way up
        host.StepSeconds(0.6);
        Assert.Equal(new Vector2(10, 20), rect.AnchoredPosition);
    }

    [Fact]
    public void A_hide_during_a_pending_show_cancels_it_and_starts_from_the_hidden_look()
    {
        var (e, group, _) = Element(start: new UiShowHide.Config { delay = 0.5f });
        e.Show();
        host.StepSeconds(0.2);
        Assert.Equal(0.5f, e.Hide());
        // Two seconds outlast the 0.5 delay and the fade, so a show that was not cancelled would
        // be visible by now.
        host.StepSeconds(2);
        Assert.False(e.IsShowing);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
    }

    [Fact]
    public void An_overshooting_curve_overshoots_motion_and_scale_but_not_opacity()
    {
        var overshoot = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1.5f), new Keyframe(1, 1));
        var (e, group, rect) = Element(start: new UiShowHide.Config { curve = overshoot, direction = new Vector3(1, 0, 0), scale = Vector3.Zero });
        e.Show();
        host.Step(); // the show step starts the motion
        // Progress counts time, not the curve's value. At half time the curve gives 1.5, which
        // carries position and scale past their targets while the alpha stops at 1.
        Assert.True(host.StepUntil(() => e.Progress >= 0.5f, 2));
        Assert.True(rect.AnchoredPosition.X > 10, "moves past its place");
        Assert.True(rect.LocalScale.X > 1, "grows past its size");
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void The_shipped_presets_load_with_unique_positive_ids()
    {
        // Drops the constructor's preset, so Instance loads the shipped ones. Ids must be above 0
        // because 0 finds no preset.
        UiShowHideConfig.Replace(null);
        var configs = UiShowHideConfig.Instance.configs;
        Assert.NotEmpty(configs);
        Assert.All(configs, c => Assert.True(c.id > 0));
        Assert.Equal(configs.Count, configs.Select(c => c.id).Distinct().Count());
        Assert.Null(UiShowHideConfig.GetStateById(0, null));
        Assert.Null(UiShowHideConfig.GetStateById(9999, null));
    }
}
