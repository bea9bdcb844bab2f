/*
 * Builds the VIP table, the take-away station and the piano from plain scene objects, so the
 * feature tests need no shop templates. Each builder adds the component, fills its levels, hangs
 * in the trays and figures, and calls ResetMachine last, when everything the machine refers to is
 * in place. The trays and goods come from the GoodsScene passed in, which also owns the world they
 * live in. Fill and AssertEveryGoodHeld then stock the trays and check that no good was lost or
 * left over.
 */
using System.Numerics;
using Game.Tests.World.Goods;
using Kolvex.Engine;

namespace Game.Tests.World.Features;

/// <summary>The shop features built in code on a <see cref="GoodsScene"/> floor, each at level 1 unless told.</summary>
internal static class FeatureScene
{
    /// <summary>A VIP table with two seats, fed by its own machine (whose tray holds two goods), entrance points on the shop.</summary>
    public static VIPTable Vip(GoodsScene scene, float consume = 1, float produce = 1, int outCapacity = 20, bool withFeeder = true)
    {
        var o = new SceneObject("VIPTable");
        o.Transform.Position = new Vector3(0, 0, 4);
        var vip = o.AddComponent<VIPTable>();
        // The list index is the level: entry 0 holds just the price of building, and the last
        // entry has no price because nothing follows it. The other builders use the same layout.
        vip.levels.Add(new LevelDetail { requieredCoinForUpgrade = 100 });
        vip.levels.Add(new LevelDetail { consumeDuration = consume, produceDuration = produce, outCapacity = outCapacity, requieredCoinForUpgrade = 100 });
        vip.levels.Add(new LevelDetail { consumeDuration = consume, produceDuration = produce, outCapacity = outCapacity });
        vip.outStorage = scene.Tray(new Vector3(3, 0, 4), MachineStorage.StorageType.Output, Good.GoodType.Money);
        if (withFeeder)
        {
            var feeder = new SceneObject("Feeder").AddComponent<CoffeeMachine>();
            feeder.Transform.Position = new Vector3(-4, 0, 6);
            feeder.outStorage = scene.Tray(new Vector3(-4, 0, 5), MachineStorage.StorageType.Output, Good.GoodType.UnPacked);
            for (int i = 0; i < 2; i++) feeder.outStorage.StoreGood(scene.NewGood(Good.GoodType.UnPacked), 0, false);
            vip.feedingMachine = feeder;
        }
        // The shop's entrances are replaced, so that entrance i belongs to guest i as do the
        // entries of the seat, animator, coming and leaving lists. These lists must stay equally
        // long and in the same order.
        scene.Shop.shopEntrance.Clear();
        for (int i = 0; i < 2; i++)
        {
            var entrance = new SceneObject("Entrance" + i);
            entrance.Transform.Position = new Vector3(i, 0, -6);
            scene.Shop.shopEntrance.Add(entrance);
            var seat = new SceneObject("Seated" + i, o.Transform);
            // The seats lie 0.8 to the left and right of the table's centre.
            seat.Transform.LocalPosition = new Vector3(i == 0 ? -0.8f : 0.8f, 0, 0);
            // Seat figures begin hidden, like the walking ones, as no guest has arrived yet.
            seat.SetActive(false);
            vip.seatedCustomers.Add(seat);
            vip.seatedCustomerAnimators.Add(seat.AddComponent<Animator>());
            vip.comingCustomers.Add(Figure("Coming" + i, o.Transform));
            vip.leavingCustomers.Add(Figure("Leaving" + i, o.Transform));
        }
        var station = new SceneObject("AdStation").AddComponent<MachineUpgradeByAd>();
        vip.SetMachineUpgradorByAd(station);
        vip.ResetMachine(1, false);
        return vip;
    }

    private static NavAgent Figure(string name, Transform parent)
    {
        var f = new SceneObject(name, parent);
        // Switched off before the agent is added, so the figure does not walk until the table
        // activates it.
        f.SetActive(false);
        var agent = f.AddComponent<NavAgent>();
        agent.Speed = 4;
        return agent;
    }

    /// <summary>A take-away station with its three trays, a car of two looks and its route along z = 8.</summary>
    public static CoffeeDelivery Delivery(GoodsScene scene, int level = 1, float consume = 0.5f, float produce = 1, float carMove = 1, int moneyCapacity = 100)
    {
        var o = new SceneObject("TakeAway");
        var station = o.AddComponent<CoffeeDelivery>();
        // An unbuilt station has a capacity of 0, so a test that wants goods in its input tray
        // must raise the capacity itself.
        station.levels.Add(new LevelDetail { capacity = 0, requieredCoinForUpgrade = 100 });
        station.levels.Add(new LevelDetail { consumeDuration = consume, produceDuration = produce, capacity = 10, requieredCoinForUpgrade = 100 });
        station.levels.Add(new LevelDetail { consumeDuration = consume, produceDuration = produce, capacity = 10 });
        station.inStorage = scene.Tray(new Vector3(-2, 0, 0), MachineStorage.StorageType.Input, Good.GoodType.UnPacked);
        // Of type Output because packing fills it, though the car is what empties it.
        station.midStorage = scene.Tray(new Vector3(0, 0, 2), MachineStorage.StorageType.Output, Good.GoodType.Packed);
        station.outStorage = scene.Tray(new Vector3(2, 0, 0), MachineStorage.StorageType.Output, Good.GoodType.Money, capacity: moneyCapacity);
        var car = new SceneObject("Car", o.Transform);
        station.carParent = car;
        station.carSkins.Add(new SceneObject("Van", car.Transform));
        station.carSkins.Add(new SceneObject("Scooter", car.Transform));
        // The three points lie ten units apart, so with carMove 1 each leg is driven at ten units
        // a second.
        station.carStartPoint = Point("CarStart", new Vector3(-10, 0, 8), o.Transform);
        station.carOrderPoint = Point("CarStop", new Vector3(0, 0, 8), o.Transform);
        station.carEndPoint = Point("CarEnd", new Vector3(10, 0, 8), o.Transform);
        station.carMoveDuration = carMove;
        // DeliveryTests counts on these 2 s at the window and 3 s between cars; changing them
        // shifts its timed checks.
        station.carStayDuration = 2;
        station.carComingDelay = 3;
        station.ResetMachine(level, false);
        return station;
    }

    private static Transform Point(string name, Vector3 at, Transform parent)
    {
        var p = new SceneObject(name, parent);
        // The parent stands at the origin, so the given point is also the place on the floor.
        p.Transform.Position = at;
        return p.Transform;
    }

    /// <summary>A piano with its money tray.</summary>
    public static Piano Piano(GoodsScene scene, float produce, float provide, int capacity)
    {
        var piano = new SceneObject("Piano").AddComponent<Piano>();
        piano.levels.Add(new LevelDetail { capacity = 0, requieredCoinForUpgrade = 100 });
        piano.levels.Add(new LevelDetail { produceDuration = produce, provideDuration = provide, capacity = capacity, requieredCoinForUpgrade = 100 });
        // Level 2 has twice the capacity of level 1, so 4 becomes 8.
        piano.levels.Add(new LevelDetail { produceDuration = produce, provideDuration = provide, capacity = capacity * 2 });
        piano.outStorage = scene.Tray(new Vector3(0, 0, -3), MachineStorage.StorageType.Output, Good.GoodType.Money);
        piano.ResetMachine(1, false);
        return piano;
    }

    /// <summary>
    /// Puts new goods straight into the tray, with no machine or worker involved. A count of zero
    /// or less adds nothing. Callers keep the count within the tray's capacity.
    /// </summary>
    public static void Fill(GoodsScene scene, MachineStorage tray, Good.GoodType type, int goods)
    {
        for (int i = 0; i < goods; i++) tray.StoreGood(scene.NewGood(type), 0, false);
    }

    /// <summary>Every live good lies in one of the trays: none was made without a holder.</summary>
    public static void AssertEveryGoodHeld(GoodsScene scene, params MachineStorage[] trays)
    {
        int held = 0;
        foreach (var t in trays) held += t.currentStoredGoodsCount;
        // Compares the trays' own counts with the goods alive in the world. A good being carried,
        // or lying in a tray not passed in, makes this fail, so name all the trays in use and let
        // movement end first.
        Assert.Equal(held, scene.Host.World.FindObjectsOfType<Good>().Count);
    }
}
