/*
 * Runs hired waiters through headless shop simulations and checks staffing, the haul of goods from
 * machine to table tray, waiting at full trays, and speed and capacity levels. Each test makes its
 * own WorldFixture first, because that replaces the process-wide profile which shops and waiters
 * read. The usual path then is to load a shop with chosen objects built, hire through
 * SetWaitersSpec, and step the host until a waiter's state, stack or tray meets a condition. The
 * StepUntil predicates are also probes run as the host steps: they latch flags, add up time or
 * refill a tray, so their side effects matter as much as their result.
 */
using System.Numerics;
using Game.Tests.Support;
using Kolvex.Engine;

namespace Game.Tests.World;

/// <summary>Waiters in the first shop as its template builds them, with no avatar on the floor.</summary>
[Collection(ProcessWide.Name)]
public class WaiterTests
{
    // Indexes of the first shop's levelled objects (its template's order).
    private const int Machine1 = 0, Machine2 = 1, Table1 = 3, Table2 = 4, Table3 = 5;

    /// <summary>
    /// The indexes in the pairs are the ones At reads back from shop.upgradables: what is built
    /// with (Machine1, 1) is later fetched with At&lt;CoffeeMachine&gt;(shop, Machine1).
    /// </summary>
    private static Shop LoadMiniShop(WorldFixture f, params (int index, int level)[] built) => TestShop.LoadMiniShop(f, built);

    /// <summary>
    /// The cast throws when the index holds another type, so a changed template order stops the
    /// test instead of letting it run on the wrong object.
    /// </summary>
    private static T At<T>(Shop shop, int index) where T : Upgradable => (T)shop.upgradables[index];

    /// <summary>
    /// Stocks a tray without a waiter, using goods of the type the tray itself accepts. A count of
    /// zero adds nothing, so callers can pass capacity minus the present count again and again,
    /// even while the tray is full.
    /// </summary>
    private static void Fill(MachineStorage tray, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var good = Zem.Factory.Goods.Create<Good>(tray.Transform, (int)tray.AcceptableResourceType)!;
            tray.StoreGood(good, 0, false);
        }
    }

    /// <summary>
    /// Distance on the floor plane with height dropped: (0, 5, 0) and (3, 0, 4) are 5 apart. Pivots
    /// at different heights therefore don't spoil the limits used below.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void Every_shop_with_a_staff_room_has_four_waiters_standing_by_in_it()
    {
        using var f = new WorldFixture();
        // The templates are examined as they are, with no shop loaded, so a failure points at the
        // template's own data. Assets in the folder without a Shop component are filtered out
        // before the count.
        var shops = Resources.LoadAll<SceneObject>("Shops").Where(o => o.GetComponent<Shop>() != null).ToList();
        Assert.Equal(7, shops.Count);
        foreach (var template in shops)
        {
            var shop = template.GetComponent<Shop>()!;
            // Single throws unless the template has exactly one upgrade table of the staff type.
            var room = template.GetComponentsInChildren<UpgradeTable>(true).Single(r => r.upgradeType == UpgradeTable.UpgradeType.staff);
            var zone = room.GetComponent<BoxCollider>()!;
            // The box centre is added without rotation or scale, so the check below treats the
            // room as a box lined up with the world axes.
            var centre = room.Transform.Position + zone.Center;
            Assert.True(shop.normalWaiters.Count >= 4, $"{template.Name} has {shop.normalWaiters.Count} waiters");
            foreach (var w in shop.normalWaiters)
            {
                Assert.False(w.SceneObject.ActiveSelf);
                var spot = w.standbylocation!.Position;
                // Half the size counts on either side of the centre: a zone 4 wide takes offsets
                // below 2. Height is left out.
                Assert.True(MathF.Abs(spot.X - centre.X) < zone.Size.X / 2 && MathF.Abs(spot.Z - centre.Z) < zone.Size.Z / 2,
                    $"{template.Name}/{w.SceneObject.Name} stands by outside its staff room");
                Assert.True(Flat(spot, w.Transform.Position) < 0.01f, $"{template.Name}/{w.SceneObject.Name} is not placed on its spot");
            }
        }
    }

    [Fact]
    public void A_hired_waiter_carries_product_from_the_machine_to_the_table_and_the_customers_pay()
    {
        using var f = new WorldFixture();
        // One machine and one table are the least that closes the circuit from product to payment.
        var shop = LoadMiniShop(f, (Machine1, 1), (Table1, 1));
        Assert.Equal(4, shop.normalWaiters.Count);
        Assert.All(shop.normalWaiters, w => Assert.False(w.SceneObject.ActiveSelf));

        // The arguments are head count, capacity level and speed level, and -1 leaves a value as
        // it is. On a fresh record this waiter therefore gets entry 0 of both level tables, as
        // asserted below.
        shop.SetWaitersSpec(1, -1, -1);
        var waiter = shop.normalWaiters[0];
        Assert.True(waiter.SceneObject.ActiveSelf);
        Assert.False(shop.normalWaiters[1].SceneObject.ActiveSelf);
        Assert.Equal(1, Zem.Profile.Shops![0].waiters.normalCount);
        Assert.Equal(Zem.Config.Gameplay.waiterLevels.speed[0], waiter.navAgent!.Speed);
        Assert.Equal(Zem.Config.Gameplay.waiterLevels.capacity[0], waiter.BackPack!.capacity);
        Assert.Contains(waiter, Playground.Waiters);

        var table = At<Table>(shop, Table1);
        var money = table.outStorage!;
        Assert.NotNull(waiter.GetComponent<FigurePose>());
        bool carried = false, delivered = false, posedCarrying = true;
        // Delivery is judged as a rise above this starting count, so goods already on the tray
        // can't pass for the waiter's.
        int before = table.InStorage!.currentStoredGoodsCount;
        // The result is dropped on purpose: after a timeout the asserts below tell which stage
        // failed, carrying, delivering or paying.
        f.Host.StepUntil(() =>
        {
            carried |= !waiter.BackPack.IsEmpty;
            // The pose follows the stack from the frame after it changes.
            posedCarrying &= waiter.animator!.GetBool(FigurePose.Carry) == waiter.animator.GetBool(Waiter.CarryingParameter);
            // Latched with |= because the table eats from the tray, so the count may be back down
            // by the time the money arrives.
            delivered |= table.InStorage.currentStoredGoodsCount > before;
            return money.currentStoredGoodsCount >= 2;
        }, 120);
        Assert.True(carried, $"the waiter never carried anything (state {waiter.state}, at {waiter.Transform.Position})");
        Assert.True(posedCarrying, "the figure's carrying pose did not follow its stack");
        Assert.True(delivered, $"the waiter never filled the table's tray (state {waiter.state}, at {waiter.Transform.Position}, tray {table.InStorage.Transform.Position}, end {waiter.navAgent.PathEnd}, dest {waiter.navAgent.Destination}, zone {table.InStorage.GetComponent<Collider>()!.Bounds.Min}..{table.InStorage.GetComponent<Collider>()!.Bounds.Max})");
        Assert.True(money.currentStoredGoodsCount >= 2, "the customers never paid");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void In_every_product_shop_a_hired_waiter_gets_from_the_first_machine_to_the_first_table(int product)
    {
        using var f = new WorldFixture();
        var shop = TestShop.LoadShop(f, product);
        Assert.Equal((Shop.ShopProduct)product, shop.ProductType);
        // Found by name, since the index constants describe the first shop's order only.
        var machine = shop.upgradables.OfType<CoffeeMachine>().First(m => m.SceneObject.Name == "Machine1");
        var table = shop.upgradables.OfType<Table>().First(t => t.SceneObject.Name == "Table1");
        machine.ResetMachine(1, true);
        table.ResetMachine(1, true);
        shop.SetWaitersSpec(1, -1, -1);
        var waiter = shop.normalWaiters[0];
        int given = 0;
        // Counts placements as they start, so the test ends at the first hand-over and needs no
        // customers. The listener has to be added before the host steps, or an early placement
        // would be missed.
        table.InStorage!.onResourcePlacingStart.AddListener(() => given++);
        Assert.True(f.Host.StepUntil(() => given > 0, 90), $"{shop.ProductType}: the waiter never fed the table (state {waiter.state} at {waiter.Transform.Position})");
    }

    [Fact]
    public void Waiters_spread_over_machines_and_wait_at_their_spots_while_no_table_stands()
    {
        using var f = new WorldFixture();
        var shop = LoadMiniShop(f, (Machine1, 1), (Machine2, 1));
        var m1 = At<CoffeeMachine>(shop, Machine1);
        var m2 = At<CoffeeMachine>(shop, Machine2);
        shop.SetWaitersSpec(2, -1, -1);
        // With no table to feed, nobody should empty the machines, so this time lets both trays
        // fill up while the waiters stay on standby.
        f.Host.StepSeconds(20);
        Assert.True(m1.OutStorage!.IsFull && m2.OutStorage!.IsFull);
        foreach (var w in shop.normalWaiters.Take(2))
        {
            Assert.Equal(Waiter.StateMode.Standby, w.state);
            // Exact equality, with no tolerance: the waiter has to be on its spot, not merely near
            // it.
            Assert.Equal(w.standbylocation!.Position, w.Transform.Position);
        }

        // A table opens: the two waiters take one machine each.
        var table = At<Table>(shop, Table1);
        table.ResetMachine(1, true);
        // Two frames are all the waiters get to choose, so the asserts see their first choice of
        // machine and not a later one.
        f.Host.Step(2);
        var a = shop.normalWaiters[0].CurrentCollectingCoffeeMachine;
        var b = shop.normalWaiters[1].CurrentCollectingCoffeeMachine;
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.True(m1.IsTargeted && m2.IsTargeted);
    }

    [Fact]
    public void Two_waiters_waiting_at_one_full_table_tray_stand_beside_each_other_not_inside()
    {
        using var f = new WorldFixture();
        var shop = LoadMiniShop(f, (Machine1, 1), (Machine2, 1), (Table1, 1));
        var tray = At<Table>(shop, Table1).InStorage!;
        shop.SetWaitersSpec(2, -1, -1);
        var a = shop.normalWaiters[0];
        var b = shop.normalWaiters[1];
        // ProvideGood also covers the walk to the table, so zero velocity is what tells waiting
        // from walking. An empty pack is ruled out because such a waiter has nothing left to hand
        // over.
        bool Waiting(Waiter w) => w.state == Waiter.StateMode.ProvideGood && !w.BackPack!.IsEmpty && w.navAgent!.Velocity == Vector3.Zero;

        // The table's tray is kept full, so both come with goods and wait at it.
        double together = 0;
        // Starts at the largest float so that the first sample replaces it. If the two never wait
        // together, the StepUntil assert fails before this value is judged.
        float least = float.MaxValue;
        Assert.True(f.Host.StepUntil(() =>
        {
            // Refilled before the waiters are sampled, so what the table ate since the last pass
            // leaves no room for their goods.
            Fill(tray, tray.capacity - tray.currentStoredGoodsCount);
            // Only an unbroken stretch counts: when either waiter moves or runs empty the sum
            // drops to 0, so the 2 needed at the end can't be pieced together from short stops.
            together = Waiting(a) && Waiting(b) ? together + f.Host.FrameTime : 0;
            // Sampled only while both stand, because waiters passing each other on the way may
            // come closer than the limit.
            if (together > 0) least = MathF.Min(least, Flat(a.Transform.Position, b.Transform.Position));
            return together >= 2;
        }, 90), $"the two never waited at the table together ({a.state} at {a.Transform.Position}, {b.state} at {b.Transform.Position})");
        Assert.True(least >= 0.6f, $"the waiters stood {least} apart, inside each other");
        Assert.True(Flat(a.Transform.Position, tray.CarrierSpot) < 1.5f && Flat(b.Transform.Position, tray.CarrierSpot) < 1.5f);

        // Both are in the tray's zone: as the table eats, each hands its goods over.
        int carriedA = a.BackPack!.CollectedResources.Count, carriedB = b.BackPack!.CollectedResources.Count;
        // The refilling predicate no longer runs, so room appears on the tray as the table eats.
        // Both stacks must be below their earlier counts at the same moment, which one waiter
        // giving alone can't satisfy.
        Assert.True(f.Host.StepUntil(() => a.BackPack.CollectedResources.Count < carriedA && b.BackPack.CollectedResources.Count < carriedB, 60),
            "one of the waiters never handed a good over");
    }

    [Fact]
    public void A_waiter_fills_its_whole_stack_before_it_leaves_the_machine()
    {
        using var f = new WorldFixture();
        var shop = LoadMiniShop(f, (Machine1, 1), (Table1, 1));
        var machine = At<CoffeeMachine>(shop, Machine1);
        // Three goods must be ready before anyone is hired. That is less than the capacity checked
        // below, so the waiter can empty the tray and still be short.
        Assert.True(f.Host.StepUntil(() => machine.OutStorage!.currentStoredGoodsCount == 3, 30));
        shop.SetWaitersSpec(1, 3, -1); // capacity level 3
        var waiter = shop.normalWaiters[0];
        int capacity = Zem.Config.Gameplay.waiterLevels.capacity[3];
        // Guards the setup: with a capacity of 3 or less the goods at hand would fill the stack
        // and the wait under test would not be needed.
        Assert.True(capacity > 3);
        Assert.Equal(capacity, waiter.BackPack!.capacity);

        // -1 means the waiter hasn't left yet. Since 0 is a possible load, it couldn't serve as
        // the mark.
        int carriedWhenLeaving = -1;
        bool waitedWithPart = false;
        f.Host.StepUntil(() =>
        {
            int n = waiter.BackPack.CollectedResources.Count;
            // The case wanted is a partly filled stack over an emptied tray with the waiter still
            // collecting, for instance 3 goods held out of a larger capacity.
            if (n > 0 && n < capacity && waiter.state == Waiter.StateMode.CollectGood && machine.OutStorage!.IsEmpty) waitedWithPart = true;
            // Only the first ProvideGood frame is recorded, before deliveries can shrink the
            // stack.
            if (waiter.state == Waiter.StateMode.ProvideGood && carriedWhenLeaving < 0) carriedWhenLeaving = n;
            return carriedWhenLeaving >= 0;
        }, 60);
        Assert.True(waitedWithPart, "the waiter never waited at an emptied tray with a part of its stack");
        Assert.Equal(capacity, carriedWhenLeaving);
        // On leaving, the claim has to move from machine to table; a machine still marked as
        // targeted would look taken to the other waiters.
        Assert.False(machine.IsTargeted);
        Assert.True(At<Table>(shop, Table1).IsTargeted);
    }

    [Fact]
    public void A_waiter_at_a_full_table_tray_waits_and_fills_it_as_the_table_eats()
    {
        using var f = new WorldFixture();
        var shop = LoadMiniShop(f, (Machine1, 1), (Table1, 1));
        var table = At<Table>(shop, Table1);
        var tray = table.InStorage!;
        shop.SetWaitersSpec(1, -1, -1);
        var waiter = shop.normalWaiters[0];
        var pack = waiter.BackPack!;

        // The tray is kept full (the table eats from it) until the waiter has stood at it for three seconds.
        double standing = 0;
        Assert.True(f.Host.StepUntil(() =>
        {
            Fill(tray, tray.capacity - tray.currentStoredGoodsCount);
            // A squared speed below 1e-4 means slower than 0.01, so a trace of leftover motion
            // still counts as standing.
            bool waiting = waiter.state == Waiter.StateMode.ProvideGood && !pack.IsEmpty && waiter.navAgent!.Velocity.LengthSquared() < 1e-4f;
            standing = waiting ? standing + f.Host.FrameTime : 0;
            return standing >= 3;
        }, 90), $"the waiter never waited at the full tray (state {waiter.state}, at {waiter.Transform.Position})");
        Assert.True(Flat(waiter.Transform.Position, tray.CarrierSpot) < 1.2f);
        Assert.Same(table, waiter.CurrentFeedingTable);

        // Once the table eats, the goods in hand go onto the tray.
        int carried = pack.CollectedResources.Count;
        Assert.True(f.Host.StepUntil(() => pack.CollectedResources.Count < carried, 60), "the waiter never gave a good");
        // Checked right after a good is given: the waiter must stay at the tray and not walk off
        // once the first one is gone.
        Assert.True(Flat(waiter.Transform.Position, tray.CarrierSpot) < 1.2f, "the waiter left the table with goods in hand");
    }

    [Fact]
    public void Rush_hour_speeds_the_waiters_and_a_staff_change_meanwhile_puts_them_back_to_their_level_speed()
    {
        using var f = new WorldFixture();
        var shop = LoadMiniShop(f, (Machine1, 1), (Table1, 1), (Table2, 1), (Table3, 1));
        // Two waiters on speed level 2 are hired, which leaves the one at index 3 unhired for the
        // comparison below.
        shop.SetWaitersSpec(2, -1, 2);
        var levels = Zem.Config.Gameplay.waiterLevels;
        var rush = Zem.Config.Gameplay.rushHour;
        var waiter = shop.normalWaiters[0];
        var idle = shop.normalWaiters[3];
        int rushEvents = 0;
        waiter.onRushHourStart.AddListener(() => rushEvents++);

        shop.SetRushHour(true);
        // Compared to three decimals, as the expected speed is a product of floats.
        Assert.Equal(levels.speed[2] * rush.speedMultiplier, waiter.navAgent!.Speed, 3);
        Assert.Equal(levels.speed[2] * rush.speedMultiplier, idle.navAgent!.Speed, 3); // not hired yet, rushed all the same
        Assert.Equal(1, rushEvents);

        // No level changes here, but the call applies the stored levels again and so overwrites
        // the rush speed while the rush is still running.
        shop.SetWaitersSpec(-1, -1, -1);
        Assert.Equal(levels.speed[2], waiter.navAgent.Speed, 3);
        // Steps half a second past the rush. Its end must not alter a speed that was already put
        // back, for example by dividing it by the multiplier.
        f.Host.StepSeconds(rush.duration + 0.5f);
        Assert.Equal(1f, shop.CustomersSpeedMultiplier);
        Assert.Equal(levels.speed[2], waiter.navAgent.Speed, 3);
    }

    [Fact]
    public void Staff_levels_come_back_from_the_record_and_a_level_past_the_table_keeps_its_last_step()
    {
        using var f = new WorldFixture();
        // The record has to be filled in before the shop loads, because loading is what turns it
        // into hired waiters and levels.
        var record = Zem.Profile.Shops![0];
        record.waiters.normalCount = 2;
        record.waiters.capacity = 1;
        // Far past the end of the speed table, so the last entry is expected instead of an index
        // error.
        record.waiters.speed = 99;
        var shop = LoadMiniShop(f, (Machine1, 1));
        var levels = Zem.Config.Gameplay.waiterLevels;
        Assert.Equal(2, shop.WaitersCount);
        Assert.True(shop.normalWaiters[1].SceneObject.ActiveSelf);
        Assert.False(shop.normalWaiters[2].SceneObject.ActiveSelf);
        // Index 3 is not hired, yet it carries the recorded capacity level, so a later hire needs
        // no catching up.
        Assert.Equal(levels.capacity[1], shop.normalWaiters[3].BackPack!.capacity);
        Assert.Equal(levels.speed[^1], shop.normalWaiters[0].navAgent!.Speed);
    }
}
