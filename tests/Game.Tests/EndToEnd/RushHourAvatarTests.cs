/*
 * Switches a rush hour on in a running shop and compares the avatar's speed multiplier before it,
 * straight after the call with no step between, and once its duration has passed.
 */
using Game.Tests.Screens;
using Kolvex;

namespace Game.Tests.EndToEnd;

/// <summary>A rush hour speeds the avatar through the levelled objects' wired events, and ends with it.</summary>
public class RushHourAvatarTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("rush");

    public void Dispose() => GameRun.Finish(dataDir);

    [Fact]
    public void The_avatar_runs_faster_for_the_rush_hour_only()
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        Assert.True(host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null, 20), "the shop did not open");
        var player = Zem.PlayInfo.player.playerController!;
        var rush = Zem.Config.Gameplay.rushHour;
        Assert.Equal(1f, player.speedMultiplier);
        Playground.CurrentShop!.SetRushHour(true);
        Assert.Equal(rush.speedMultiplier, player.speedMultiplier);
        // Nothing here switches the rush off, so it must run out by itself; the extra half second
        // leaves room for that.
        host.StepSeconds(rush.duration + 0.5);
        Assert.Equal(1f, player.speedMultiplier);
        host.World.Quit();
    }
}
