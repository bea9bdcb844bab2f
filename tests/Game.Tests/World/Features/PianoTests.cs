/*
 * Runs a piano on the stepped clock of a GoodsScene and counts the goods in its tray just before
 * and just after each expected moment. A good appears after the produce time, and the provide time
 * then passes before the next one starts. The tests cover the stop at a full tray, the restart
 * once goods are taken, and a level-up in the middle of a cycle.
 */
using Game.Tests.World.Goods;

namespace Game.Tests.World.Features;

public class PianoTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)] // a rush hour does not change its pace
    public void The_fourth_good_comes_at_fifteen_seconds_then_the_piano_rests_until_one_is_taken(float rush)
    {
        using var scene = new GoodsScene();
        scene.Shop.customersSpeedMultiplier = rush;
        var piano = FeatureScene.Piano(scene, produce: 3, provide: 1, capacity: 4);
        var tray = piano.OutStorage!;
        // With 3 s to produce and 1 s to provide, goods land at 3, 7, 11 and 15 s. The steps add
        // up to 2.9, 3.1, 14.9 and 15.1 s, one reading on either side of the first and the fourth.
        scene.Host.StepSeconds(2.9);
        Assert.True(tray.IsEmpty);
        scene.Host.StepSeconds(0.2);
        Assert.Equal(1, tray.currentStoredGoodsCount);
        scene.Host.StepSeconds(11.8); // 14.9 s
        Assert.Equal(3, tray.currentStoredGoodsCount);
        scene.Host.StepSeconds(0.2);
        Assert.Equal(4, tray.currentStoredGoodsCount);
        // The tray is full at 15.1 s, but the provide second runs until 16 s, so the piano stops
        // only by the next reading.
        Assert.True(piano.isProducing);
        scene.Host.StepSeconds(1);
        Assert.False(piano.isProducing);
        scene.Host.StepSeconds(10);
        Assert.Equal(4, tray.currentStoredGoodsCount);
        FeatureScene.AssertEveryGoodHeld(scene, tray);

        scene.Avatar(tray.Transform.Position);
        scene.Host.StepSeconds(0.5);
        Assert.True(tray.IsEmpty);
        Assert.All(scene.Earned, e => Assert.Equal("piano_", e.Item));
        Assert.True(piano.isProducing);
    }

    [Fact]
    public void Levelling_up_keeps_the_running_pace_and_reports_the_piano()
    {
        using var scene = new GoodsScene();
        var piano = FeatureScene.Piano(scene, produce: 3, provide: 1, capacity: 2);
        // The second level is made much faster on purpose: if the upgrade changed the running
        // pace, extra goods would show in the counts below.
        piano.levels[2] = piano.levels[2] with { produceDuration = 0.5f, provideDuration = 0.5f };
        piano.isUnlocked = true;
        piano.SetUpdateRequierements();
        scene.Host.StepSeconds(0.5);
        piano.RecieveUpgradeCoin(100);
        Assert.Equal(2, piano.Level);
        Assert.Equal(4, piano.OutStorage!.Capacity);
        Assert.Contains("\"item\":\"piano\"", scene.Events.Last(e => e.Contains("\"upgrade\"")));
        // Still the level-1 pace: the first good at 3 s, the second at 7 s.
        scene.Host.StepSeconds(2.6);
        Assert.Equal(1, piano.OutStorage.currentStoredGoodsCount);
        // The clock is now at 6.6 s, still short of the second good at 7 s; the last step takes it
        // to 7.2 s.
        scene.Host.StepSeconds(3.5);
        Assert.Equal(1, piano.OutStorage.currentStoredGoodsCount);
        scene.Host.StepSeconds(0.6);
        Assert.Equal(2, piano.OutStorage.currentStoredGoodsCount);
    }
}
