/*
 * Starts the complete game on the manual clock and checks what startup leaves behind: seeded
 * shops, the right first screen, a loading cover that goes at the right moment and statistics
 * events on disk. Each test waits for the loader to reach Done before looking at the results.
 * Tests about returning players run two sessions on one data directory, quitting the first world
 * before starting the second. Events reads the analytics file back so that written events can be
 * counted.
 */
using System.Text.Json;
using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.Screens;

/// <summary>The whole program's startup: seeding, the first screens, the loading cover and the play statistics.</summary>
public class BootstrapTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("boot");

    public void Dispose() => GameRun.Finish(dataDir);

    /// <summary>
    /// Reads the file line by line, one JSON object per line, and returns an empty list when
    /// nothing has been written yet. The name is searched with its quotes, so a longer name that
    /// merely contains it does not match.
    /// </summary>
    private static List<JsonElement> Events(string dataDir, string name)
    {
        if (Kolvex.Engine.World.HasCurrent) Kolvex.Sdk.AnalyticsSdk.Flush(); // lines go out in batches
        var path = Path.Combine(dataDir, Kolvex.Sdk.AnalyticsSdk.FileName);
        var found = new List<JsonElement>();
        if (!File.Exists(path)) return found;
        foreach (var line in File.ReadAllLines(path))
        {
            if (!line.Contains('"' + name + '"')) continue;
            // The clone keeps the element usable independently of the document it was parsed from.
            found.Add(JsonDocument.Parse(line).RootElement.Clone());
        }
        return found;
    }

    /// <summary>
    /// Only shop 0 starts unlocked, and every shop starts with product 0 and 50 upgrades at level
    /// 0. The cover must go at the later of the minimum time and 0.1 s after loading: with a
    /// minimum of 3, loading done at 1.5 gives 3 to 3.1, and loading done at 5 gives 5.1 to 5.2.
    /// </summary>
    [Fact]
    public void A_first_session_seeds_every_shop_opens_the_playing_state_with_the_first_shop_popup_and_counts_play_time()
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        Assert.True(host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 10));

        var shops = Zem.Profile.Shops!;
        Assert.Equal(Zem.Config.Gameplay.stores.Count, shops.Count);
        for (int i = 0; i < shops.Count; i++)
        {
            Assert.Equal((i == 0, 0, 50, false), (shops[i].isUnlocked, shops[i].productId, shops[i].shopUpgradable.Count, shops[i].didGetInitialMoney));
            Assert.All(shops[i].shopUpgradable, u => Assert.Equal((0, false), (u.level, u.isUnlocked)));
        }
        Assert.True(Zem.Profile.LastCheckIn != 0);

        // The cover is up while the game starts; the playing state and the first-shop popup open under it.
        float loaded = Time.RealtimeSinceStartup;
        Assert.NotNull(Popup_Loading.Instance);
        Assert.True(host.StepUntil(() => Popup_Loading.Instance == null, 10));
        float hidden = Time.RealtimeSinceStartup;
        // Never before three seconds from the start, and about a tenth of a second after the loader finished.
        Assert.True(hidden >= Loading.MinimumSeconds, $"hidden at {hidden} s");
        Assert.InRange(hidden, Math.Max(Loading.MinimumSeconds, loaded + 0.1f), Math.Max(Loading.MinimumSeconds, loaded + 0.1f) + 0.1f);
        Assert.IsType<State_Playing>(GameManager.CurrentState);
        Assert.Contains(GameManager.Popups, p => p is Popup_LoadShop l && l.shopIdToOpen == 0 && l.isNewShop);
        Assert.True(Kolvex.Sdk.AdvertisingSdk.BannerVisible);


        // 95 seconds of play: three statistics periods.
        int minutes = Zem.Profile.MinuteCount;
        host.StepSeconds(95);
        Assert.Equal(minutes + 3, Zem.Profile.MinuteCount);
        host.StepSeconds(1.5);
        var stats = Events(dataDir, "player_stat");
        // The file covers the whole session, so exactly 3 also means that no statistics event was
        // written before the measured 95 seconds.
        Assert.Equal(3, stats.Count);
        host.World.Quit();
    }

    /// <summary>
    /// Setting and saving the tutorial flag stands for the choice a player would make in the popup.
    /// On the next start that flag must keep the shop popup away. The session count of 2 confirms
    /// that the second run really read the first one's data.
    /// </summary>
    [Fact]
    public void A_returning_player_who_chose_a_product_goes_straight_into_the_last_shop()
    {
        var first = GameRun.StartGame(dataDir);
        Assert.True(first.Host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 10));
        first.Host.StepSeconds(0.5);
        Zem.Profile.Tutorial.selectFirstShop = true;
        Infrastructure.Profile.Save();
        first.Host.World.Quit();

        var second = GameRun.StartGame(dataDir);
        Assert.True(second.Host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 10));
        second.Host.StepSeconds(0.5);
        Assert.Equal(2, Infrastructure.Profile.Sessions);
        Assert.IsType<State_Playing>(GameManager.CurrentState);
        Assert.DoesNotContain(GameManager.Popups, p => p is Popup_LoadShop);
        second.Host.World.Quit();
    }

    /// <summary>
    /// The interrupted run still counts as a session, yet it leaves Shops null. Seeding therefore
    /// has to depend on the missing shops and not on the session number, or this player would start
    /// the second session with none.
    /// </summary>
    [Fact]
    public void A_first_run_that_quit_before_startup_finished_still_gets_its_shops_next_time()
    {
        var first = GameRun.StartGame(dataDir);
        first.Host.StepSeconds(1); // the loader is still waiting for the remote configuration
        Assert.NotEqual(Infrastructure.Loader.LoadState.Done, Infrastructure.Loader.State);
        Assert.Null(Zem.Profile.Shops);
        first.Host.World.Quit();

        var second = GameRun.StartGame(dataDir);
        Assert.True(second.Host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 10));
        second.Host.StepSeconds(0.5);
        Assert.Equal(2, Infrastructure.Profile.Sessions);
        Assert.Equal(Zem.Config.Gameplay.stores.Count, Zem.Profile.Shops!.Count);
        Assert.True(Zem.Profile.Shops[0].isUnlocked);
        Assert.Contains(GameManager.Popups, p => p is Popup_LoadShop l && l.shopIdToOpen == 0 && l.isNewShop);
        second.Host.World.Quit();
    }

    [Fact]
    public void Two_loading_requests_need_two_hides_and_a_forced_update_keeps_the_cover_up()
    {
        var run = GameRun.StartGame(dataDir);
        Assert.True(run.Host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 10));
        // Waits past the minimum display time, so the startup cover is gone and its request no
        // longer counts.
        run.Host.StepSeconds(4);
        Assert.Null(Popup_Loading.Instance);
        // A hide without a matching show must leave the count at 0. At -1 the next show would only
        // bring it back to 0 and the cover would be out of step with its requests.
        Popup_Loading.Hide();
        Assert.Equal(0, Popup_Loading.Count);

        Loading.Show();
        Loading.Show();
        run.Host.Step(2);
        // Two shows make the count 2. The first hide leaves 1 and the cover stays; the second
        // reaches 0 and removes it at once, without another step.
        Loading.Hide();
        Assert.NotNull(Popup_Loading.Instance);
        Loading.Hide();
        Assert.Null(Popup_Loading.Instance);

        var update = Infrastructure.Config.Update;
        // The update settings are shared by the running program, so the mode is restored in the
        // finally block even when an assertion fails.
        var saved = update.mode;
        try
        {
            update.mode = Infrastructure.Update.Mode.Force;
            Loading.Show();
            run.Host.Step(2);
            var popup = Popup_Loading.Instance!;
            // This hide matches the only show, so an ordinary cover would go here. In Force mode
            // it stays and shows the update panel in place of the default one.
            Loading.Hide();
            Assert.NotNull(Popup_Loading.Instance);
            Assert.True(popup.updateObject!.ActiveSelf);
            Assert.False(popup.defaultObject!.ActiveSelf);
            // The cover sits above every other screen.
            Assert.Equal(popup.Transform.Parent!.ChildCount - 1, popup.Transform.GetSiblingIndex());
        }
        finally
        {
            update.mode = saved;
        }
        run.Host.World.Quit();
    }
}
