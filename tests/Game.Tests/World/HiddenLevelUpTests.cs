using Game.Tests.Screens;
using Kolvex.Engine;

namespace Game.Tests.World;

/// <summary>Every kind of levelled object takes a level while its object is hidden, quietly, as the machines and tables do.</summary>
public class HiddenLevelUpTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("hiddenlevel");
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        GameRun.Finish(dataDir);
    }

    [Fact]
    public void Every_kind_levels_up_while_hidden_without_a_failed_routine()
    {
        var host = GameRun.StartGame(dataDir).Host;
        var shop = GameRun.WaitForShop(host);
        // One of every kind the shop holds; rooms and areas first, the two that once started the routine anyway.
        var kinds = new Upgradable[] { shop.upgradables.OfType<UpgradeTable>().First(), shop.upgradables.OfType<UnlockableArea>().First() }
            .Concat(shop.upgradables.Where(u => u.Level < u.levels.Count - 1).GroupBy(u => u.GetType()).Select(g => g.First()))
            .DistinctBy(u => u.GetType()).ToArray();
        Assert.True(kinds.Length >= 4, string.Join(", ", kinds.Select(k => k.GetType().Name)));
        foreach (var u in kinds)
        {
            u.SceneObject.SetActive(false);
            int before = u.Level;
            u.LevelUp(false);
            Assert.Equal(before + 1, u.Level);
            u.SceneObject.SetActive(true);
        }
        host.Step(2);
        Assert.DoesNotContain(log.Of(LogLevel.Warning), l => l.Text.Contains("Routine couldn't be started"));
        host.World.Quit();
    }
}
