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
    public void A_room_and_an_area_level_up_while_hidden_without_a_failed_routine()
    {
        var host = GameRun.StartGame(dataDir).Host;
        var shop = GameRun.WaitForShop(host);
        var kinds = new Upgradable[] { shop.upgradables.OfType<UpgradeTable>().First(), shop.upgradables.OfType<UnlockableArea>().First() };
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
