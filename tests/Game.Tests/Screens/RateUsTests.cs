/*
 * Drives the rate-us flow on a host that runs only the services, without starting the game itself.
 * One test moves Profile.Level through the milestones and records which levels make RateUs.Trigger
 * open the popup; the others open it through Open and follow its buttons. The chosen stars travel
 * from a star button to RateUs.CurrentRate, and sending then decides whether a RateDialog appears.
 * RateUs, Profile and GameManager keep this state in statics, so each step builds on the one
 * before.
 */
using Game.Tests.Support;
using Infrastructure;
using Kolvex;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Game.Tests.Screens;

/// <summary>The rate-us flow: its milestones, the stars, and the hand-over to the rating dialog.</summary>
public class RateUsTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("rateus");
    /// <summary>
    /// Created with the test instance, before any service starts, so the line logged by the rating
    /// dialog is caught.
    /// </summary>
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        GameRun.Finish(dataDir);
    }

    /// <summary>A screen whose name says "Main", as the trigger expects of the main state.</summary>
    private sealed class State_MainFake : GameState { }

    /// <summary>
    /// The trigger is given the component, but the scene object's name "State_Main" is what marks
    /// it as a main screen.
    /// </summary>
    private static GameState MainScreen() => new SceneObject("State_Main").AddComponent<State_MainFake>();

    [Fact]
    public void The_trigger_asks_at_levels_2_4_8_12_16_only_on_a_main_screen_and_never_after_two_stars()
    {
        var run = GameRun.StartServices(dataDir);
        var host = run.Host;
        // The loading popup must be gone first, or CurrentPopup could still be that one when the
        // trigger is checked.
        Assert.True(host.StepUntil(() => Popup_Loading.Instance == null, 10));
        var asked = new List<int>();
        var main = MainScreen();
        // Same component type as the main screen, so the object's name is the difference that
        // keeps the trigger quiet.
        var other = new SceneObject("Popup_Other").AddComponent<State_MainFake>();
        // Levels between milestones are included to show that they stay silent: 5 follows the
        // question at 4, and 9 follows the one at 8.
        foreach (int level in new[] { 1, 2, 3, 4, 5, 8, 9, 12, 16 })
        {
            Profile.Level = level;
            // The wrong screen is tried first at each level; if it used up the milestone, the call
            // with the main screen would no longer ask.
            RateUs.Trigger(other);
            Assert.IsNotType<Popup_RateUs>(GameManager.CurrentPopup);
            RateUs.Trigger(main);
            if (GameManager.CurrentPopup is Popup_RateUs popup)
            {
                asked.Add(level);
                GameManager.ClosePopup(popup);
                // Gives the closed popup time to go away before the next level is tried.
                host.StepSeconds(1.5);
            }
        }
        Assert.Equal(new[] { 2, 4, 8, 12, 16 }, asked);
        // After the question at 16 the next milestone is four levels on, which is the level used
        // below.
        Assert.Equal(20, RateUs.NextLevel);

        // One star keeps asking; two stop it for good.
        Profile.Level = 20;
        RateUs.CurrentRate = 1;
        RateUs.Trigger(main);
        Assert.IsType<Popup_RateUs>(GameManager.CurrentPopup);
        GameManager.ClosePopup(true);
        host.StepSeconds(1.5);
        Profile.Level = 40;
        RateUs.CurrentRate = 2;
        RateUs.Trigger(main);
        Assert.IsNotType<Popup_RateUs>(GameManager.CurrentPopup);
    }

    /// <summary>
    /// Binds the rating dialog itself because StartServices is used here, then opens the popup
    /// through RateUs without needing a milestone.
    /// </summary>
    private static Popup_RateUs Open(HeadlessHost host)
    {
        // The program binds the desktop's rating dialog at start.
        Tarvolin.RateApp = new DesktopRateApp();
        Assert.True(host.StepUntil(() => Popup_Loading.Instance == null, 10));
        RateUs.TestRateUs();
        host.Step(3);
        return Assert.IsType<Popup_RateUs>(GameManager.CurrentPopup);
    }

    private static bool[] Lit(Popup_RateUs popup) => popup.stars.Select(s => s.ActiveSelf).ToArray();

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    public void Sending_closes_the_popup_and_three_stars_or_more_ask_for_the_rating_dialog(int stars, bool dialog)
    {
        var run = GameRun.StartServices(dataDir);
        var host = run.Host;
        var popup = Open(host);
        Assert.Equal(5, popup.stars.Length);
        Assert.Equal(new bool[5], Lit(popup));
        Assert.False(popup.sendButton!.SceneObject.ActiveSelf);

        // The star buttons of the template call SetRate with their number.
        var starButton = popup.SceneObject.Transform.Find($"Panel/Stars/Star{stars}")!.SceneObject.GetComponent<Button>()!;
        starButton.Press();
        Assert.Equal(stars, RateUs.CurrentRate);
        // The stars fill from the left up to the chosen one: 3 gives true, true, true, false,
        // false.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < stars).ToArray(), Lit(popup));
        Assert.True(popup.sendButton.SceneObject.ActiveSelf);
        Assert.Equal("LATER", popup.closeButton!.GetComponentInChildren<Text>()!.Value);

        popup.sendButton.Press();
        host.StepSeconds(1.5);
        Assert.Null(GameManager.CurrentPopup);
        // Two stars only close the popup; three or five also leave a rating dialog open, whose
        // button is pressed below.
        Assert.Equal(dialog, RateDialog.Current != null);
        if (!dialog) return;
        RateDialog.Current!.RateButton.Press();
        host.Step(2);
        Assert.Contains(log.Lines, l => l.Text == "Show RateUs : True");
    }

    [Fact]
    public void Closing_without_choosing_leaves_no_stars_so_the_next_milestone_asks_again()
    {
        var run = GameRun.StartServices(dataDir);
        var host = run.Host;
        var popup = Open(host);
        popup.closeButton!.Press();
        host.StepSeconds(1.5);
        Assert.Null(GameManager.CurrentPopup);
        Assert.Equal(0, RateUs.CurrentRate);
        Assert.Null(RateDialog.Current);

        // Set from NextLevel rather than a literal, so the test holds whatever milestone comes
        // next.
        Profile.Level = RateUs.NextLevel;
        RateUs.Trigger(MainScreen());
        Assert.IsType<Popup_RateUs>(GameManager.CurrentPopup);
    }
}
