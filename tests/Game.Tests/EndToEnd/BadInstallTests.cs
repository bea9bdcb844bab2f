/*
 * Copies the shipped resources to a temporary directory, spoils one sound entry in the copy and
 * starts the game on it. The log must then name the entry once at the expected level, and walking
 * onto the start money must still raise the coins without an exception being logged.
 * InstallWithFactory has to run before the game starts, since it redirects the static resource
 * root, and Dispose points that root back at the shipped files.
 */
using Game.Tests.Screens;
using Game.Tests.Support;
using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.EndToEnd;

/// <summary>
/// An installed copy with a badly edited sound table: it is named (file and field) at start, and the coins the
/// sound goes with are still picked up and earned.
/// </summary>
[Collection(ProcessWide.Name)]
public class BadInstallTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("badinstall");
    private readonly string resourceDir = Path.Combine(Path.GetTempPath(), "kolvex-badinstall-res-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = new();
    private static string ShippedRoot => Path.Combine(AppContext.BaseDirectory, "resources");

    public void Dispose()
    {
        // The root is static, so it goes back first; forgetting the loaded resources afterwards
        // makes later loads read the shipped files rather than keep the spoilt ones.
        Resources.Root = ShippedRoot;
        FreshRun.ForgetLoadedResources();
        log.Dispose();
        GameRun.Finish(dataDir);
        try { Directory.Delete(resourceDir, recursive: true); } catch (IOException) { }
    }

    private void InstallWithFactory(string pick)
    {
        foreach (var file in Directory.GetFiles(ShippedRoot, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(resourceDir, Path.GetRelativePath(ShippedRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        string factory = Path.Combine(resourceDir, "Configs", "Factory.json");
        string text = File.ReadAllText(factory);
        const string good = "\"moneyPick\": { \"resource\": \"Sounds/MoneyPick\" }";
        // Replace changes nothing when the text is absent, so a reworded or respaced shipped entry
        // must fail here, or the test would run on a good table.
        Assert.Contains(good, text);
        File.WriteAllText(factory, text.Replace(good, "\"moneyPick\": " + pick));
        Resources.Root = resourceDir;
        FreshRun.ForgetLoadedResources();
    }

    [Theory]
    [InlineData("{ \"resource\": \"Sounds/NoSuchSound\" }", LogLevel.Warning)] // the one sound is silent
    [InlineData("5", LogLevel.Error)]                                         // the table does not read: all silent
    public void A_bad_sound_entry_is_named_at_start_and_the_start_money_is_still_earned(string pick, LogLevel told)
    {
        InstallWithFactory(pick);
        var host = GameRun.StartGame(dataDir).Host;
        var shop = GameRun.WaitForShop(host);
        var named = log.Of(told).Where(l => l.Text.Contains("Configs/Factory.json") && l.Text.Contains("soundEffects.moneyPick")).ToList();
        Assert.Single(named);

        // The balance is taken before the avatar reaches the money, so any rise counts as earned.
        int before = Infrastructure.Profile.Coins;
        var money = shop.initialMoneyStorage!;
        Assert.True(money.storedGoods.Count > 0);
        Zem.PlayInfo.player.playerController!.Transform.Position = money.Transform.Position;
        Assert.True(host.StepUntil(() => Infrastructure.Profile.Coins > before, 10), "the start money was never earned");
        Assert.Empty(log.Of(LogLevel.Exception));
        host.World.Quit();
    }
}
