/*
 * Drives coin stations, unlockable areas and a staff room in a headless world and checks the
 * coins, levels, popups and walkable ground that result. Each test creates a WorldFixture, builds
 * a shop with TestShop.Build and steps the host twice, so that components have started before
 * anything is asserted. Where an avatar is used, the test writes its position and then steps the
 * host, which lets the trigger zones notice it. Coins live in the static Infrastructure.Profile
 * seeded by the fixture, so SetCoins, the stations and the assertions share one purse.
 */
using System.Numerics;
using Game.Tests.Support;
using Kolvex.Engine;

namespace Game.Tests.World;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others in it; they use
/// static state such as the profile, Playground.CurrentShop and GameManager's popups.
/// </summary>
[Collection(ProcessWide.Name)]
public class StationTests
{
    /// <summary>A started shop with one area of price 20 and its coin station, the avatar standing on it; records each payment.</summary>
    private static (UnlockableArea area, MachineUpgradeCollector station, List<int> payments) Stand(WorldFixture f, int coins)
    {
        TestShop.Build(0, true, out var areas, ("annex", true, [20, 30, 0]));
        var area = areas[0];
        var station = WorldFixture.MakeZone<MachineUpgradeCollector>("CoinStation", new Vector3(0, 0, 0));
        station.relatedMachine = area;
        station.timeGapForEachGoodDeliver = 0.1f;
        WorldFixture.SetCoins(coins);
        // With the frame as long as the fixed step, the loop below can look at the station after
        // each physics step.
        f.Host.FrameTime = Kolvex.Engine.World.FixedStep;
        f.Host.Step(2);
        WorldFixture.MakePlayer(Vector3.Zero);
        var payments = new List<int>();
        // Both are read before the avatar's first step, so the first payment is measured from the
        // untouched purse.
        int lastCount = station.frameCounter, lastCoins = coins;
        // The loop runs its full 400 steps and does not stop at the level-up, so a payment taken
        // afterwards would show as an extra entry.
        for (int i = 0; i < 400; i++)
        {
            f.Host.Step();
            // The counter is watched rather than the purse, because a payment of 0 leaves the
            // coins unchanged and would otherwise go unrecorded.
            if (station.frameCounter != lastCount)
            {
                // The amount is the drop since the last recorded payment: from 95 coins to 93
                // gives 2.
                payments.Add(lastCoins - Infrastructure.Profile.Coins);
                lastCount = station.frameCounter;
                lastCoins = Infrastructure.Profile.Coins;
            }
        }
        return (area, station, payments);
    }

    [Fact]
    public void Standing_on_the_coin_station_pays_rising_amounts_until_the_object_levels_up()
    {
        using var f = new WorldFixture();
        var (area, _, payments) = Stand(f, 100);
        // Four zeros, five 1s, five 2s and a 3 come to 18 of the price of 20, so the last payment
        // is 2, just what is still owed.
        Assert.Equal([0, 0, 0, 0, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 3, 2], payments);
        Assert.Equal(1, area.Level);
        Assert.Equal(80, Infrastructure.Profile.Coins);
    }

    [Fact]
    public void A_player_short_of_coins_pays_what_he_has_then_hears_once_that_he_is_out_of_money()
    {
        using var f = new WorldFixture();
        TestShop.Build(0, true, out var areas, ("annex", true, [20, 0]));
        var station = WorldFixture.MakeZone<MachineUpgradeCollector>("CoinStation", Vector3.Zero);
        station.relatedMachine = areas[0];
        station.timeGapForEachGoodDeliver = 0.02f;
        int outOfMoney = 0;
        station.onOutOfMoney.AddListener(() => outOfMoney++);
        WorldFixture.SetCoins(3);
        // Listener and coins are in place before the avatar arrives, so the single out-of-money
        // call cannot be missed.
        f.Host.Step(2);
        var player = WorldFixture.MakePlayer(Vector3.Zero);
        f.Host.StepSeconds(5);
        Assert.Equal(0, Infrastructure.Profile.Coins);
        // The 3 coins count towards the level although they do not buy it: 20 - 3 = 17 still owed.
        Assert.Equal(17, areas[0].CurrentRequieredCoinToUpgrade);
        Assert.Equal(1, outOfMoney);

        // Leaving and coming back with coins starts again from nothing.
        player.Transform.Position = new Vector3(10, 0, 0);
        // These steps let the station see the avatar gone. Moved away and back with no step
        // between, it would seem never to have left.
        f.Host.StepSeconds(0.2);
        WorldFixture.SetCoins(50);
        player.Transform.Position = Vector3.Zero;
        f.Host.StepSeconds(0.1);
        Assert.Equal(50, Infrastructure.Profile.Coins); // the first payments of a stay are 0
        f.Host.StepSeconds(5);
        Assert.Equal(0, areas[0].CurrentRequieredCoinToUpgrade);
        // The earlier part payment was kept, so only 17 of the 50 coins are taken. The
        // out-of-money count below stays at 1 because this stay ends with coins left.
        Assert.Equal(33, Infrastructure.Profile.Coins);
        Assert.Equal(1, outOfMoney);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(0)]
    public void Walking_across_a_coin_ring_costs_nothing_and_stopping_on_it_pays_once_the_ring_has_filled(int coins)
    {
        using var f = new WorldFixture();
        // A price of 200 is more than either coin count can cover, so no level-up can end the
        // payments during the test.
        TestShop.Build(0, true, out var areas, ("annex", true, [200, 30, 0]));
        var area = areas[0];
        var station = WorldFixture.MakeZone<MachineUpgradeCollector>("CoinStation", Vector3.Zero);
        station.relatedMachine = area;
        station.timeGapForEachGoodDeliver = 0.02f;
        var fill = new SceneObject("HoldFill", station.Transform);
        station.holdFill = fill.Transform;
        int outOfMoney = 0, shortOfMoney = 0;
        // Running short is announced twice over, on the station's own event and on the event hub
        // of this world. Both are counted, to check that each fires just once.
        station.onOutOfMoney.AddListener(() => outOfMoney++);
        ShopEvents.Of(f.Host.World).ShortOfMoney += () => shortOfMoney++;
        WorldFixture.SetCoins(coins);
        f.Host.FrameTime = Kolvex.Engine.World.FixedStep;
        f.Host.Step(2);

        // Across the ring at a walk (3 m/s), slower than any avatar: nothing is paid, nothing said, nothing fills.
        var player = WorldFixture.MakePlayer(new Vector3(-3, 0, 0));
        var body = player.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(3, 0, 0);
        bool filled = false;
        // The zone is 2 wide and the avatar's sphere has radius 0.4, so they overlap for 2.8 m,
        // about 0.93 s at 3 m/s. That is longer than the half second the disc needs, so it is the
        // movement, not a short visit, that keeps the ring from paying.
        while (player.Transform.Position.X < 3)
        {
            // The test moves the avatar itself and sets the matching velocity on the kinematic
            // body above; keep the two speeds equal.
            player.Transform.Position += new Vector3(3 * Kolvex.Engine.World.FixedStep, 0, 0);
            f.Host.Step();
            // The flag gathers over the whole crossing, so a disc shown for a single frame still
            // fails the test.
            filled |= fill.ActiveSelf;
        }
        Assert.Equal((coins, 200, 0, 0, false), (Infrastructure.Profile.Coins, area.CurrentRequieredCoinToUpgrade, outOfMoney, shortOfMoney, filled));

        // Stopped in the middle: the disc grows for half a second, then coins flow (or the ring says there are none).
        player.Transform.Position = Vector3.Zero;
        body.Velocity = Vector3.Zero;
        f.Host.StepSeconds(0.25);
        Assert.True(fill.ActiveSelf);
        // A quarter of the half-second fill time gives 0.25 / 0.5 = 0.5; the range leaves room for
        // frame rounding.
        Assert.InRange(station.HoldProgress, 0.4f, 0.6f);
        Assert.InRange(fill.Transform.LocalScale.X, 0.5f, 0.7f);
        Assert.Equal((coins, 0), (Infrastructure.Profile.Coins, outOfMoney));
        f.Host.StepSeconds(1);
        // After 1.25 s in all the progress is exactly 1, so it is capped and does not run on to
        // 2.5.
        Assert.Equal(1f, station.HoldProgress);
        if (coins > 0) Assert.True(Infrastructure.Profile.Coins < coins, "stopping on the ring paid nothing");
        else Assert.Equal((1, 1), (outOfMoney, shortOfMoney));

        // Moving again on the ring stops the coins at once and empties the disc.
        int before = Infrastructure.Profile.Coins;
        // At 2 m/s for 0.3 s the avatar could cover at most 0.6 m, still inside the zone's half
        // width of 1. The coins therefore stop because it moves, not because it has left.
        body.Velocity = new Vector3(0, 0, 2);
        f.Host.StepSeconds(0.3);
        Assert.Equal(before, Infrastructure.Profile.Coins);
        Assert.False(fill.ActiveSelf);
    }

    [Fact]
    public void A_level_that_comes_by_advert_while_the_avatar_stands_on_the_ring_takes_no_more_coins_until_it_steps_off()
    {
        using var f = new WorldFixture();
        TestShop.Build(0, true, out var areas, ("annex", true, [200, 300, 0]));
        var area = areas[0];
        area.machinesToUnlock.Add(area);
        var station = WorldFixture.MakeZone<MachineUpgradeCollector>("CoinStation", Vector3.Zero);
        station.relatedMachine = area;
        station.timeGapForEachGoodDeliver = 0.02f;
        // With 30 coins against a price of 200, the avatar empties its purse and is still standing
        // on an unfinished level when the other level-up comes.
        WorldFixture.SetCoins(30);
        f.Host.Step(2);
        var player = WorldFixture.MakePlayer(Vector3.Zero);
        f.Host.StepSeconds(3);
        Assert.Equal(0, Infrastructure.Profile.Coins);

        // The level arrives another way (as a watched advert gives it) and its coins come back.
        area.LevelUp(true);
        WorldFixture.SetCoins(30);
        f.Host.StepSeconds(3);
        // The next upgrade is open and there are coins to pay for it, so the untouched 30 and 300
        // show that the continued stay is what holds payment back.
        Assert.True(area.isUpgradeAvailable);
        Assert.Equal((30, 300), (Infrastructure.Profile.Coins, area.CurrentRequieredCoinToUpgrade));

        // Off and on again: the ring pays for the new level.
        player.Transform.Position = new Vector3(10, 0, 0);
        f.Host.StepSeconds(0.2);
        player.Transform.Position = Vector3.Zero;
        f.Host.StepSeconds(3);
        Assert.Equal(0, Infrastructure.Profile.Coins);
        // A new stay pays all 30 coins into the second level: 300 - 30 = 270.
        Assert.Equal(270, area.CurrentRequieredCoinToUpgrade);
    }

    /// <summary>
    /// With availableLevel 2, shop 0 shows nothing, shop 1 shows the area with its next-shop hint
    /// but refuses the purchase, and shops 2 and 3 show it without the hint and sell it.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, true, false)]
    [InlineData(2, true, false, true)]
    [InlineData(3, true, false, true)]
    public void An_area_is_seen_a_shop_early_and_bought_from_its_shop_on(int shopId, bool visualShown, bool hintShown, bool unlockable)
    {
        // Shop id 3 needs a fourth profile record; the fixture makes three by default.
        using var f = new WorldFixture(shopCount: 4);
        var shop = TestShop.Build(shopId, true, out var areas, ("balcony", false, [40, 0]));
        var area = areas[0];
        area.availableLevel = 2;
        area.visual = new SceneObject("Visual", area.Transform);
        area.nextShopTextObject = new SceneObject("NextShop", area.Transform);
        f.Host.Step(2);
        Assert.Equal((visualShown, hintShown), (area.visual.ActiveSelf, area.nextShopTextObject.ActiveSelf));

        area.Unlock();
        f.Host.StepSeconds(0.2);
        Assert.Equal(unlockable, area.IsUnlocked);
        Assert.Same(shop, Playground.CurrentShop);
    }

    [Fact]
    public void Buying_the_annex_removes_its_wall_and_customers_can_walk_through()
    {
        using var f = new WorldFixture();
        var shop = TestShop.Build(0, true, out var areas, ("annex", true, [40, 0]));
        var surface = shop.SceneObject.AddComponent<NavSurface>();
        surface.Size = new Vector2(20, 20);
        var wall = new SceneObject("Wall", areas[0].Transform);
        wall.Transform.Position = new Vector3(0, 1, 0);
        // The wall is as wide as the walking surface and covers z from -0.5 to 0.5, so it blocks
        // the origin, which is the point tested.
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 2, 1);
        var area = areas[0];
        // The changed copy made by the with expression must be written back into the list. Entry 1
        // is the level reached by the purchase, and the wall is hidden on reaching it.
        area.levels[1] = area.levels[1] with { invisibleObjects = [wall] };
        f.Host.Step(2);
        Assert.False(surface.IsWalkable(Vector3.Zero));

        area.RecieveUpgradeCoin(40);
        // No step runs between payment and check, so the surface has to open up within the paying
        // call itself.
        Assert.True(surface.IsWalkable(Vector3.Zero));
        f.Host.StepSeconds(0.1);
        Assert.Equal("unlockabale_area", f.LastFields("upgrade").GetProperty("item").GetString());

        // A reload of the bought annex restores it open.
        EngineObject.Destroy(shop.SceneObject);
        // The shop is built as not new and nothing is paid, so the opening can only come from the
        // level kept in the profile. The second wall is listed before the host steps, in time for
        // the level to be restored.
        var again = TestShop.Build(0, false, out var back, ("annex", true, [40, 0]));
        var surface2 = again.SceneObject.AddComponent<NavSurface>();
        surface2.Size = new Vector2(20, 20);
        var wall2 = new SceneObject("Wall", back[0].Transform);
        wall2.Transform.Position = new Vector3(0, 1, 0);
        wall2.AddComponent<BoxCollider>().Size = new Vector3(20, 2, 1);
        back[0].levels[1] = back[0].levels[1] with { invisibleObjects = [wall2] };
        f.Host.Step(2);
        Assert.True(surface2.IsWalkable(Vector3.Zero));
    }

    [Fact]
    public void Walking_into_a_built_staff_room_opens_its_popup_and_walking_out_closes_it()
    {
        using var f = new WorldFixture();
        var shop = TestShop.Build(0, true, out _);
        var room = WorldFixture.MakeZone<UpgradeTable>("StaffRoom", Vector3.Zero, shop.Transform);
        room.upgradeType = UpgradeTable.UpgradeType.staff;
        room.levels = TestShop.Levels(100, 0);
        room.isUnlocked = true;
        shop.upgradables.Add(room);
        // The door stands 10 away from the room, far beyond both zones' half width of 1, so the
        // avatar triggers one at a time.
        var second = WorldFixture.MakeZone<UpgradeTableSecondTrigger>("Door", new Vector3(10, 0, 0), shop.Transform);
        second.parrentUpgradeTable = room;
        f.Host.Step(2);
        Assert.Equal("staff_upgrade_room", room.MachineName);
        static string? Top() => Kolvex.GameManager.CurrentPopup?.SceneObject.Name;

        var player = WorldFixture.MakePlayer(Vector3.Zero);
        f.Host.StepSeconds(0.1);
        Assert.Null(Top()); // not built yet
        player.Transform.Position = new Vector3(10, 0, 0);
        f.Host.StepSeconds(0.1);
        Assert.Equal("Popup_UpgradeWaiter", Top()); // the second trigger opens it whatever the level
        Kolvex.GameManager.CurrentPopup!.Back();
        // The avatar stays on the door for this second, so a closed popup is also shown not to
        // reopen by itself.
        f.Host.StepSeconds(1);
        Assert.Null(Top());

        room.RecieveUpgradeCoin(100);
        Assert.Equal(1, room.Level);
        Assert.Equal("staff_upgrade_room", f.LastFields("upgrade").GetProperty("item").GetString());
        // The avatar is still at the door here, so this popup comes from the level-up and not from
        // walking into the room.
        Assert.Equal("Popup_UpgradeWaiter", Top()); // building the room opens it too
        Kolvex.GameManager.CurrentPopup!.Back();
        f.Host.StepSeconds(1);
        player.Transform.Position = Vector3.Zero;
        f.Host.StepSeconds(0.1);
        Assert.Equal("Popup_UpgradeWaiter", Top());
        // Walking in shows one popup and does not stack a second on top.
        Assert.Single(Kolvex.GameManager.Popups);
        player.Transform.Position = new Vector3(0, 0, 30);
        // Back is not called this time; leaving the zone is what closes the popup.
        f.Host.StepSeconds(1);
        Assert.Null(Top());
    }
}
