/*
 * Checks when the game is held and when it runs, by trying to walk the avatar and comparing game
 * time and positions, not by GamePause's flag alone. Playing brings a run to an open shop with the
 * loading popup gone. ShopMoves then steps the host for about two seconds and returns true for a
 * running shop and false for a held one. The tests open and close popups, take the window's focus
 * away or show an advert, and call ShopMoves after each change.
 */
using System.Numerics;
using Kolvex;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Game.Tests.Screens;

/// <summary>The pause menu, the quit question, and the shop standing still behind menus and while the window is away.</summary>
public class PauseTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("pause");

    public void Dispose() => GameRun.Finish(dataDir);

    /// <summary>
    /// WaitForShop looks at CurrentPopup only. The loading popup is tracked through its own
    /// Instance, so it is waited for separately before a test presses keys.
    /// </summary>
    private static HeadlessHost Playing(GameRun run)
    {
        var host = run.Host;
        GameRun.WaitForShop(host);
        Assert.True(host.StepUntil(() => Popup_Loading.Instance == null, 10));
        return host;
    }

    /// <summary>Where every walker of the shop stands.</summary>
    private static Vector3[] Walkers() =>
        Playground.CurrentShop!.GetComponentsInChildren<NavAgent>(true).Select(a => a.Transform.Position).ToArray();

    /// <summary>
    /// Walks the avatar up and back down with the arrow keys for a second each and says whether anything moved:
    /// game time, and the avatar or the shop's walkers. Running, both; held, neither.
    /// </summary>
    private static (bool time, bool walkers) Moves(HeadlessHost host)
    {
        float before = Time.GameTime;
        // A snapshot of positions, including those of inactive walkers, to be compared with a
        // second one at the end.
        var walkers = Walkers();
        var avatar = Zem.PlayInfo.player.playerController!.Transform;
        var from = avatar.Position;
        InputFeed.KeyDown(Key.UpArrow);
        host.StepSeconds(1);
        InputFeed.KeyUp(Key.UpArrow);
        // Measured between the two walks: a second up and a second down can bring the avatar back
        // to its start, and a comparison made only at the end could then miss the walk.
        bool walked = Vector3.Distance(from, avatar.Position) > 0.5f;
        InputFeed.KeyDown(Key.DownArrow);
        host.StepSeconds(1);
        InputFeed.KeyUp(Key.DownArrow);
        host.Step(2);
        // The walkers are compared exactly, so the smallest shift of one of them counts as
        // movement, as does a change in their number. A held shop gives (false, false).
        return (Time.GameTime > before, walked || !walkers.SequenceEqual(Walkers()));
    }

    /// <summary>
    /// Fails when time and movement disagree, for example when game time stands but a walker still
    /// moves, so the single result speaks for both. Each call uses up over two seconds of host time
    /// and presses arrow keys, which also reach an open popup.
    /// </summary>
    private static bool ShopMoves(HeadlessHost host)
    {
        var moved = Moves(host);
        Assert.Equal(moved.time, moved.walkers);
        return moved.time;
    }

    private static string Label(Button button) => button.GetComponentInChildren<Text>()!.Value;

    [Fact]
    public void Escape_opens_the_pause_menu_and_stops_the_shop_and_escape_again_resumes()
    {
        var run = GameRun.StartGame(dataDir);
        var host = Playing(run);
        // Shows that the avatar can walk from here; without it, a later false could simply mean a
        // blocked path.
        Assert.True(ShopMoves(host));

        host.PressKey(Key.Escape);
        var pause = Assert.IsType<Popup_Pause>(GameManager.CurrentPopup);
        Assert.True(GamePause.Instance.IsPaused);
        Assert.False(ShopMoves(host));
        // The hold leaves the time scale at 1, so code that reads the scale cannot tell from it
        // that the shop is paused.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(new[] { "Resume", "Settings", "Quit" },
            new[] { pause.resumeButton!, pause.settingsButton!, pause.homeButton! }.Select(Label));

        host.PressKey(Key.Escape);
        // The closing popup needs a moment to leave, so CurrentPopup is checked a second later.
        host.StepSeconds(1);
        Assert.Null(GameManager.CurrentPopup);
        Assert.False(GamePause.Instance.IsPaused);
        Assert.True(ShopMoves(host));
        // The second Escape must only resume and never count as a request to quit.
        Assert.False(host.World.QuitRequested);
        host.World.Quit();
    }

    [Fact]
    public void Quit_asks_quit_the_game_keep_playing_goes_back_to_play_and_quit_closes_the_game()
    {
        var run = GameRun.StartGame(dataDir);
        var host = Playing(run);

        host.PressKey(Key.Escape);
        Assert.IsType<Popup_Pause>(GameManager.CurrentPopup).homeButton!.Press();
        host.Step(2);
        var question = Assert.IsType<Popup_Confirm>(GameManager.CurrentPopup);
        Assert.Equal("Quit the game?", question.descLabel!.Value);
        Assert.Equal(("Quit", "Keep playing"), (Label(question.okButton!), Label(question.cancelButton!)));
        // The question is a menu too: the shop still stands while the pause menu fades away beneath it.
        Assert.False(ShopMoves(host));
        // ShopMoves has just let two seconds pass, enough for the pause menu to fade out, so the
        // question is the only popup left.
        Assert.Single(GameManager.Popups);

        question.cancelButton!.Press();
        host.StepSeconds(1);
        Assert.Null(GameManager.CurrentPopup);
        Assert.True(ShopMoves(host));
        Assert.False(host.World.QuitRequested);

        // The back key on the question keeps playing as well.
        host.PressKey(Key.Escape);
        GameManager.CurrentPopup!.GetComponent<Popup_Pause>()!.homeButton!.Press();
        host.Step(2);
        // Escape now goes to the question on top, where it acts like the cancel button.
        host.PressKey(Key.Escape);
        host.StepSeconds(1);
        Assert.Null(GameManager.CurrentPopup);
        Assert.False(host.World.QuitRequested);

        host.PressKey(Key.Escape);
        GameManager.CurrentPopup!.GetComponent<Popup_Pause>()!.homeButton!.Press();
        host.Step(2);
        Assert.IsType<Popup_Confirm>(GameManager.CurrentPopup).okButton!.Press();
        host.Step();
        // The button only raises this request; the world is still there, and the test ends it
        // itself.
        Assert.True(host.World.QuitRequested);
        host.World.Quit();
    }

    [Fact]
    public void Settings_opened_from_the_pause_menu_or_the_hud_hold_the_shop_and_close_back_to_where_they_came_from()
    {
        var run = GameRun.StartGame(dataDir);
        var host = Playing(run);

        host.PressKey(Key.Escape);
        var pause = Assert.IsType<Popup_Pause>(GameManager.CurrentPopup);
        pause.settingsButton!.Press();
        host.StepSeconds(0.5);
        var settings = Assert.IsType<Popup_Settings>(GameManager.CurrentPopup);
        Assert.False(ShopMoves(host));
        host.PressKey(Key.Escape);
        host.StepSeconds(1);
        // The same pause menu instance has waited beneath the settings; it was not closed and
        // opened anew.
        Assert.Same(pause, GameManager.CurrentPopup);
        // The closed settings are destroyed and not kept for reuse, which is why the variable is
        // assigned again further down.
        Assert.False(settings.IsLive());
        Assert.False(ShopMoves(host));
        pause.resumeButton!.Press();
        host.StepSeconds(1);
        Assert.True(ShopMoves(host));

        // The gear on the HUD opens the same settings, which hold the shop just the same.
        var gear = GameManager.CurrentState!.Transform.Find("Hud/SettingsButton")!;
        // A pointer click at the gear's centre, unlike a direct Press, also needs the gear to be
        // reachable on screen.
        host.Click(((RectTransform)gear).ScreenRect.Center);
        host.Step();
        settings = Assert.IsType<Popup_Settings>(GameManager.CurrentPopup);
        Assert.False(ShopMoves(host));
        settings.closeButton!.Press();
        host.StepSeconds(1);
        Assert.Null(GameManager.CurrentPopup);
        Assert.True(ShopMoves(host));
        host.World.Quit();
    }

    [Fact]
    public void Losing_the_focus_opens_the_pause_menu_and_the_shop_waits_for_resume_after_the_focus_comes_back()
    {
        var run = GameRun.StartGame(dataDir);
        var host = Playing(run);

        // Pausing the world stands for the window losing its focus. The host can still be stepped,
        // so ShopMoves works in this state.
        host.World.SetPaused(true);
        host.Step();
        var pause = Assert.IsType<Popup_Pause>(GameManager.CurrentPopup);
        Assert.False(ShopMoves(host));
        host.World.SetPaused(false);
        // The returning focus does not resume by itself, because the pause menu is still open and
        // holds the shop.
        Assert.False(ShopMoves(host));
        Assert.Same(pause, GameManager.CurrentPopup);

        // Away again while already in a menu: no second pause menu.
        host.World.SetPaused(true);
        host.World.SetPaused(false);
        host.Step();
        // The count stays at one: losing the focus again finds a menu already open and adds none.
        Assert.Single(GameManager.Popups);
        pause.resumeButton!.Press();
        host.StepSeconds(1);
        Assert.True(ShopMoves(host));

        // A minimized window during the shop switch holds the shop without a menu over the loading screen.
        GameManager.OpenPopup<Popup_LoadShop>()!.Setup(0, false);
        host.World.SetPaused(true);
        host.Step();
        Assert.IsType<Popup_LoadShop>(GameManager.CurrentPopup);
        // No pause menu was opened here, so the hold comes from the paused world alone and ends
        // below as soon as the focus is back.
        Assert.True(GamePause.Instance.IsPaused);
        host.World.SetPaused(false);
        host.Step();
        Assert.False(GamePause.Instance.IsPaused);
        host.World.Quit();
    }

    [Fact]
    public void An_advert_over_a_paused_shop_counts_down_on_real_time_and_the_shop_stays_held_until_resume()
    {
        var run = GameRun.StartGame(dataDir);
        var host = Playing(run);
        AdvertisingSdk.Mode = AdResolution.Interactive;
        // Null means that the callback has not run yet, which keeps an unfinished advert apart
        // from one that ended without a reward.
        bool? earned = null;
        Zem.Ad.ShowRewarded(Zem.Ad.Places.rushHour, e => earned = e);
        Assert.True(AdvertisingSdk.IsShowing);

        // The window is left while the advert plays: the pause menu waits beneath it.
        host.World.SetPaused(true);
        host.Step();
        host.World.SetPaused(false);
        Assert.IsType<Popup_Pause>(GameManager.CurrentPopup);
        // Half a second more than the advert lasts. Game time is held throughout, so a countdown
        // on game time would never finish.
        host.StepSeconds(AdvertisingSdk.RewardedSeconds + 0.5);
        Assert.Equal(true, earned);
        Assert.False(AdvertisingSdk.IsShowing);
        Assert.Equal(1f, Time.TimeScale);
        // The finished advert must not release the hold, since the pause menu is still open.
        Assert.False(ShopMoves(host));

        GameManager.CurrentPopup!.GetComponent<Popup_Pause>()!.resumeButton!.Press();
        host.StepSeconds(1);
        Assert.True(ShopMoves(host));
        host.World.Quit();
    }

    [Fact]
    public void While_the_shop_stands_still_the_profile_saves_and_a_music_fade_runs_on_real_time()
    {
        var run = GameRun.StartGame(dataDir);
        var host = Playing(run);
        host.PressKey(Key.Escape);
        Assert.True(GamePause.Instance.IsPaused);

        Infrastructure.Profile.EarnCoins(321, "test", "");
        AudioManager.Play("menu", 1f, 1f, 0.5f);
        // Long enough for both the save and the fade, which have to run although the shop is held.
        host.StepSeconds(1.5);
        // Read back from the preferences and not from the profile in memory, so it shows that the
        // save really took place.
        var saved = Assert.IsType<Zem.ProfileModel>(PrefsEx.GetObject("Profile.Data", typeof(Zem.ProfileModel), null));
        Assert.Equal(Infrastructure.Profile.Coins, (int)saved.coins);
        // At least 321 and not exactly, because the profile may have held coins before.
        Assert.True(Infrastructure.Profile.Coins >= 321);
        // Faded in over one real second, though game time stood still.
        Assert.Equal(AudioManager.MusicVolume, AudioManager.CurrentMusic!.Volume, 3);
        Assert.True(GamePause.Instance.IsPaused);
        host.World.Quit();
    }

    [Fact]
    public void The_upgrade_rooms_panel_is_no_menu_so_the_avatar_can_walk_out_of_it()
    {
        var run = GameRun.StartGame(dataDir);
        var host = Playing(run);
        GameManager.OpenPopup<Popup_UpgradePlayer>();
        host.Step(2);
        // An open popup does not hold the shop by itself: this panel leaves it running, while the
        // settings stop it.
        Assert.False(GamePause.Instance.IsPaused);
        Assert.True(ShopMoves(host));
        host.World.Quit();
    }
}
