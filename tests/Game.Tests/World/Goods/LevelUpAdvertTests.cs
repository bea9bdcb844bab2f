/*
 * Checks which interstitial adverts a level-up asks for, by recording the place names raised
 * through the advert request event and looking for one name afterwards. A test opens a scene,
 * starts listening, builds a machine or table with hand-made levels, resets it to the level below
 * the target and then calls LevelUp. The listener has to be attached before LevelUp, because
 * requests raised earlier are not recorded.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Game.Tests.World.Goods;

public class LevelUpAdvertTests
{
    /// <summary>
    /// The returned list stays live: the handler keeps adding to it after this method has returned,
    /// so a test reads it after the level-up.
    /// </summary>
    private static List<string> ListenForInterstitials()
    {
        var asked = new List<string>();
        Zem.AdLogic.Requested += (place, _) => asked.Add(place.name);
        return asked;
    }

    [Theory]
    [InlineData(1, false, false)] // building the machine is not the second machine
    [InlineData(2, false, true)]
    [InlineData(2, true, false)]  // a level paid with an advert never asks for another advert
    public void Machine_level_up_above_one_with_coins_asks_for_the_second_machine_interstitial(int newLevel, bool byAd, bool expected)
    {
        using var scene = new GoodsScene();
        var asked = ListenForInterstitials();
        var machine = new SceneObject("Machine").AddComponent<CoffeeMachine>();
        // Three entries give indexes 0 to 2, so the rows that rise from 1 to 2 find details for
        // the new level.
        for (int i = 0; i < 3; i++) machine.levels.Add(new LevelDetail { produceDuration = 1, provideDuration = 1, capacity = 2, requieredCoinForUpgrade = 10 });
        machine.outStorage = scene.Tray(new Vector3(0, 0, 2), MachineStorage.StorageType.Output, Good.GoodType.UnPacked);
        machine.ResetMachine(newLevel - 1, true);
        machine.LevelUp(byAd);
        Assert.Equal(expected, asked.Contains("second_machine"));
    }

    [Theory]
    [InlineData("TableSofa", true)]
    [InlineData("Table2", false)]
    public void Only_the_sofa_table_asks_for_the_sofa_interstitial(string name, bool expected)
    {
        using var scene = new GoodsScene();
        var asked = ListenForInterstitials();
        // Both rows build the same component with the same levels, so the object's name alone
        // decides the outcome.
        var table = new SceneObject(name).AddComponent<Table>();
        table.levels.Add(new LevelDetail());
        table.levels.Add(new LevelDetail { consumeDuration = 1, produceDuration = 1, capacity = 4, outCapacity = 8 });
        table.inStorage = scene.Tray(new Vector3(1.5f, 0, 0), MachineStorage.StorageType.Input, Good.GoodType.UnPacked);
        table.outStorage = scene.Tray(new Vector3(-1.5f, 0, 0), MachineStorage.StorageType.Output, Good.GoodType.Money);
        table.ResetMachine(0, true);
        table.LevelUp(false);
        Assert.Equal(expected, asked.Contains("sofa"));
    }
}
