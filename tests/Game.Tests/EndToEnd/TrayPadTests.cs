/*
 * Checks that the floor mark of a tray covers exactly the zone that serves, and that standing on
 * it moves goods. The test builds the first machine and the tables by paying them directly, then
 * for each table compares the marks and places the avatar on the machine's mark and on the
 * table's. The avatar is set down, not steered, so only the marks and zones are tested.
 */
using System.Numerics;
using Game.Tests.Screens;
using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.EndToEnd;

/// <summary>Every hand-over tray of the first shop is marked on the floor, and standing on the mark serves.</summary>
public class TrayPadTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("pads");

    public void Dispose() => GameRun.Finish(dataDir);

    /// <summary>
    /// Gives the mark's outline seen from above, with world Z in the vectors' Y. A centre at X 3, Z
    /// 5 with size 2 by 4 gives (2, 3) to (4, 7).
    /// </summary>
    private static (Vector2 min, Vector2 max) Drawn(TrayPad pad)
    {
        var fill = pad.Fill!;
        var c = fill.WorldCenter;
        var half = new Vector2(fill.Size.X, fill.Size.Z) / 2;
        return (new Vector2(c.X, c.Z) - half, new Vector2(c.X, c.Z) + half);
    }

    private static void AssertMarkIsZone(TrayPad pad)
    {
        var b = pad.Zone!.Bounds;
        var (min, max) = Drawn(pad);
        string what = pad.SceneObject.Transform.Parent?.SceneObject.Name + "/" + pad.SceneObject.Name;
        Assert.True(Vector2.Distance(min, new Vector2(b.Min.X, b.Min.Z)) < 1e-3 && Vector2.Distance(max, new Vector2(b.Max.X, b.Max.Z)) < 1e-3,
            $"{what}: mark {min}..{max}, zone {b.Min}..{b.Max}");
        // Strictly above 0, so that the floor does not hide it.
        Assert.True(pad.Fill!.WorldCenter.Y is > 0f and < 0.1f, $"{what}: the mark is not on the floor ({pad.Fill.WorldCenter.Y})");
    }

    [Fact]
    public void Each_table_is_served_by_standing_on_its_marked_pad()
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        Assert.True(host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null, 20), "the shop did not open");
        var shop = Playground.CurrentShop!;
        var player = Zem.PlayInfo.player.playerController!;
        var machine = (CoffeeMachine)shop.upgradables[0];
        // Pays the whole requirement in one call, without coins or walking.
        machine.RecieveUpgradeCoin(machine.CurrentRequieredCoinToUpgrade);
        var tables = shop.upgradables.OfType<Table>().ToList();
        Assert.True(tables.Count >= 4);
        foreach (var t in tables)
        {
            t.IsUnlocked = true;
            // Must come between unlocking and paying, because the next line reads the requirement.
            t.SetUpdateRequierements();
            t.RecieveUpgradeCoin(t.CurrentRequieredCoinToUpgrade);
        }
        host.StepSeconds(0.5);

        var machinePad = machine.OutStorage!.GetComponent<TrayPad>()!;
        AssertMarkIsZone(machinePad);
        foreach (var table in tables)
        {
            var pad = table.InStorage!.GetComponent<TrayPad>();
            Assert.NotNull(pad);
            AssertMarkIsZone(pad);
            AssertMarkIsZone(table.MoneyTray!.GetComponent<TrayPad>()!);

            // Goods from the machine, then the middle of the table's mark.
            player.Transform.Position = machinePad.Fill!.WorldCenter with { Y = 0 };
            Assert.True(host.StepUntil(() => player.BackPack!.CollectedResources.Count >= 2, 30), "nothing was picked up at the machine's mark");
            Assert.True(machinePad.IsLit);
            player.Transform.Position = pad.Fill!.WorldCenter with { Y = 0 };
            // Both counts are read before the next step, so nothing has been handed over yet.
            int carried = player.BackPack!.CollectedResources.Count;
            int before = table.InStorage.currentStoredGoodsCount;
            Assert.True(host.StepUntil(() => player.BackPack.CollectedResources.Count < carried, 10),
                $"{table.SceneObject.Name} took nothing from the avatar on its mark");
            Assert.True(table.InStorage.currentStoredGoodsCount > before);
            Assert.True(pad.IsLit);
        }
        host.World.Quit();
    }
}
