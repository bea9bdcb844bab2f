/*
 * Checks the levelling rules shared by shop objects: paying, locking, unlocking the next object,
 * showing and hiding parts, and guiding a new player. Each payment goes through
 * RecieveUpgradeCoin, whose direct effects are checked at once, while the unlocking of listed
 * objects is checked only after 0.2 seconds. The tests use plain areas from TestShop and wire
 * links, counters and arrows onto them by hand. Saved levels and tutorial flags are read from the
 * static Zem.Profile, and sent events from the fixture.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Game.Tests.World;

public class UpgradableTests
{
    private static (Shop shop, List<UnlockableArea> areas) Start(WorldFixture f, params (string, bool, int[])[] specs)
    {
        var shop = TestShop.Build(0, true, out var areas, specs);
        f.Host.Step(2);
        return (shop, areas);
    }

    [Fact]
    public void Paying_the_price_levels_up_once_locks_the_object_unlocks_the_chain_and_reports_the_upgrade()
    {
        using var f = new WorldFixture();
        var (_, areas) = Start(f, ("annex", true, [20, 30, 0]), ("yard", false, [40, 0]));
        var (a, b) = (areas[0], areas[1]);
        // Linked after the shop has started, which works because the list is read when the
        // level-up happens.
        a.machinesToUnlock.Add(b);
        int levelUps = 0, unlocks = 0;
        a.onLevelUp.AddListener(() => levelUps++);
        b.onUnlock.AddListener(() => unlocks++);

        a.RecieveUpgradeCoin(0); // nothing paid
        Assert.Equal((0, 20), (a.Level, a.CurrentRequieredCoinToUpgrade));
        a.RecieveUpgradeCoin(30); // more than the price: levels up, nothing left over
        Assert.Equal(1, a.Level);
        Assert.False(a.IsUnlocked);
        // Neither the 10 coins too many nor the next price of 30 shows here; the next price
        // appears only once the object is unlocked again.
        Assert.Equal(0, a.CurrentRequieredCoinToUpgrade);
        Assert.False(b.IsUnlocked); // the chain unlocks a moment later
        // If the lock were ignored, these 30 coins would meet the second price and raise the level
        // to 2.
        a.RecieveUpgradeCoin(30); // locked now: ignored
        Assert.Equal(1, a.Level);

        f.Host.StepSeconds(0.2);
        Assert.True(b.IsUnlocked);
        // Unlocking is what loads the price, here the first entry of the second object's table.
        Assert.Equal(40, b.CurrentRequieredCoinToUpgrade);
        Assert.Equal((1, 1), (levelUps, unlocks));
        Assert.False(a.IsUnlocked); // it lists only the other object
        var up = f.LastFields("upgrade");
        Assert.Equal("unlockabale_area", up.GetProperty("item").GetString());
        Assert.Equal("coin", up.GetProperty("cost").GetString());
        Assert.Equal(1, up.GetProperty("level").GetInt32());
        // The lock is saved together with the level, so the record matches the object after the
        // payment.
        Assert.Equal((1, false), (Zem.Profile.Shops![0].shopUpgradable[0].level, Zem.Profile.Shops[0].shopUpgradable[0].isUnlocked));
    }

    [Fact]
    public void An_object_listing_itself_is_unlocked_again_after_each_level_up_up_to_its_top_level()
    {
        using var f = new WorldFixture();
        var (_, areas) = Start(f, ("annex", true, [20, 30, 0]));
        var a = areas[0];
        // The level-up still locks the object first; being in its own list is what opens it again
        // a moment later.
        a.machinesToUnlock.Add(a);
        var counter = new SceneObject("Counter", a.Transform).AddComponent<UpgradeCoinCounter>();
        counter.countText = counter.SceneObject.AddComponent<TextMesh>();
        a.upgradeCounter = counter;
        // The counter was attached after the start, so it has to be refreshed by hand before it
        // shows the price.
        a.SetUpdateRequierements();
        Assert.Equal("20", counter.countText.Text);

        a.RecieveUpgradeCoin(5);
        Assert.Equal("15", counter.countText.Text);
        // 5 of 20 coins are paid, which is 0.25, compared to two decimals.
        Assert.Equal(0.25f, counter.Progress, 2);
        // Together with the 5 before, this meets the price of 20 exactly.
        a.RecieveUpgradeCoin(15);
        f.Host.StepSeconds(0.2);
        Assert.True(a.IsUnlocked);
        Assert.Equal(30, a.CurrentRequieredCoinToUpgrade);
        Assert.True(counter.SceneObject.ActiveSelf);

        a.RecieveUpgradeCoin(30);
        f.Host.StepSeconds(0.2);
        Assert.Equal(2, a.Level);
        // The table has three entries, so level 2 is the last one, and the object stays closed
        // although it lists itself.
        Assert.False(a.isUpgradeAvailable);
        a.RecieveUpgradeCoin(100);
        Assert.Equal(2, a.Level);
        Assert.False(counter.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Level_objects_show_and_hide_with_the_level_and_hidden_wins()
    {
        using var f = new WorldFixture();
        var (_, areas) = Start(f, ("annex", true, [10, 0]));
        var a = areas[0];
        var wall = new SceneObject("Wall", a.Transform);
        var floor = new SceneObject("Floor", a.Transform);
        floor.SetActive(false);
        // Named in both lists below, to settle which of the two wins.
        var both = new SceneObject("Both", a.Transform);
        // The lists sit on entry 1, the level being reached, and not on the entry whose price is
        // paid.
        a.levels[1] = a.levels[1] with { visibleObjects = [floor, both], invisibleObjects = [wall, both] };

        a.RecieveUpgradeCoin(10);
        Assert.Equal((false, true, false), (wall.ActiveSelf, floor.ActiveSelf, both.ActiveSelf));
    }

    [Fact]
    public void The_first_two_level_ups_drive_the_tutorial_flags_events_arrows_and_guide_line()
    {
        using var f = new WorldFixture();
        var line = new SceneObject("Guide").AddComponent<TutorialLine>();
        line.tutorialLine = new SceneObject("Line", line.Transform).AddComponent<LineRenderer>();
        // Three objects, so that the last one can show that a later level-up adds nothing to the
        // tutorial.
        var shop = TestShop.Build(0, true, out var areas, ("machine", true, [10, 0]), ("table", true, [10, 0]), ("more", true, [10, 0]));
        shop.initialMoneyArrow = new SceneObject("MoneyArrow", shop.Transform);
        shop.machineCTAArrow = new SceneObject("MachineArrow", shop.Transform);
        var tableArrow = new SceneObject("TableArrow", shop.Transform);
        tableArrow.Transform.Position = new Vector3(4, 3, 7);
        tableArrow.AddComponent<TutorialArrow>();
        shop.tableCTAArrow = tableArrow;
        // Marks the money step as done before the start, so the shop goes straight to the
        // machine's arrow.
        Zem.Profile.Tutorial.showInitialMoney = true;
        f.Host.Step(2);
        Assert.Equal((false, true, false), (shop.initialMoneyArrow.ActiveSelf, shop.machineCTAArrow.ActiveSelf, tableArrow.ActiveSelf));
        Assert.Contains("FTUE_joystick_hand_show", f.Events);

        areas[0].RecieveUpgradeCoin(10);
        Assert.True(Zem.Profile.Tutorial.showMachine);
        // One level-up sends both events, in this order; the prefix leaves out the joystick event
        // seen earlier.
        Assert.Equal(["FTUE_first_machine_upgrade", "FTUE_first_table_highlight"], f.Events.Where(e => e.StartsWith("FTUE_first")));
        Assert.Equal((false, true), (shop.machineCTAArrow.ActiveSelf, tableArrow.ActiveSelf));
        Assert.True(line.isActive);
        // The arrow hangs at height 3, but the line leads to the floor below it, so the height
        // becomes 0.
        Assert.Equal(new Vector3(4, 0, 7), line.destinationPoint);

        areas[1].RecieveUpgradeCoin(10);
        Assert.True(Zem.Profile.Tutorial.showTable);
        Assert.False(tableArrow.ActiveSelf);
        // With the table built there is nothing left to point at, so the line goes off along with
        // its arrow.
        Assert.False(line.isActive);
        Assert.False(line.tutorialLine.SceneObject.ActiveSelf);

        // The event list must end with the table's upgrade: a third FTUE level-up event would
        // break the comparison.
        areas[2].RecieveUpgradeCoin(10);
        Assert.Equal(["FTUE_first_machine_upgrade", "FTUE_first_table_highlight", "FTUE_first_table_upgrade"],
            f.Events.Where(e => e.StartsWith("FTUE_first")));
    }

    [Fact]
    public void The_guide_line_follows_the_last_arrow_shown_and_keeps_its_destination_when_hidden()
    {
        using var f = new WorldFixture();
        var line = new SceneObject("Guide").AddComponent<TutorialLine>();
        line.tutorialLine = new SceneObject("Line", line.Transform).AddComponent<LineRenderer>();
        line.Transform.Position = new Vector3(1, 1, 1);
        var first = new SceneObject("First");
        first.Transform.Position = new Vector3(2, 5, 2);
        first.AddComponent<TutorialArrow>();
        var second = new SceneObject("Second");
        second.Transform.Position = new Vector3(-3, 5, 9);
        second.AddComponent<TutorialArrow>();
        f.Host.Step();
        // Both arrows are active, and the one added last decides the destination, again with its
        // height set to 0.
        Assert.Equal(new Vector3(-3, 0, 9), line.destinationPoint);

        TutorialLine.SetActiveState(false);
        // No arrow is shown anew between these calls, so the destination can only be the one kept
        // from before.
        TutorialLine.SetActiveState(true);
        f.Host.Step();
        // The line starts at the guide object's own position, with its height kept, and ends at
        // the destination on the floor.
        Assert.Equal(new Vector3(1, 1, 1), line.tutorialLine.Positions[0]);
        Assert.Equal(new Vector3(-3, 0, 9), line.tutorialLine.Positions[1]);
        Assert.Equal(2, line.tutorialLine.Width);
    }
}
