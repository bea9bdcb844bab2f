/*
 * Opens the small popups and widgets one at a time and checks their answers, labels, rewards and
 * layout. Most tests begin with Services, which runs the loader without a scene and waits for the
 * loading cover to go; two start the whole game because they need its startup or key handling, and
 * the safe area test needs only a bare host. Popups report through a callback given to Setup, and
 * the tests collect the answers in a list, so a missing or repeated answer shows up. xUnit creates
 * a new instance for each case, which gives every case its own data directory and profile.
 */
using System.Numerics;
using Game.Tests.Support;
using Infrastructure;
using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.Screens;

/// <summary>The small screens and widgets around play: pause, last chance, loading, the social button, labels, the safe area.</summary>
public class HudWidgetsTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("hud");

    public void Dispose() => GameRun.Finish(dataDir);

    /// <summary>
    /// The cover can outlast the loader, so this waits for it separately; the popup a test opens is
    /// then not competing with it.
    /// </summary>
    private static HeadlessHost Services(string dataDir)
    {
        var run = GameRun.StartServices(dataDir);
        Assert.True(run.Host.StepUntil(() => Popup_Loading.Instance == null, 10));
        return run.Host;
    }

    /// <summary>
    /// Comparing the whole list checks that each way out answers exactly once, and only the home
    /// button answers true.
    /// </summary>
    [Theory]
    [InlineData("home", true)]
    [InlineData("resume", false)]
    [InlineData("back", false)]
    public void The_pause_popup_closes_and_says_whether_the_player_went_home(string how, bool home)
    {
        var host = Services(dataDir);
        var answers = new List<bool>();
        var pause = GameManager.OpenPopup<Popup_Pause>()!.Setup(answers.Add);
        host.Step(2);
        switch (how)
        {
            case "home": pause.homeButton!.Press(); break;
            case "resume": pause.resumeButton!.Press(); break;
            default: pause.Back(); break;
        }
        // Leaves time for the popup to finish closing before the answer and the empty popup slot
        // are checked.
        host.StepSeconds(1.5);
        Assert.Equal(new[] { home }, answers);
        Assert.Null(GameManager.CurrentPopup);
    }

    /// <summary>
    /// Uses the whole game so that Escape travels through its normal key handling instead of a
    /// direct call to Back.
    /// </summary>
    [Fact]
    public void The_back_key_on_the_pause_popup_resumes()
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        Assert.True(host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null && Popup_Loading.Instance == null, 15));
        var answers = new List<bool>();
        GameManager.OpenPopup<Popup_Pause>()!.Setup(answers.Add);
        host.Step(2);
        host.PressKey(Key.Escape);
        host.StepSeconds(1.5);
        Assert.Equal(new[] { false }, answers);
        Assert.Null(GameManager.CurrentPopup);
        // The popup must use up the key press; the same press must not also ask the program to
        // quit.
        Assert.False(host.World.QuitRequested);
        host.World.Quit();
    }

    /// <summary>
    /// Pressing the advert button only locks it and stops its particles. The answer comes from
    /// Close, and the first call wins: true followed by false reports just true.
    /// </summary>
    [Fact]
    public void The_last_chance_popup_greys_its_advert_button_on_click_and_answers_once()
    {
        var host = Services(dataDir);
        var answers = new List<bool>();
        var prelose = GameManager.OpenPopup<Popup_Prelose>()!.Setup(answers.Add);
        host.Step(2);
        var ad = prelose.adButton!;
        ad.button!.Press();
        Assert.Equal((false, false), (ad.canvasGroup!.Interactable, ad.canvasGroup.BlocksRaycasts));
        // The length check matters because All is true for an empty array.
        Assert.True(ad.particles.Length > 0 && ad.particles.All(p => !p.IsPlaying));
        Assert.Empty(answers);

        prelose.Close(true);
        prelose.Close(false);
        host.StepSeconds(1.5);
        Assert.Equal(new[] { true }, answers);

        var second = GameManager.OpenPopup<Popup_Prelose>()!.Setup(answers.Add);
        host.Step(2);
        second.nothankButton!.Press();
        host.StepSeconds(1.5);
        // The list still holds the first popup's answer, so the second popup adds exactly one
        // false.
        Assert.Equal(new[] { true, false }, answers);
        Assert.Null(GameManager.CurrentPopup);
    }

    [Fact]
    public void A_loader_finishing_after_five_seconds_hides_the_cover_about_a_tenth_of_a_second_later()
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        // Added before the first step, while the loader still has its postload work ahead. The 5
        // second delay goes past the cover's minimum display time, so only the short pause after
        // loading decides when the cover goes.
        Infrastructure.Loader.AddPostloadAction(60, () => TaskEx.DelayInSeconds(5f));
        Assert.True(host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 10));
        float loaded = Time.RealtimeSinceStartup;
        Assert.True(loaded >= 5f);
        Assert.NotNull(Popup_Loading.Instance);
        Assert.True(host.StepUntil(() => Popup_Loading.Instance == null, 2));
        // The margin around 0.1 s allows for the clock moving in whole steps.
        Assert.InRange(Time.RealtimeSinceStartup - loaded, 0.09f, 0.15f);
        host.World.Quit();
    }

    /// <summary>
    /// Builds the widget on its own canvas and activates it only after the label template and
    /// buttons are set. With oneButton the same button fills both roles, so the code that hides one
    /// and shows the other must not end up hiding it.
    /// </summary>
    private UiInstagramButton Social(bool oneButton)
    {
        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Social", canvas.Transform, ui: true);
        o.SetActive(false);
        var label = new SceneObject("Label", o.Transform, ui: true).AddComponent<Text>();
        label.Value = "Follow us: +{0}";
        var get = new SceneObject("Get", o.Transform, ui: true).AddComponent<Button>();
        var show = oneButton ? get : new SceneObject("Show", o.Transform, ui: true).AddComponent<Button>();
        var social = o.AddComponent<UiInstagramButton>();
        social.rewardLabel = label;
        social.getRewardButton = get;
        social.justShowInstaButton = show;
        o.SetActive(true);
        return social;
    }

    /// <summary>
    /// The first press pays 300 and sets the profile flag. Later visits, by method or by the plain
    /// button, find the flag set and pay nothing, and so does a widget created afterwards.
    /// </summary>
    [Fact]
    public void The_social_page_grants_its_reward_once_and_then_only_the_plain_button_shows()
    {
        var host = Services(dataDir);
        var social = Social(oneButton: false);
        host.Step();
        Assert.Equal("Follow us: +300", social.rewardLabel!.Value);
        Assert.Equal((true, false), (social.getRewardButton!.SceneObject.ActiveSelf, social.justShowInstaButton!.SceneObject.ActiveSelf));

        int coins = Profile.Coins;
        social.getRewardButton.Press();
        Assert.Equal(coins + 300, Profile.Coins);
        Assert.True(Profile.Instagram);
        Assert.Equal((false, true), (social.getRewardButton.SceneObject.ActiveSelf, social.justShowInstaButton.SceneObject.ActiveSelf));
        social.OpenInstagramPage();
        social.justShowInstaButton.Press();
        Assert.Equal(coins + 300, Profile.Coins);

        // One button for both: it stays, and the reward is not granted again.
        var single = Social(oneButton: true);
        host.Step();
        single.OpenInstagramPage();
        Assert.True(single.getRewardButton!.SceneObject.ActiveSelf);
        Assert.Equal(coins + 300, Profile.Coins);
    }

    /// <summary>
    /// Gem and Key rewards go to their own balances and Coin to the coins. The text "lots" cannot
    /// be read as a number, so 10 is granted instead.
    /// </summary>
    [Theory]
    [InlineData("Gem", "7", 7)]
    [InlineData("Coin", "lots", 10)]
    [InlineData("Key", "2", 2)]
    public void The_social_reward_goes_to_its_currency_and_a_value_that_is_not_a_number_counts_10(string type, string value, int amount)
    {
        var host = Services(dataDir);
        // Set before the widget exists, so it works with this reward from the start.
        Zem.Config.Rewards.instagram = new RewardModel { type = type, value = value };
        int before = type switch { "Gem" => Profile.Gems, "Key" => Profile.Keys, _ => Profile.Coins };
        var social = Social(oneButton: true);
        host.Step();
        social.OpenInstagramPage();
        int after = type switch { "Gem" => Profile.Gems, "Key" => Profile.Keys, _ => Profile.Coins };
        Assert.Equal(amount, after - before);
    }

    [Fact]
    public void Level_labels_show_the_level_and_the_next_and_the_tutorial_holder_goes_once_the_tutorial_is_done()
    {
        var host = Services(dataDir);
        Zem.PlayInfo.level.number = 6;
        var o = new SceneObject("Progress", null, ui: true);
        o.SetActive(false);
        var view = o.AddComponent<UiLevelProgressView>();
        view.currLevelText = new SceneObject("Curr", o.Transform, ui: true).AddComponent<Text>();
        view.nextLevelText = new SceneObject("Next", o.Transform, ui: true).AddComponent<Text>();
        o.SetActive(true);
        host.Step();
        Assert.Equal(("6", "7"), (view.currLevelText.Value, view.nextLevelText.Value));

        var holder = new SceneObject("Tutorial").AddComponent<TutorialLogic>();
        host.Step();
        Assert.Same(holder, TutorialLogic.Instance);
        Zem.Profile.Tutorial.tutorialFinished = true;
        new SceneObject("Tutorial2").AddComponent<TutorialLogic>();
        // Two holders were created and one must be left; the check does not say which of them that
        // is.
        host.Step(2);
        Assert.Single(host.World.FindObjectsOfType<TutorialLogic>());
    }

    /// <summary>
    /// The anchors are the safe rectangle divided by the screen size. For the second case 40 / 960
    /// = 0.0416667 and (40 + 880) / 960 = 0.9583333; for the third 27 / 540 = 0.05 and (27 + 486) /
    /// 540 = 0.95.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 540, 960, 0, 0, 1, 1)]
    [InlineData(0, 40, 540, 880, 0, 0.0416667f, 1, 0.9583333f)]
    [InlineData(27, 0, 486, 960, 0.05f, 0, 0.95f, 1)]
    public void SafeArea_sets_the_anchors_to_the_safe_part_of_the_screen(float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        var host = new HeadlessHost();
        // The screen size and safe area must be set before the component is added, because the
        // anchors are checked straight afterwards without a step.
        Screen.SetSize(540, 960);
        Screen.SafeArea = new Rect(x, y, w, h);
        var o = new SceneObject("Safe", null, ui: true);
        o.AddComponent<SafeArea>();
        var rect = (RectTransform)o.Transform;
        Assert.Equal(minX, rect.AnchorMin.X, 4);
        Assert.Equal(minY, rect.AnchorMin.Y, 4);
        Assert.Equal(maxX, rect.AnchorMax.X, 4);
        Assert.Equal(maxY, rect.AnchorMax.Y, 4);
        host.World.Quit();
    }

    [Fact]
    public void Every_button_of_an_opened_screen_clicks_with_the_game_sound()
    {
        var host = Services(dataDir);
        var confirm = GameManager.OpenPopup<Popup_Confirm>()!;
        host.Step();
        // Passing true includes buttons on inactive objects, which may be shown later and need the
        // sound as well.
        var buttons = confirm.SceneObject.GetComponentsInChildren<Button>(true);
        // Without this the next check would pass for a popup that has no buttons.
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.NotNull(b.GetComponent<UiButtonSound>()));
        Assert.NotNull(Zem.Factory.Sounds.buttonClick);
    }
}
