/*
 * Checks that state reached through static members follows the current world. One test fills the
 * run state in a first world, starts a second and expects defaults there, then makes the first
 * current again and expects its values, singletons and event listeners back. The other follows
 * singleton lookup within one world: which are created on first use, which is only found, and what
 * replaces a destroyed one. Each test starts its worlds through FreshRun on temporary folders,
 * which Dispose deletes.
 */
using Game.Tests.Support;
using Kolvex.Engine;
using Zem;

namespace Game.Tests.Data;

/// <summary>The game's run state belongs to the world: a new world is a new run, and nothing needs putting back.</summary>
public class RunStateTests : IDisposable
{
    private readonly string firstDir = GameDataDir("first"), secondDir = GameDataDir("second");

    private static string GameDataDir(string tag) => Path.Combine(Path.GetTempPath(), $"kolvex-run-{tag}-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The singleton test uses only the first folder; deleting one that doesn't exist throws
        // DirectoryNotFoundException, an IOException, so the loop carries on.
        foreach (var d in new[] { firstDir, secondDir })
            try { Directory.Delete(d, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_new_world_starts_the_run_state_afresh_and_the_first_world_keeps_its_own()
    {
        var first = FreshRun.Start(firstDir);
        var shopObject = new SceneObject("Shop");
        // Deactivated before the component is added, so Shop's lifecycle does not run and the test
        // needs no working shop.
        shopObject.SetActive(false);
        var shop = shopObject.AddComponent<Shop>();
        Playground.CurrentShop = shop;
        // This and the next values all differ from the defaults (0, 0, true, 0), so a leak into
        // the second world would show.
        PlayInfo.stats.startCoins = 120;
        PlayInfo.level.number = 4;
        ScreenJoystick.IsActive = false;
        Analytics.Facts.CurrentShop = () => 3;
        var heard = new List<string>();
        AdLogic.Requested += (place, _) => heard.Add(place.name);
        // Both singletons are read while the first world is current, which ties them to it for the
        // comparisons below.
        var playground = Playground.Instance;
        var pacing = AdLogic.Instance;

        var second = FreshRun.Start(secondDir);
        Assert.Null(Playground.CurrentShop);
        Assert.Null(Factory.Goods.Templates);
        Assert.Equal((0, 0, true, 0), (PlayInfo.stats.TotalCoins, PlayInfo.level.number, ScreenJoystick.IsActive, Analytics.Facts.CurrentShop()));
        var secondPacing = AdLogic.Instance;
        Assert.NotSame(pacing, secondPacing);
        Assert.NotSame(playground, Playground.Instance);
        Assert.Same(second.World, secondPacing.SceneObject.World);
        secondPacing.timer = 5; // held back, yet still raised to this world's listeners
        secondPacing.TryInterstitial(Zem.Ad.Places.yardInterstitial);
        Assert.Empty(heard);

        // Switching worlds restores nothing by hand: the same static members now read the first
        // world's values.
        first.World.MakeCurrent();
        Assert.Same(shop, Playground.CurrentShop);
        Assert.Equal((120, 4, false, 3), (PlayInfo.stats.TotalCoins, PlayInfo.level.number, ScreenJoystick.IsActive, Analytics.Facts.CurrentShop()));
        Assert.Same(playground, Playground.Instance);
        Assert.Same(pacing, AdLogic.Instance);
        pacing.timer = 5;
        pacing.TryInterstitial(Zem.Ad.Places.sofa1Interstitial);
        // Exactly one entry: the listener survived the switch, and the second world's yard request
        // never reached it.
        Assert.Equal(new[] { "sofa" }, heard);
    }

    [Fact]
    public void Singletons_are_made_once_named_after_their_class_and_the_guide_line_is_only_ever_found()
    {
        var host = FreshRun.Start(firstDir);

        Assert.Null(TutorialLine.Instance);
        TutorialLine.SetActiveState(true); // no line: nothing to do, and none is made
        // Inactive objects are searched too, so a hidden line made by the call above would also
        // fail the test.
        Assert.Null(host.World.FindObjectOfType<TutorialLine>(includeInactive: true));
        var line = new SceneObject("Guide").AddComponent<TutorialLine>();
        Assert.Same(line, TutorialLine.Instance);

        var playground = Playground.Instance;
        var pacing = AdLogic.Instance;
        var joystick = ScreenJoystick.Instance;
        var game = Kolvex.Game.Instance;
        Assert.Equal(new[] { "Playground", "AdLogic", "ScreenJoystick", "Game" },
            new Behaviour[] { playground, pacing, joystick, game }.Select(b => b.SceneObject.Name));
        Assert.IsType<RectTransform>(joystick.Transform);
        Assert.Same(playground, Playground.Instance);
        Assert.Same(pacing, AdLogic.Instance);
        Assert.Same(joystick, ScreenJoystick.Instance);
        Assert.Same(game, Kolvex.Game.Instance);

        // The first one awake stays the scene's until it is destroyed; then the one left is found.
        var later = new SceneObject("Second playground").AddComponent<Playground>();
        Assert.Same(playground, Playground.Instance);
        EngineObject.Destroy(playground.SceneObject);
        // A frame runs between the destroy and the lookup, so the result covers only the state
        // after that step.
        host.Step();
        Assert.Same(later, Playground.Instance);
    }
}
