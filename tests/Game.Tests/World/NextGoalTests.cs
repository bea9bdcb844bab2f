/*
 * Brings the first shop into known states and checks which goal NextGoal picks in each. A state is
 * made of the tutorial flags, the built levels, the goods and money in the trays, and the coins
 * and stack handed to Choose. The coin count is an argument, so a test can try several sums on one
 * state without touching the profile. Helpers build, carry and lay money, and AssertGoal compares
 * the goal's kind and its place on the floor. The steps of a test build on each other, so their
 * order matters.
 */
using System.Numerics;
using Game.Tests.Support;
using Kolvex.Engine;

namespace Game.Tests.World;

/// <summary>The guide's choice of the next thing to do, through the first shop as a player meets it.</summary>
[Collection(ProcessWide.Name)]
public class NextGoalTests
{
    /// <summary>
    /// A stack on an object of its own, without an avatar, since Choose takes the stack and the
    /// position separately. One frame is stepped before it is handed out.
    /// </summary>
    private static BackPack Carrier(WorldFixture f)
    {
        var stack = new SceneObject("Carrier").AddComponent<BackPack>();
        f.Host.Step();
        return stack;
    }

    private static void Carry(BackPack stack, Shop shop, Good.GoodType type)
    {
        var good = Zem.Factory.Goods.Create<Good>(stack.Transform, (int)type)!;
        stack.StoreResources(good);
    }

    private static void PutMoney(Shop shop, MachineStorage tray, int count) => shop.LayMoney(tray, count);

    /// <summary>
    /// Pays the price the object currently asks in one go, then steps 0.3 s so that the new level
    /// and whatever it opens are in place before the next choice.
    /// </summary>
    private static void Build(WorldFixture f, Upgradable u)
    {
        u.RecieveUpgradeCoin(u.CurrentRequieredCoinToUpgrade);
        f.Host.StepSeconds(0.3);
    }

    /// <summary>
    /// Inactive rings are searched too, because the ring of a locked object may be switched off.
    /// Exactly one ring must belong to the object; none or two make the lookup throw.
    /// </summary>
    private static MachineUpgradeCollector RingOf(Shop shop, Upgradable u)
        => shop.SceneObject.GetComponentsInChildren<MachineUpgradeCollector>(true).Single(r => r.RelatedMachine == u);

    /// <summary>
    /// Compares X and Z only, within 0.01, so a marker floating above its spot still matches. The
    /// step text tells which of the many choices in a test failed.
    /// </summary>
    private static void AssertGoal(Goal goal, GoalKind kind, Vector3 at, string step)
    {
        Assert.True(kind == goal.Kind, $"{step}: chose {goal.Kind}, expected {kind}");
        Assert.True(new Vector2(goal.Position.X - at.X, goal.Position.Z - at.Z).Length() < 0.01f, $"{step}: {goal.Position} is not {at}");
    }

    [Fact]
    public void From_the_start_money_to_the_first_tables_the_guide_always_has_the_next_step()
    {
        using var f = new WorldFixture();
        var shop = TestShop.LoadMiniShop(f);
        var chooser = new NextGoal();
        var m1 = (CoffeeMachine)shop.upgradables[0];
        var t1 = (Table)shop.upgradables[3];
        var at = new Vector3(-15, 0, 25);

        // While the tutorial's own arrow is up, the guide follows it.
        AssertGoal(chooser.Choose(shop, 0, null, at), GoalKind.Tutorial, shop.initialMoneyArrow!.Transform.Position, "first arrow");

        // In a shop after the first the tutorial is over; the start money still waits.
        var tutorial = Zem.Profile.Tutorial;
        // The flags are set after the shop was loaded, so CheckTutorial has to run for the shop to
        // take them in. Without it the tutorial's arrow would still decide the goal.
        tutorial.showInitialMoney = tutorial.showMachine = tutorial.showTable = tutorial.showControler = true;
        shop.CheckTutorial();
        PutMoney(shop, shop.initialMoneyStorage!, 10);
        AssertGoal(chooser.Choose(shop, 0, null, at), GoalKind.StartMoney, shop.initialMoneyStorage!.CarrierSpot, "start money");
        while (!shop.initialMoneyStorage.IsEmpty) EngineObject.Destroy(shop.initialMoneyStorage.ProvideGood()!.SceneObject);

        var m1Ring = RingOf(shop, m1).Transform.Position;
        // The same ring is the goal both times and only the purse differs: 125 coins cover the
        // price and give Buy, 10 do not and give SaveUp.
        AssertGoal(chooser.Choose(shop, 125, null, at), GoalKind.Buy, m1Ring, "first machine, affordable");
        AssertGoal(chooser.Choose(shop, 10, null, at), GoalKind.SaveUp, m1Ring, "first machine, saving up");

        Build(f, m1);
        var t1Ring = RingOf(shop, t1).Transform.Position;
        // A machine with no table to serve sends nobody to it: the table is what to save for.
        AssertGoal(chooser.Choose(shop, 0, null, at), GoalKind.SaveUp, t1Ring, "no table yet");

        Build(f, t1);
        // With no coins and empty hands, the built table now makes the machine worth a visit, so
        // the goal moves from the table's ring to the machine's output tray.
        AssertGoal(chooser.Choose(shop, 0, null, at), GoalKind.Fetch, m1.outStorage!.CarrierSpot, "table waits for goods");

        var stack = Carrier(f);
        Carry(stack, shop, Good.GoodType.UnPacked);
        AssertGoal(chooser.Choose(shop, 0, stack, at), GoalKind.Deliver, t1.inStorage!.CarrierSpot, "goods in hand");
        // A full table takes no more: the goods in hand wait, and the table's money is next.
        while (!t1.inStorage.IsFull) t1.inStorage.StoreGood(Zem.Factory.Goods.Create<Good>(t1.inStorage.Transform, (int)Good.GoodType.UnPacked), 0, false);
        // The table's input is full by now, so the goods still in the stack no longer lead to a
        // delivery and the four notes decide.
        PutMoney(shop, t1.outStorage!, 4);
        AssertGoal(chooser.Choose(shop, 0, stack, at), GoalKind.Collect, t1.outStorage!.CarrierSpot, "money on the table");

        // Enough coins for something open beats picking up more money; the cheapest open thing is chosen.
        var open = shop.upgradables.Where(u => u.isUpgradeAvailable).OrderBy(u => u.CurrentRequieredCoinToUpgrade).ToList();
        // With a single open object, choosing the cheapest would prove nothing.
        Assert.True(open.Count >= 2, "the first builds open more than one thing");
        int cheapest = open[0].CurrentRequieredCoinToUpgrade;
        // Both sides of the limit: exactly the price is enough to buy, and one coin less falls
        // back to the money on the table.
        AssertGoal(chooser.Choose(shop, cheapest, stack, at), GoalKind.Buy, RingOf(shop, open[0]).Transform.Position, "cheapest affordable");
        AssertGoal(chooser.Choose(shop, cheapest - 1, stack, at), GoalKind.Collect, t1.outStorage.CarrierSpot, "one coin short");

        // Without a shop the answer is a goal of kind None, even with coins and goods at hand, so
        // a caller can ask before a shop is loaded.
        Assert.Equal(GoalKind.None, chooser.Choose(null, 1000, stack, at).Kind);
    }

    [Fact]
    public void Of_two_tables_with_room_the_goods_go_to_the_emptier_one_and_money_is_fetched_where_most_lies()
    {
        using var f = new WorldFixture();
        var tutorial = Zem.Profile.Tutorial;
        // Set before the shop is loaded, so here no CheckTutorial call has to follow.
        tutorial.showInitialMoney = tutorial.showMachine = tutorial.showTable = tutorial.showControler = true;
        var shop = TestShop.LoadMiniShop(f, (0, 1), (3, 1), (4, 1));
        var t1 = (Table)shop.upgradables[3];
        var t2 = (Table)shop.upgradables[4];
        var chooser = new NextGoal();
        var stack = Carrier(f);
        Carry(stack, shop, Good.GoodType.UnPacked);
        var nearT1 = t1.inStorage!.CarrierSpot;

        // The first table holds one good and the second none, while the player stands right at the
        // first. Distance alone would pick the first, so the expected answer shows that the
        // emptier tray counts for more.
        t1.inStorage.StoreGood(Zem.Factory.Goods.Create<Good>(t1.inStorage.Transform, (int)Good.GoodType.UnPacked), 0, false);
        AssertGoal(chooser.Choose(shop, 0, stack, nearT1), GoalKind.Deliver, t2.inStorage!.CarrierSpot, "the emptier table, though farther");

        PutMoney(shop, t1.outStorage!, 2);
        PutMoney(shop, t2.outStorage!, 5);
        // No stack is passed, which rules out a delivery. Five notes win over two, although the
        // two lie at the nearer table.
        AssertGoal(chooser.Choose(shop, 0, null, nearT1), GoalKind.Collect, t2.outStorage!.CarrierSpot, "the tray with the most money");
    }

    [Fact]
    public void The_second_shops_hint_to_the_staff_room_wins_over_a_cheaper_buy()
    {
        using var f = new WorldFixture();
        var tutorial = Zem.Profile.Tutorial;
        tutorial.showInitialMoney = tutorial.showMachine = tutorial.showTable = tutorial.showControler = true;
        var shop = TestShop.LoadMiniShop(f, (0, 1), (3, 1), (9, 0));
        var staffRoom = (UpgradeTable)shop.upgradables[9];
        var chooser = new NextGoal();
        var at = new Vector3(-15, 0, 25);
        WorldFixture.SetCoins(1000);
        f.Host.Step();
        // The counter-check: with the same coins and place, but before the hint, another target is
        // chosen. The later change can then only come from the hint.
        Assert.NotSame(staffRoom, chooser.Choose(shop, 1000, null, at).Target); // a cheaper thing first, as a rule

        // Raising the profile's level to 2 brings up the staff room's hint, and a frame has to
        // pass before it is shown.
        Infrastructure.Profile.Level = 2;
        f.Host.Step();
        Assert.True(staffRoom.IsHintShown);
        var goal = chooser.Choose(shop, 1000, null, at);
        Assert.Same(staffRoom, goal.Target);
        // The hint may come with a live arrow or without one. The expected place and kind follow
        // the same condition: the arrow's position with Tutorial, otherwise the room's ring with
        // Buy.
        var spot = staffRoom.tutorial3dArrow.IsLive() ? staffRoom.tutorial3dArrow.Transform.Position : RingOf(shop, staffRoom).Transform.Position;
        AssertGoal(goal, staffRoom.tutorial3dArrow.IsLive() ? GoalKind.Tutorial : GoalKind.Buy, spot, "staff room hint");
    }
}
