/*
 * Plays the opening of the game by steering the avatar into trigger zones: it collects the start
 * money, pays for a machine and a table, and serves customers until three groups have left. Every
 * stage relies on the coins or goods won in the one before it, so their order cannot change.
 * Analytics events are checked along the way by reading the log file back. The state is then
 * noted, the world is quit, and a second start on the same directory must show the same coins,
 * levels and unlocks.
 */
using ExtensionMethods;
using Game.Tests.Screens;
using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.EndToEnd;

/// <summary>
/// A fresh first session of the whole program, played only through the input feed, then a second start of the
/// program on the same data directory.
/// </summary>
public class FirstSessionTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("e2e");

    public void Dispose() => GameRun.Finish(dataDir);

    /// <summary>
    /// Returns everything written so far, not just what is new. A missing file gives an empty text,
    /// so a failure names the absent event instead of throwing on the read.
    /// </summary>
    private string AnalyticsText()
    {
        if (Kolvex.Engine.World.HasCurrent) Kolvex.Sdk.AnalyticsSdk.Flush(); // lines go out in batches
        var path = Path.Combine(dataDir, Kolvex.Sdk.AnalyticsSdk.FileName);
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    /// <summary>
    /// The quotes make the match cover a whole name: "upgrade" must not be satisfied by
    /// "FTUE_first_machine_upgrade". The order of the events is not checked.
    /// </summary>
    private static void AssertEvents(string text, params string[] names)
    {
        foreach (var name in names) Assert.Contains('"' + name + '"', text);
    }

    private static Collider Zone(Component c) => c.SceneObject.GetComponentsInChildren<Collider>(true).First(k => k.IsTrigger);

    /// <summary>
    /// A station is found by the machine it pays for, as a shop holds several; First throws when
    /// the target has none.
    /// </summary>
    private static MachineUpgradeCollector StationOf(Shop shop, Upgradable target)
        => shop.SceneObject.GetComponentsInChildren<MachineUpgradeCollector>(true).First(s => s.RelatedMachine == target);

    private static T FirstOpen<T>(Shop shop) where T : Upgradable
        => shop.upgradables.OfType<T>().First(u => u.IsUnlocked);

    [Fact]
    public void A_first_session_builds_the_first_machine_and_table_serves_customers_and_comes_back_after_a_restart()
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        var shop = GameRun.WaitForShop(host);
        var walk = new Steering(host);
        var player = Zem.PlayInfo.player.playerController!;
        AssertEvents(AnalyticsText(), "shop_start", "FTUE_joystick_hand_show");

        // 1. The start money.
        var money = shop.initialMoneyStorage!;
        Assert.Equal(25, money.currentStoredGoodsCount);
        Assert.True(MatShown(money));
        walk.WalkInto(Zone(money));
        Assert.True(host.StepUntil(() => money.IsEmpty, 20), $"the start money was not collected: avatar {player.Transform.Position}, zone {Zone(money).Bounds.Min}..{Zone(money).Bounds.Max} on {Zone(money).SceneObject.Name}, left {money.currentStoredGoodsCount}, pairs {host.World.GetSystem<PhysicsWorld>().TriggerPairCount}, body {player.RigidBody}");
        Assert.True(Zem.Profile.Tutorial.showControler);
        Assert.False(MatShown(money), "the empty start-money mat stays on the floor");
        // The value of one piece is rounded down before it is multiplied by the 25 pieces. With a
        // multiplier of 1 and a store factor of 1.5, a piece is worth 7 rather than 7.5, and the
        // total is 175 rather than 187.
        int coinValue = (int)MathF.Floor(Zem.Config.Gameplay.playerUpgradeLevels.playerMoneyLevelMultiplier[Zem.Profile.PlayerPriceLevel] * 5
            * Zem.Config.Gameplay.stores[0].moneyValueFactor);
        Assert.Equal(25 * coinValue, Infrastructure.Profile.Coins);
        host.StepSeconds(1.5);
        AssertEvents(AnalyticsText(), "FTUE_start_money_collect", "FTUE_first_machine_highlight");

        // 2. The first machine, paid at its coin station.
        var machine = FirstOpen<CoffeeMachine>(shop);
        walk.WalkInto(Zone(StationOf(shop, machine)));
        Assert.True(host.StepUntil(() => machine.Level >= 1, 30), $"the machine was not built (coins {Infrastructure.Profile.Coins})");
        host.StepSeconds(1.5);
        AssertEvents(AnalyticsText(), "upgrade", "FTUE_first_machine_upgrade", "FTUE_first_table_highlight");

        // 3. Its product, then the first table and its input tray.
        var table = FirstOpen<Table>(shop);
        var backPack = player.BackPack!;
        walk.WalkInto(Zone(machine.OutStorage!));
        Assert.True(host.StepUntil(() => backPack.CollectedResources.Count >= 3, 40), "no goods were collected from the machine");
        walk.WalkInto(Zone(StationOf(shop, table)));
        Assert.True(host.StepUntil(() => table.Level >= 1, 30), $"the table was not built (coins {Infrastructure.Profile.Coins})");
        host.StepSeconds(1.5);
        AssertEvents(AnalyticsText(), "FTUE_first_table_upgrade");

        // 4. Serve until three groups have eaten and paid, collecting their money each time.
        int groups = 0;
        // The count rises when a group starts to leave the table, and it both ends the serving
        // loop and decides the check after it.
        table.onStartLeaving.AddListener(() => groups++);
        int coinsBefore = Infrastructure.Profile.Coins;
        var moneyTray = table.outStorage!;
        // The waits inside may run out without failing the test, since one slow round is no error;
        // the twelve rounds are the limit, and the checks after the loop decide.
        for (int round = 0; round < 12 && groups < 3; round++)
        {
            walk.WalkInto(Zone(machine.OutStorage!));
            host.StepUntil(() => backPack.IsFull, 25);
            walk.WalkInto(Zone(table.InStorage!));
            host.StepUntil(() => backPack.IsEmpty, 15);
            host.StepUntil(() => moneyTray.currentStoredGoodsCount > 0, 40);
            // If no money came in time, the round ends here and the next one fetches more goods.
            if (moneyTray.currentStoredGoodsCount > 0)
            {
                walk.WalkInto(Zone(moneyTray));
                host.StepUntil(() => moneyTray.IsEmpty, 15);
            }
        }
        Assert.True(groups >= 3, $"only {groups} customer groups were served");
        Assert.True(Infrastructure.Profile.Coins > coinsBefore, "the customers' money was not collected");

        // Let the last pickups land and the auto-save run, then read what the next start must show.
        host.StepSeconds(2);
        int coins = Infrastructure.Profile.Coins;
        int machineLevel = machine.Level, tableLevel = table.Level;
        // ToList takes the values now, before the world is quit, so the later comparison is
        // against the shop as it was at this moment.
        var unlocks = shop.upgradables.Select(u => (u.Level, u.IsUnlocked)).ToList();
        host.World.Quit();

        // 5. A new start of the program on the same data: the shop as it was left.
        var second = GameRun.StartGame(dataDir);
        var again = GameRun.WaitForShop(second.Host);
        Assert.Equal(2, Infrastructure.Profile.Sessions);
        Assert.Equal(coins, Infrastructure.Profile.Coins);
        Assert.Equal(((float)coins).ToKMB(), Assert.Single(UiCoinsPresenter.All).text!.Value);
        // The objects of the first run are gone from play, so a machine is matched by its place in
        // the upgradables list, which must be the same in both runs.
        var machine2 = again.upgradables[shop.upgradables.IndexOf(machine)];
        var table2 = again.upgradables[shop.upgradables.IndexOf(table)];
        Assert.Equal((machineLevel, tableLevel), (machine2.Level, table2.Level));
        Assert.True(again.initialMoneyStorage!.IsEmpty, "the start money came back");
        Assert.False(MatShown(again.initialMoneyStorage), "the empty start-money mat came back");
        // Compares level and unlock state for the whole list in order, so an upgradable the
        // session did not touch must come back unchanged too.
        Assert.Equal(unlocks, again.upgradables.Select(u => (u.Level, u.IsUnlocked)).ToList());
        second.Host.World.Quit();
    }

    // Whether any of the tray's own look (its children other than goods) is on the floor.
    private static bool MatShown(MachineStorage tray)
        => Enumerable.Range(0, tray.Transform.ChildCount).Select(tray.Transform.GetChild)
            .Any(c => c.SceneObject.ActiveSelf && c.SceneObject.GetComponent<Good>() == null);
}
