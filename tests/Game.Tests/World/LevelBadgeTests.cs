using Game.Tests.Support;
using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.World;

/// <summary>What the price boards of the first shop show as it is built: price, level, MAX, and what opens a locked object.</summary>
[Collection(ProcessWide.Name)]
public class LevelBadgeTests
{
    private static LevelBadge BadgeOf(Upgradable u) => u.upgradeCounter!.GetComponent<LevelBadge>()!;

    private static void Build(WorldFixture f, Upgradable u)
    {
        u.RecieveUpgradeCoin(u.CurrentRequieredCoinToUpgrade);
        f.Host.StepSeconds(0.3);
    }

    private static (bool price, string? level, string? opener) Shows(Upgradable u)
    {
        var b = BadgeOf(u);
        return (u.upgradeCounter!.IsPriceShown,
            b.levelPart!.ActiveInHierarchy ? b.levelText!.Text : null,
            b.lockedPart!.ActiveInHierarchy ? b.openerText!.Text : null);
    }

    [Fact]
    public void A_board_shows_the_level_after_each_build_what_opens_it_while_locked_and_MAX_at_the_top()
    {
        using var f = new WorldFixture();
        var shop = TestShop.LoadMiniShop(f);
        var machine = (CoffeeMachine)shop.upgradables[0];
        var table = (Table)shop.upgradables[3];
        var playerRoom = shop.upgradables.OfType<UpgradeTable>().Single(r => r.upgradeType == UpgradeTable.UpgradeType.Player);
        f.Host.Step();

        Assert.Equal((true, null, null), Shows(machine));
        // A room not yet open tells its price and which build opens it.
        var room = BadgeOf(playerRoom);
        Assert.True(room.lockedPart!.ActiveInHierarchy);
        Assert.Equal(playerRoom.levels[0].requieredCoinForUpgrade.ToString(), room.lockedPriceText!.Text);
        Assert.Equal("TABLE", room.openerText!.Text);
        Assert.Same(table, room.Opener);

        Build(f, machine);
        // Built and locked until the table is built: its level, the next price and the table that opens it.
        Assert.Equal((false, "LV 1", "TABLE"), Shows(machine));
        Assert.Equal(machine.levels[1].requieredCoinForUpgrade.ToString(), BadgeOf(machine).lockedPriceText!.Text);

        Build(f, table);
        Assert.Equal((true, "LV 1", null), Shows(machine));
        Assert.Equal((false, "LV 1", "MACHINE LV 2"), Shows(table));
        Assert.False(room.lockedPart.ActiveInHierarchy); // the table opened the room
        Assert.True(playerRoom.upgradeCounter!.IsPriceShown);

        // The level bounces when it rises.
        Build(f, machine);
        f.Host.Step();
        Assert.True(BadgeOf(machine).IsPopping);
        Assert.Equal("LV 2", Shows(machine).level);
        f.Host.StepSeconds(1);
        Assert.False(BadgeOf(machine).IsPopping);

        // At the top level the price is gone for good and MAX stands in its place.
        while (machine.Level < machine.levels.Count - 1)
        {
            machine.IsUnlocked = true;
            machine.SetUpdateRequierements();
            Build(f, machine);
        }
        Assert.Equal((false, "MAX", null), Shows(machine));

        // In another language the words follow.
        var staffRoom = BadgeOf(shop.upgradables.OfType<UpgradeTable>().Single(r => r.upgradeType == UpgradeTable.UpgradeType.staff));
        Assert.Equal("TABLE", staffRoom.openerText!.Text);
        LocalKit.OnRuntimeInitialize();
        LocalKit.ChangeLanguage(3); // German
        f.Host.Step();
        Assert.Equal("TISCH", staffRoom.openerText.Text);
        Assert.Equal("STUFE 1", BadgeOf(table).levelText!.Text);
    }
}
