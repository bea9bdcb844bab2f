/*
 * Runs the whole game on a private copy of the shipped resources, edits files in that copy and
 * watches what LiveReload does with them. Each test starts the game, waits for the shop, starts
 * LiveReload and then passes its changes through Edit, which writes the file and reports it. The
 * outcome is read from the counters ShopReloads, PopupReopens and TextReloads, from Problem, and
 * from the objects then in play. The resource root and its cache are shared by the whole process,
 * so the constructor redirects them and Dispose puts them back around every test.
 */
using Game.Tests.Screens;
using Game.Tests.Support;
using Kolvex.Engine;

namespace Game.Tests.World;

/// <summary>
/// The designers' live reload: a changed price reaches the shop in play a frame after the change settles, with the
/// player's progress kept; a broken reference is shown on screen and the shop that was playing plays on.
/// </summary>
// They point the resource store at a copy of the resources of their own, which they edit.
[Collection(ProcessWide.Name)]
public class LiveReloadTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("livereload");
    private readonly string resourceDir = Path.Combine(Path.GetTempPath(), "kolvex-livereload-res-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = new();
    private static string ShippedRoot => Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>
    /// Copies the tree before redirecting the store, so nothing is loaded from a half-filled
    /// directory. The cache is dropped after the root has changed; otherwise templates already
    /// loaded from the shipped files would hide the edits.
    /// </summary>
    public LiveReloadTests()
    {
        foreach (var file in Directory.GetFiles(ShippedRoot, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(resourceDir, Path.GetRelativePath(ShippedRoot, file));
            // Creating the parent first is needed because the files are listed with their
            // subfolders and the copy would fail on a missing one. A directory that exists already
            // is left as it is.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        Resources.Root = resourceDir;
        FreshRun.ForgetLoadedResources();
    }

    /// <summary>
    /// The root goes back before the cache is dropped and the copy deleted, so later tests load the
    /// shipped files. A copy that cannot be deleted is left in the temporary directory and does not
    /// fail the test.
    /// </summary>
    public void Dispose()
    {
        Resources.Root = ShippedRoot;
        FreshRun.ForgetLoadedResources();
        log.Dispose();
        GameRun.Finish(dataDir);
        try { Directory.Delete(resourceDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Replaces every occurrence of a text in the copied file and reports the file by its path
    /// relative to the resource root. The check for the old text matters: a replacement that finds
    /// nothing would leave the file unchanged, and the test would fail later with a misleading
    /// message.
    /// </summary>
    private void Edit(LiveReload live, string file, string from, string to)
    {
        string path = Path.Combine(resourceDir, file);
        string text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
        live.Notice(file);
    }

    private static string PriceBoard(Upgradable u) => u.upgradeCounter!.countText!.Text;

    [Fact]
    public void A_changed_price_shows_on_the_board_and_a_broken_reference_is_told_while_the_old_shop_plays_on()
    {
        var host = GameRun.StartGame(dataDir).Host;
        var shop = GameRun.WaitForShop(host);
        var live = LiveReload.Start(null);
        host.Step();
        var machine = shop.upgradables[0]!;
        Assert.Equal("50", PriceBoard(machine));
        // Progress made in the shop before the change: a table already built.
        var table = shop.upgradables.First(u => u is Table)!;
        int tableIndex = shop.upgradables.IndexOf(table);
        // A level and coins that a freshly loaded shop would not have, so progress lost in the
        // rebuild shows up.
        table.Level = 2;
        Infrastructure.Profile.EarnCoins(40, "test", "");
        int coins = Infrastructure.Profile.Coins;

        Edit(live, "Shops/Parts/CoffeeMachine.json", "\"requieredCoinForUpgrade\": 50,", "\"requieredCoinForUpgrade\": 70,");
        Assert.True(host.StepUntil(() => live.ShopReloads == 1, 2), "the shop was not rebuilt");
        host.Step();
        var rebuilt = Playground.CurrentShop!;
        // A reload replaces the shop object, so the old shop and its upgradables must not be used
        // from here on. The table is found again by its index in the list.
        Assert.NotSame(shop, rebuilt);
        Assert.Equal("70", PriceBoard(rebuilt.upgradables[0]!));
        Assert.Equal(2, rebuilt.upgradables[tableIndex]!.Level);
        Assert.Equal(coins, Infrastructure.Profile.Coins);
        Assert.Null(live.Problem);

        // No object is called InTrayX, so the template can be read but its reference cannot be
        // resolved. The message must name both the file and the missing name.
        Edit(live, "Shops/Parts/Table.json", "{ \"ref\": \"InTray\" }", "{ \"ref\": \"InTrayX\" }");
        Assert.True(host.StepUntil(() => live.Problem != null, 2), "the broken file was not told");
        Assert.Contains("Shops/Parts/Table.json", live.Problem);
        Assert.Contains("'InTrayX'", live.Problem);
        // Two more seconds give a late reload the chance to happen; the same shop and a count
        // still at 1 show that the failed load replaced nothing.
        host.StepSeconds(2);
        Assert.Same(rebuilt, Playground.CurrentShop);
        Assert.True(rebuilt.IsLive());
        Assert.Equal(1, live.ShopReloads);

        // Mended, it loads again and the message goes.
        Edit(live, "Shops/Parts/Table.json", "{ \"ref\": \"InTrayX\" }", "{ \"ref\": \"InTray\" }");
        Assert.True(host.StepUntil(() => live.ShopReloads == 2, 2), "the mended file did not load");
        Assert.Null(live.Problem);
    }

    [Fact]
    public void An_open_popup_whose_screen_changed_opens_again_and_the_shop_is_left_alone()
    {
        var host = GameRun.StartGame(dataDir).Host;
        var shop = GameRun.WaitForShop(host);
        var live = LiveReload.Start(null);
        var settings = Kolvex.GameManager.OpenPopup<Popup_Settings>();
        host.Step(3);
        Assert.NotNull(settings);

        // Only the popup's screen file changes, so the popup must come back as a new object while
        // the shop stays the very same one.
        Edit(live, "States/Popup_Settings.json", "\"Color\": \"#F4EBDCFF\"", "\"Color\": \"#FFFFFFFF\"");
        Assert.True(host.StepUntil(() => live.PopupReopens == 1, 2), "the popup was not opened again");
        var again = Assert.IsType<Popup_Settings>(Kolvex.GameManager.CurrentPopup);
        Assert.NotSame(settings, again);
        Assert.Equal(0, live.ShopReloads);
        Assert.Same(shop, Playground.CurrentShop);
    }

    [Fact]
    public void A_shop_change_under_an_open_popup_waits_for_it_to_close()
    {
        var host = GameRun.StartGame(dataDir).Host;
        var shop = GameRun.WaitForShop(host);
        var live = LiveReload.Start(null);
        var settings = Kolvex.GameManager.OpenPopup<Popup_Settings>();
        host.Step(3);

        Edit(live, "Shops/Parts/CoffeeMachine.json", "\"requieredCoinForUpgrade\": 50,", "\"requieredCoinForUpgrade\": 70,");
        // A full second passes with the change pending, so the missing reload is due to the open
        // popup and not to the wait for the change to settle. Closing the popup is then all that
        // is needed for the rebuild.
        host.StepSeconds(1);
        Assert.Equal(0, live.ShopReloads);
        Assert.Same(shop, Playground.CurrentShop);

        Kolvex.GameManager.ClosePopup(settings);
        Assert.True(host.StepUntil(() => live.ShopReloads == 1, 2), "the shop was not rebuilt after the popup closed");
        host.Step();
        Assert.Equal("70", PriceBoard(Playground.CurrentShop!.upgradables[0]!));
    }

    [Fact]
    public void A_changed_language_file_shows_on_screen_and_a_broken_one_is_told_and_the_texts_stay()
    {
        var host = GameRun.StartGame(dataDir).Host;
        GameRun.WaitForShop(host);
        var live = LiveReload.Start(null);
        host.Step();
        // Looks the label up anew on each call, so the test never reads an object from before a
        // reload. Only a label active in the hierarchy counts, since others may carry the same
        // key.
        Text ShopButton() => host.World.FindObjectsOfType<Kolvex.LocalTextUi>().First(t => t.stringKey == "shop.title" && t.SceneObject.ActiveInHierarchy).GetComponent<Text>()!;
        Assert.Equal("Shop", ShopButton().Value);

        Edit(live, "LocalKit/Game.json", "\"shop.title\": [\"Shop\"", "\"shop.title\": [\"Shops\"");
        Assert.True(host.StepUntil(() => live.TextReloads == 1, 2), "the texts were not read again");
        host.Step();
        Assert.Equal("Shops", ShopButton().Value);

        // The number 7 takes the place of a text, and the entry is refused. This edit searches for
        // the wording left by the first one, so the two must stay in order.
        Edit(live, "LocalKit/Game.json", "\"shop.title\": [\"Shops\"", "\"shop.title\": [7");
        Assert.True(host.StepUntil(() => live.Problem != null, 2), "the broken file was not told");
        Assert.Contains("'shop.title' is not an array of texts", live.Problem);
        host.Step();
        Assert.Equal("Shops", ShopButton().Value);
    }
}
