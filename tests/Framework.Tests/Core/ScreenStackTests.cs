/*
 * Tests GameManager's stack of states and popups, with the popup queue and the confirm popup that
 * build on it. Opening a screen creates a copy from a template under StatesPath. Closing takes it
 * off the stack at once, but the object lives on until its hide animation ends, so tests check the
 * stack first and IsAlive only after stepping. RecordingScreen notes which screens received the
 * back key in a static list. The constructor prepares the canvas, the manager and that list for
 * each test.
 */
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Core;

public class ScreenStackTests : IDisposable
{
    /// <summary>
    /// Each Step is 0.05 s, which sets how finely the waits below can be timed.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameTime = 0.05 };
    private readonly LogCapture log = new();
    private readonly Canvas canvas;

    // The test templates hide their panel with a 0.3 s delay, so a closing screen stays 0.8 s.
    private const double HideWait = 0.8;

    public ScreenStackTests()
    {
        // The list is static, so entries from an earlier test would spoil the exact comparisons.
        RecordingScreen.Backs.Clear();
        // Points at the test templates; the confirm test switches to the program's own folder.
        GameManager.StatesPath = "Test/States/";
        var canvasObject = new SceneObject("Canvas", null, ui: true);
        canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GameCanvas>();
        new SceneObject("Game").AddComponent<GameManager>();
    }

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Down and up each get a frame of their own, so the release is seen and the next call counts
    /// as a new press.
    /// </summary>
    private void PressBack()
    {
        InputFeed.KeyDown(Key.Escape);
        host.Step();
        InputFeed.KeyUp(Key.Escape);
        host.Step();
    }

    [Fact]
    public void A_state_opens_from_its_template_under_the_canvas_and_is_replaced_after_its_hide()
    {
        var a = GameManager.OpenState<State_A>();
        Assert.NotNull(a);
        Assert.Same(a, GameManager.CurrentState);
        Assert.Equal("State_A", a!.SceneObject.Name);
        Assert.Same(canvas.Transform, a.Transform.Parent);
        // Lets the opening animation finish, so that the hide time measured below starts from a
        // fully shown screen.
        host.StepSeconds(1.2); // shown

        var again = GameManager.OpenState<State_A>();
        Assert.NotSame(a, again);
        // Opening the same type again replaces the copy; the stack does not grow to two entries.
        Assert.Equal(new[] { typeof(State_A) }, GameManager.TypeStack);
        // 0.65 s into a hide of 0.8 s the old copy must still exist; the next 0.3 s bring it to
        // 0.95 s, past the end.
        host.StepSeconds(HideWait - 0.15);
        Assert.True(a.IsAlive, "the old copy stays while it animates out");
        host.StepSeconds(0.3);
        Assert.False(a.IsAlive);
    }

    [Fact]
    public void Back_on_a_second_state_returns_to_a_fresh_first_one()
    {
        var a = GameManager.OpenState<State_A>()!;
        var b = GameManager.OpenState<State_B>()!;
        // The stack lists the newest type first. It stores types, which is why going back builds a
        // new State_A.
        Assert.Equal(new[] { typeof(State_B), typeof(State_A) }, GameManager.TypeStack);
        var raised = new List<GameState>();
        GameManager.OnBackButton += raised.Add;
        host.StepSeconds(1.2);

        PressBack();
        var a2 = GameManager.CurrentState;
        Assert.IsType<State_A>(a2);
        Assert.NotSame(a, a2);
        Assert.Equal(new[] { typeof(State_A) }, GameManager.TypeStack);
        // The event comes after the switch and carries the state now on top, not the one that was
        // left.
        Assert.Equal(new GameState[] { a2! }, raised);
        host.StepSeconds(HideWait + 0.1);
        Assert.False(b.IsAlive);

        // The only state: nothing closes, the event is still raised.
        PressBack();
        Assert.Same(a2, GameManager.CurrentState);
        Assert.Equal(2, raised.Count);
        Assert.Same(a2, raised[1]);
    }

    [Fact]
    public void Opening_with_reset_leaves_only_the_new_state()
    {
        GameManager.OpenState<State_A>();
        var b = GameManager.OpenState<State_B>(resetStack: true);
        Assert.Equal(new[] { typeof(State_B) }, GameManager.TypeStack);
        // The reset dropped State_A, so there is nothing to go back to and State_B stays.
        b!.Back();
        Assert.Same(b, GameManager.CurrentState);
    }

    [Fact]
    public void Popups_stack_over_the_state_and_the_back_key_reaches_only_the_topmost()
    {
        var state = GameManager.OpenState<State_A>()!;
        var one = GameManager.OpenPopup<Popup_One>()!;
        var two = GameManager.OpenPopup<Popup_Two>()!;
        Assert.Same(two, GameManager.CurrentPopup);
        // Unlike states, popups do not replace what is below them, so the state and the lower
        // popup stay active.
        Assert.True(state.SceneObject.ActiveInHierarchy && one.SceneObject.ActiveInHierarchy);
        host.StepSeconds(1.2);

        PressBack();
        Assert.Equal(new[] { "Popup_Two" }, RecordingScreen.Backs);
        Assert.Equal(new GameState[] { one }, GameManager.Popups);
        // Already out of the popup list but still animating, so list membership and object
        // lifetime must not be confused.
        Assert.True(two.IsAlive);
        host.StepSeconds(HideWait + 0.1);
        Assert.False(two.IsAlive);

        PressBack();
        PressBack();
        // One press, one receiver: each popup takes its own press, and the state gets the key only
        // once no popup is left.
        Assert.Equal(new[] { "Popup_Two", "Popup_One", "State_A" }, RecordingScreen.Backs);
        Assert.Null(GameManager.CurrentPopup);
    }

    [Fact]
    public void Closing_popups_by_reference_one_at_a_time_or_all()
    {
        GameManager.OpenState<State_A>();
        var one = GameManager.OpenPopup<Popup_One>()!;
        var two = GameManager.OpenPopup<Popup_Two>()!;
        var three = GameManager.OpenPopup<Popup_Three>()!;

        Assert.True(GameManager.ClosePopup(two));
        // A popup that has already left the stack gives false, even though its object is still
        // fading out.
        Assert.False(GameManager.ClosePopup(two));
        // A state is not a popup and cannot be closed through this call.
        Assert.False(GameManager.ClosePopup(GameManager.CurrentState));
        Assert.Equal(new GameState[] { three, one }, GameManager.Popups);

        GameManager.OpenPopup<Popup_Two>();
        // The result is the number of popups left, not the number closed: of three open ones the
        // top goes and 2 remain.
        Assert.Equal(2, GameManager.ClosePopup(closeAll: false));
        Assert.Equal(0, GameManager.ClosePopup(closeAll: true));
        Assert.Empty(GameManager.Popups);
        Assert.Equal(0, GameManager.ClosePopup(closeAll: false));
    }

    [Fact]
    public void A_missing_template_is_logged_and_changes_nothing()
    {
        var a = GameManager.OpenState<State_A>();
        // The lookup fails before the stack is touched, so the caller gets null and the current
        // state stays.
        Assert.Null(GameManager.OpenState<State_Missing>());
        Assert.Null(GameManager.OpenPopup<Popup_Missing>());
        Assert.Same(a, GameManager.CurrentState);
        Assert.Equal(new[] { typeof(State_A) }, GameManager.TypeStack);
        Assert.Empty(GameManager.Popups);
        var errors = log.Of(LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Contains("GameManager could not find State_Missing", errors);
        Assert.Contains("game could not find Popup_Missing", errors);
    }

    [Fact]
    public void A_failing_open_handler_is_logged_and_the_others_still_run()
    {
        var opened = new List<string>();
        // Subscribed first on purpose, so that the second handler runs only if the exception is
        // caught per handler.
        GameManager.OnOpenState += _ => throw new InvalidOperationException("handler failed");
        GameManager.OnOpenState += s => opened.Add(s.GetType().Name);
        var p = GameManager.OpenPopup<Popup_One>();
        Assert.NotNull(p);
        // OnOpenState is raised for popups too, not just for states.
        Assert.Equal(new[] { "Popup_One" }, opened);
        Assert.Single(log.Of(LogLevel.Exception));
    }

    [Fact]
    public void A_screen_without_a_ui_root_stays_out_of_the_canvas()
    {
        var w = GameManager.OpenState<State_World>()!;
        Assert.Null(w.Transform.Parent);
    }

    [Fact]
    public void A_screen_closed_while_time_is_stopped_still_goes_after_its_hide()
    {
        var one = GameManager.OpenPopup<Popup_One>()!;
        host.StepSeconds(1.2);
        // Game time stands still from here, so the hide can finish only if it is timed
        // independently of the time scale.
        Time.TimeScale = 0;
        GameManager.ClosePopup(one);
        host.StepSeconds(HideWait + 0.1);
        Assert.False(one.IsAlive);
        // Restores the shared scale for the tests that follow.
        Time.TimeScale = 1;
    }

    [Fact]
    public void Queued_commands_wait_for_popup_free_time()
    {
        var ran = new List<string>();
        var popup = GameManager.OpenPopup<Popup_One>()!;
        PopupQueue.Add(0, () => ran.Add("now"));
        PopupQueue.Add(2, () => ran.Add("later"));
        // Neither command may run while the popup is open, not even the one with a delay of 0.
        host.StepSeconds(1);
        Assert.Empty(ran);
        GameManager.ClosePopup(popup);
        host.Step();
        Assert.Equal(new[] { "now" }, ran);
        // Together with the single step before, 1.95 s have passed without a popup, just short of
        // 2. Had the second under the popup counted, the command would already have run.
        host.StepSeconds(1.9);
        Assert.Single(ran);
        // Brings the popup-free time to 2.15 s, past the delay of 2.
        host.StepSeconds(0.2);
        Assert.Equal(new[] { "now", "later" }, ran);
    }

    [Theory]
    [InlineData("ok", true)]
    [InlineData("cancel", false)]
    [InlineData("back", false)]
    public void The_confirm_popup_asks_and_answers_once_after_leaving_the_stack(string how, bool expected)
    {
        GameManager.StatesPath = "States/";
        var answers = new List<(bool ok, bool stillOpen)>();
        var popup = GameManager.OpenPopup<Popup_Confirm>()!;
        Assert.NotNull(popup);
        // The callback records whether the popup is still listed at the moment of the answer. The
        // expected false means it leaves the stack first, so a handler can open another popup.
        popup.Setup("Are you {0}?", true, true, ok => answers.Add((ok, GameManager.Popups.Contains(popup))))
             .SetText("Are you {0}?", "sure");
        Assert.Equal("Are you sure?", popup.descLabel!.Value);
        host.StepSeconds(1.2);

        // The back key must give the same answer as the cancel button: false.
        if (how == "ok") popup.okButton!.Press();
        else if (how == "cancel") popup.cancelButton!.Press();
        else PressBack();
        popup.okButton!.Press(); // a second answer while it fades out is ignored

        // One entry in total: the later press on OK added nothing and did not change the first
        // answer.
        Assert.Equal(new[] { (expected, false) }, answers);
        Assert.Null(GameManager.CurrentPopup);
    }
}
