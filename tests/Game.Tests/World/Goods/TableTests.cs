/*
 * Exercises the life of a table's customer group: it walks in from the line, sits, eats from the
 * input tray, pays into the output tray, celebrates, leaves and makes room for the next group.
 * BuildTable and Line assemble the objects, SeatGroup steps the host until the table is occupied,
 * and Feed puts goods on the input tray. Tests that use a line create it before the table, so that
 * the first group comes from it. Those that fix the eat count set its range after BuildTable and
 * before SeatGroup, because the count is drawn in between.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Game.Tests.World.Goods;

public class TableTests
{
    /// <summary>A table with <paramref name="seats"/> seats, its figures and trays, at level 1.</summary>
    private static Table BuildTable(GoodsScene scene, Vector3 at, int seats, float consume = 1, float produce = 1, int outCapacity = 20)
    {
        var o = new SceneObject("Table");
        o.Transform.Position = at;
        var table = o.AddComponent<Table>();
        table.customerCount = seats;
        // An empty level 0 pushes the real values to index 1, the level the table is reset to
        // below.
        table.levels.Add(new LevelDetail());
        table.levels.Add(new LevelDetail { consumeDuration = consume, produceDuration = produce, capacity = 10, outCapacity = outCapacity });
        table.inStorage = scene.Tray(at + new Vector3(1.5f, 0, 0), MachineStorage.StorageType.Input, Good.GoodType.UnPacked);
        table.outStorage = scene.Tray(at + new Vector3(-1.5f, 0, 0), MachineStorage.StorageType.Output, Good.GoodType.Money);
        // The seated, animator, coming and leaving lists are filled in one pass because index i
        // must mean the same seat in all four.
        for (int i = 0; i < seats; i++)
        {
            var seat = new SceneObject("Seated" + i, o.Transform);
            // Seat 0 goes left and later seats right, which suits the one or two seats used here;
            // a third would share the second's spot.
            seat.Transform.LocalPosition = new Vector3(i == 0 ? -0.8f : 0.8f, 0, 0.9f);
            seat.SetActive(false);
            table.seatedCustomers.Add(seat);
            table.seatedCustomerAnimators.Add(seat.AddComponent<Animator>());
            table.comingCustomers.Add(Figure("Coming" + i, o.Transform));
            table.leavingCustomers.Add(Figure("Leaving" + i, o.Transform));
        }
        // Comes last, since the reset works on the trays, levels and seat lists filled in above.
        table.ResetMachine(1, false);
        return table;
    }

    private static NavAgent Figure(string name, Transform parent)
    {
        var f = new SceneObject(name, parent);
        // Figures start hidden; the table shows them when a group arrives or leaves.
        f.SetActive(false);
        return f.AddComponent<NavAgent>();
    }

    /// <summary>
    /// Builds a line whose figures already stand on their places, so no walking is needed before a
    /// table takes its group. Place i is at z = -4 - i and spawn point i is well behind at z = -10
    /// - i, which lets a test tell a recycled figure from a waiting one by position.
    /// </summary>
    private static CustomerQueue Line(GoodsScene scene, int places)
    {
        var o = new SceneObject("Line");
        var queue = o.AddComponent<CustomerQueue>();
        for (int i = 0; i < places; i++)
        {
            var p = new SceneObject("Place" + i, o.Transform);
            p.Transform.Position = new Vector3(-6, 0, -4 - i);
            queue.queuePoints.Add(p.Transform);
            var waiting = new SceneObject("Waiting" + i, o.Transform);
            waiting.Transform.Position = p.Transform.Position;
            queue.waitingCustomers.Add(waiting.AddComponent<NavAgent>());
            queue.waitingCustomerAnimators.Add(waiting.AddComponent<Animator>());
            var spawn = new SceneObject("Spawn" + i, o.Transform);
            spawn.Transform.Position = new Vector3(-10, 0, -10 - i);
            queue.spownPoints.Add(spawn.Transform);
        }
        // Tables find the line through the shop, so it has to be registered there before a group
        // is wanted.
        scene.Shop.customerQueue = queue;
        return queue;
    }

    private static void Feed(GoodsScene scene, Table table, int goods)
    {
        for (int i = 0; i < goods; i++) table.inStorage!.StoreGood(scene.NewGood(Good.GoodType.UnPacked), 0, false);
    }

    /// <summary>
    /// Stops on the step at which the table becomes occupied. The group still needs about 1 s to
    /// sit down before it eats, and the waits in the tests below include that second.
    /// </summary>
    private static void SeatGroup(GoodsScene scene, Table table)
        => Assert.True(scene.Host.StepUntil(() => table.isOccupied, 20), "the group never sat down");

    [Fact]
    public void Group_walks_in_from_the_line_sits_and_waits_for_food()
    {
        using var scene = new GoodsScene();
        var queue = Line(scene, 4);
        // Remembered before the table exists, because taking a group reorders the list.
        var front = queue.waitingCustomers[0];
        var table = BuildTable(scene, new Vector3(0, 0, 4), seats: 2);

        scene.Host.Step(2);
        // The arriving pair appears at the line's front places, and the line moves up by two.
        Assert.True(table.comingCustomers[0].SceneObject.ActiveSelf);
        // Two figures leave the front of a line of four, so the former first one is now third, at
        // index 2.
        Assert.Same(front, queue.waitingCustomers[2]);
        Assert.True(Vector3.Distance(queue.spownPoints[0].Position, front.Transform.Position) < 0.2f, "recycled at the spawn point");

        SeatGroup(scene, table);
        Assert.All(table.seatedCustomers, s => Assert.True(s.ActiveSelf));
        Assert.False(table.comingCustomers[0].SceneObject.ActiveSelf);
        // The range is left at its default here, which allows one or two goods before leaving.
        Assert.InRange(table.customerEatCounter, 1, 2);

        // With an empty input tray the group stays seated and eats nothing.
        scene.Host.StepSeconds(30);
        Assert.True(table.isOccupied);
        Assert.False(table.isProducing);
        Assert.True(table.outStorage!.IsEmpty);
    }

    [Fact]
    public void Each_seat_eats_one_good_per_cycle_and_every_good_eaten_pays_one_money()
    {
        using var scene = new GoodsScene();
        var table = BuildTable(scene, Vector3.Zero, seats: 2, consume: 2, produce: 2);
        // Equal bounds fix the draw at 10, so the group cannot become sated and leave during the
        // test.
        table.consumeRangeBeforeCustomerLeave = new IntPair(10, 10);
        SeatGroup(scene, table);

        // One good for two seats: only seat 0 eats this cycle, and one money good is paid.
        Feed(scene, table, 1);
        // The good leaves the tray when the cycle begins, about 1 s after seating, and the count
        // drops from 10 to 9. The money follows after 2 + 2 s, at about 5 s, just inside the next
        // wait.
        scene.Host.StepSeconds(1.1);
        Assert.True(table.inStorage!.IsEmpty);
        Assert.Equal(9, table.customerEatCounter);
        scene.Host.StepSeconds(4);
        Assert.Equal(1, table.outStorage!.currentStoredGoodsCount);

        // Three goods: two eaten in one cycle, one in the next.
        Feed(scene, table, 3);
        scene.Host.StepSeconds(1.2);
        Assert.Equal(1, table.inStorage.currentStoredGoodsCount);
        // The first cycle pays for two goods, raising the money from 1 to 3, and the next has
        // already taken the last good but not yet paid for it.
        scene.Host.StepSeconds(4.1);
        Assert.Equal(3, table.outStorage.currentStoredGoodsCount);
        Assert.True(table.inStorage.IsEmpty);
        scene.Host.StepSeconds(5);
        Assert.Equal(4, table.outStorage.currentStoredGoodsCount);
    }

    [Fact]
    public void Rush_hour_shortens_the_eating_cycle()
    {
        using var scene = new GoodsScene();
        scene.Shop.customersSpeedMultiplier = 2;
        var table = BuildTable(scene, Vector3.Zero, seats: 1, consume: 2, produce: 2);
        table.consumeRangeBeforeCustomerLeave = new IntPair(10, 10);
        SeatGroup(scene, table);
        Feed(scene, table, 2);
        // 1 s to sit down, then one physics step, then 2/2 + 2/2 seconds per cycle.
        scene.Host.StepSeconds(1.05);
        Assert.Equal(1, table.inStorage!.currentStoredGoodsCount);
        // This reaches 2.95 s after seating, while the payment is due at about 3.02 s. At normal
        // speed it would come at about 5 s.
        scene.Host.StepSeconds(1.9);
        Assert.True(table.outStorage!.IsEmpty);
        scene.Host.StepSeconds(0.2);
        Assert.Equal(1, table.outStorage.currentStoredGoodsCount);
        Assert.True(table.inStorage.IsEmpty);
    }

    [Fact]
    public void Full_money_tray_keeps_eating_but_pays_nothing()
    {
        using var scene = new GoodsScene();
        // Room for one money good means the second and third payments find the tray full.
        var table = BuildTable(scene, Vector3.Zero, seats: 1, outCapacity: 1);
        table.consumeRangeBeforeCustomerLeave = new IntPair(10, 10);
        SeatGroup(scene, table);
        Feed(scene, table, 3);
        // Three cycles of 1 + 1 s after the second of sitting down end at about 7 s, and the count
        // falls from 10 to 7.
        scene.Host.StepSeconds(10);
        Assert.True(table.inStorage!.IsEmpty);
        Assert.Equal(7, table.customerEatCounter);
        Assert.Equal(1, table.outStorage!.currentStoredGoodsCount);
    }

    [Fact]
    public void Sated_group_celebrates_leaves_and_the_next_group_walks_in()
    {
        using var scene = new GoodsScene();
        var entrance = new SceneObject("Entrance");
        entrance.Transform.Position = new Vector3(8, 0, -8);
        scene.Shop.shopEntrance.Add(entrance);
        var queue = Line(scene, 3);
        var table = BuildTable(scene, Vector3.Zero, seats: 1);
        table.consumeRangeBeforeCustomerLeave = new IntPair(1, 1);
        SeatGroup(scene, table);
        // The first group has already taken the front figure, so index 0 now holds the one that
        // was second.
        var secondInLine = queue.waitingCustomers[0];
        int left = 0;
        table.onStartLeaving.AddListener(() => left++);

        Feed(scene, table, 1);
        scene.Host.StepSeconds(1.2);
        Assert.True(table.IsLeaving);
        // The count would read 0 if it were drawn only when the next group sits down.
        Assert.Equal(1, table.customerEatCounter);   // already drawn for the next group
        // A trigger that has not fired reports an infinite age, so a finite one proves that the
        // celebration started.
        Assert.False(float.IsInfinity(table.seatedCustomerAnimators[0].TriggerAge(Table.CelebrateTrigger)));

        scene.Host.StepSeconds(3);
        Assert.Equal(1, left);
        Assert.False(table.isOccupied);
        var leaving = table.leavingCustomers[0];
        Assert.True(leaving.SceneObject.ActiveSelf);
        // With one entrance registered, the leaving figure has a single possible goal.
        Assert.Equal(entrance.Transform.Position, leaving.Destination);
        // The next group took the front of the line again.
        Assert.True(table.comingCustomers[0].SceneObject.ActiveSelf);
        // Being taken for the next group sends a figure to the back of the line, hence the last
        // index.
        Assert.Same(secondInLine, queue.waitingCustomers[^1]);
        // The group still paid for what it ate.
        scene.Host.StepSeconds(2);
        Assert.Equal(1, table.outStorage!.currentStoredGoodsCount);

        SeatGroup(scene, table);
        // The leaving figure is reused by later groups, so it has to be hidden again by the time
        // the next one sits.
        Assert.False(leaving.SceneObject.ActiveSelf);
        Assert.Equal(1, table.customerEatCounter);
    }

    [Fact]
    public void Second_group_runs_the_whole_cycle_like_the_first()
    {
        using var scene = new GoodsScene();
        var entrance = new SceneObject("Entrance");
        entrance.Transform.Position = new Vector3(8, 0, -8);
        scene.Shop.shopEntrance.Add(entrance);
        var table = BuildTable(scene, Vector3.Zero, seats: 1);
        table.consumeRangeBeforeCustomerLeave = new IntPair(1, 1);
        int left = 0;
        table.onStartLeaving.AddListener(() => left++);

        // The second round runs on the flags and figures left by the first, so state that was not
        // reset would show up there.
        for (int round = 1; round <= 2; round++)
        {
            SeatGroup(scene, table);
            Assert.True(table.seatedCustomers[0].ActiveSelf);
            Feed(scene, table, 1);
            // The event counter is compared with the round, so an event raised twice for one group
            // would also fail the test.
            Assert.True(scene.Host.StepUntil(() => left == round, 15), $"group {round} never left");
            Assert.False(table.IsLeaving);
            Assert.False(table.seatedCustomers[0].ActiveSelf);
            Assert.True(table.leavingCustomers[0].SceneObject.ActiveSelf);
            // Payment can come after the group has left, so the money is counted 2 s later; it
            // adds up to 1 and then 2.
            scene.Host.StepSeconds(2);
            Assert.Equal(round, table.outStorage!.currentStoredGoodsCount);
        }
    }

    [Fact]
    public void Table_hidden_while_its_group_celebrates_still_serves_that_group_when_shown_again()
    {
        using var scene = new GoodsScene();
        var table = BuildTable(scene, Vector3.Zero, seats: 1);
        table.consumeRangeBeforeCustomerLeave = new IntPair(1, 1);
        SeatGroup(scene, table);
        int left = 0;
        table.onStartLeaving.AddListener(() => left++);
        Feed(scene, table, 1);
        // Stops as soon as the celebration begins, before the leaving event, so that hiding the
        // table interrupts it.
        Assert.True(scene.Host.StepUntil(() => table.IsLeaving, 5));

        // Hiding the table ends its celebration routine half-way.
        table.SceneObject.SetActive(false);
        scene.Host.StepSeconds(1);
        table.SceneObject.SetActive(true);

        // The seated group eats its next good and leaves; the table does not freeze.
        Feed(scene, table, 1);
        Assert.True(scene.Host.StepUntil(() => left == 1, 15), "the group never left");
        Assert.True(table.inStorage!.IsEmpty);
    }

    [Fact]
    public void Eat_count_is_drawn_evenly_from_the_range()
    {
        using var scene = new GoodsScene();
        var table = new SceneObject("T").AddComponent<Table>();
        // Indexes 0 to 2 cover the default range; a draw above 2 would throw here instead of going
        // unnoticed.
        var seen = new int[3];
        for (int i = 0; i < 2000; i++)
        {
            table.ResetConsumeCounter();
            seen[table.customerEatCounter]++;
        }
        Assert.Equal(0, seen[0]);
        // With 2000 draws about 1000 are expected per value and the standard deviation is near 22,
        // so a margin of 150 does not fail by chance.
        Assert.InRange(seen[1], 850, 1150);
        Assert.InRange(seen[2], 850, 1150);
    }

    [Fact]
    public void Two_tables_taking_groups_in_turn_move_the_line_up_by_seat_count()
    {
        using var scene = new GoodsScene();
        var queue = Line(scene, 5);
        // A copy is needed because the line reorders its own list as groups are taken.
        var order = queue.waitingCustomers.ToList();
        // The call does more than return places: it also takes that many figures from the front.
        // Taking two turns 0 1 2 3 4 into 2 3 4 0 1, and taking one more gives 3 4 0 1 2.
        queue.GetCurrentCustomersPoints(2);
        var places = queue.GetCurrentCustomersPoints(1);
        Assert.Same(queue.queuePoints[0], places[0]);
        // The three figures that left the front were recycled to the back, in order, from the spawn points.
        Assert.Equal(new[] { order[3], order[4], order[0], order[1], order[2] }, queue.waitingCustomers);
        Assert.True(Vector3.Distance(queue.spownPoints[0].Position, order[2].Transform.Position) < 0.01f);
        // The figure recycled last walks to the rearmost place, while the new front figure heads
        // for place 0.
        Assert.Equal(queue.queuePoints[4].Position, order[2].Destination);
        Assert.Equal(queue.queuePoints[0].Position, order[3].Destination);
        // Animators travel with their figures.
        Assert.Same(order[3].GetComponent<Animator>(), queue.waitingCustomerAnimators[0]);
    }
}
