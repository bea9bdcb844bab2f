/*
 * Checks how a coffee machine's production loop fills its output tray: its timing, its stop on a
 * full tray, its restart, its independence from game time and its change of level. The Machine
 * helper builds a machine at level 1 with chosen durations, and the tests step the simulated host
 * and count the goods in the tray. The expected counts rest on a cycle of the produce wait plus
 * the provide wait, divided by the shop's speed multiplier.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Game.Tests.World.Goods;

public class MachineTests
{
    private static CoffeeMachine Machine(GoodsScene scene, int trayCapacity, float produce, float provide)
    {
        var o = new SceneObject("Machine");
        var machine = o.AddComponent<CoffeeMachine>();
        // Index 0 is the unbuilt level, so the durations under test sit at index 1, the level that
        // ResetMachine selects below.
        machine.levels.Add(new LevelDetail { capacity = 0, requieredCoinForUpgrade = 50 });
        machine.levels.Add(new LevelDetail { produceDuration = produce, provideDuration = provide, capacity = trayCapacity });
        machine.outStorage = scene.Tray(new Vector3(0, 0, 2), MachineStorage.StorageType.Output, Good.GoodType.UnPacked);
        machine.outStorage.Transform.SetParent(o.Transform);
        machine.ResetMachine(1, false);
        return machine;
    }

    [Theory]
    [InlineData(1f, 3.0)]
    [InlineData(2f, 1.5)]   // rush hour: both waits halved
    public void Machine_makes_one_good_per_cycle_until_its_tray_is_full(float rush, double cycle)
    {
        using var scene = new GoodsScene();
        scene.Shop.customersSpeedMultiplier = rush;
        var machine = Machine(scene, trayCapacity: 3, produce: 2, provide: 1);
        var tray = machine.OutStorage!;

        // First good after the produce wait (plus the physics step that starts the routine).
        scene.Host.StepSeconds(2 / rush - 0.06);
        Assert.True(tray.IsEmpty);
        scene.Host.StepSeconds(0.1);
        Assert.Equal(1, tray.currentStoredGoodsCount);
        scene.Host.StepSeconds(cycle);
        Assert.Equal(2, tray.currentStoredGoodsCount);
        // Four more cycles would give six goods, so a count of three shows that capacity stopped
        // the machine.
        scene.Host.StepSeconds(cycle * 4);
        Assert.Equal(3, tray.currentStoredGoodsCount);
        Assert.False(machine.isProducing);

        // Taking one good restarts production on the next physics step.
        tray.ProvideGood();
        scene.Host.Step(2);
        Assert.True(machine.isProducing);
        scene.Host.StepSeconds(cycle + 0.1);
        Assert.True(tray.IsFull);
    }

    [Fact]
    public void Production_waits_run_on_real_time_when_the_game_is_paused()
    {
        using var scene = new GoodsScene();
        var machine = Machine(scene, trayCapacity: 5, produce: 1, provide: 1);
        // Production has to be under way before time is frozen, so that the test covers a wait
        // already running.
        scene.Host.Step(2);
        Assert.True(machine.isProducing);
        Time.TimeScale = 0;
        try
        {
            scene.Host.StepSeconds(1.2);
            // The first good is due after 1 s and the second after 3 s, so 1.2 s of stepping
            // leaves exactly one.
            Assert.Equal(1, machine.OutStorage!.currentStoredGoodsCount);
        }
        finally { Time.TimeScale = 1; }
    }

    [Fact]
    public void Level_zero_makes_nothing_and_level_up_sets_the_tray_and_restarts_with_the_new_times()
    {
        using var scene = new GoodsScene();
        var machine = Machine(scene, trayCapacity: 4, produce: 5, provide: 5);
        machine.levels.Add(new LevelDetail { produceDuration = 0.5f, provideDuration = 0.5f, capacity = 6 });
        machine.ResetMachine(0, true);
        machine.startingLevel = 0;
        machine.level = 0;
        // Longer than a full 5 + 5 second cycle, so a machine working at level 1 times would have
        // delivered by now.
        scene.Host.StepSeconds(12);
        Assert.True(machine.OutStorage!.IsEmpty);

        // The level is set by hand so that LevelUp lands on index 2, the entry with half-second
        // waits.
        machine.level = 1;
        machine.LevelUp(false);
        Assert.Equal(2, machine.Level);
        Assert.Equal(6, machine.OutStorage.Capacity);
        // At 0.5 + 0.5 s per cycle the sixth good lands at about 5.5 s; the former 5 s waits would
        // have given one good.
        scene.Host.StepSeconds(6.5);
        Assert.True(machine.OutStorage.IsFull);
        Assert.Contains(scene.Events, e => e.Contains("\"upgrade\"") && e.Contains("machine"));
    }
}
