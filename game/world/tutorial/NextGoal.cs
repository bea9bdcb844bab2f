using System.Numerics;
using Kolvex.Engine;

/// <summary>What the guide points the player at.</summary>
public enum GoalKind
{
    None = 0,
    /// <summary>A step of the first tutorial, whose own arrow is shown.</summary>
    Tutorial,
    /// <summary>The shop's start money, still on its tray.</summary>
    StartMoney,
    /// <summary>Goods in the player's stack and a built table (or counter) with room for them.</summary>
    Deliver,
    /// <summary>The coin ring of the cheapest thing the player can pay for now.</summary>
    Buy,
    /// <summary>Money left on a tray.</summary>
    Collect,
    /// <summary>A machine's goods, while a table has room for them.</summary>
    Fetch,
    /// <summary>Nothing to do at once: the coin ring of the cheapest thing still open, to save up for.</summary>
    SaveUp,
}

/// <summary>The guide's choice: what kind of step, where it is on the floor, and the object it belongs to.</summary>
public readonly record struct Goal(GoalKind Kind, Vector3 Position, Component? Target)
{
    public static readonly Goal None = new(GoalKind.None, Vector3.Zero, null);
}

/// <summary>
/// Picks the next thing for the player to do in a shop. The first rule that applies wins:
/// <list type="number">
/// <item>a tutorial arrow is shown, or the hint to the staff room or the take-away: its spot;</item>
/// <item>start money lies on its tray: the tray;</item>
/// <item>the player carries goods a built table or counter has room for: the one with the fewest goods in, then the nearest;</item>
/// <item>the player can pay the whole missing price of something open: the cheapest one's coin ring (the earlier in the shop's list on a tie);</item>
/// <item>money lies on a tray: the tray with the most, then the nearest;</item>
/// <item>a built table has room and the player's stack is not full: the machine tray with the most of those goods, else the nearest built machine of them;</item>
/// <item>otherwise the coin ring of the cheapest thing still open, to save up for.</item>
/// </list>
/// The lists of trays and rings are gathered once per shop; choosing allocates nothing.
/// </summary>
public sealed class NextGoal
{
    private Shop? shop;
    private readonly List<MachineStorage> trays = new();
    private readonly List<MachineUpgradeCollector> rings = new();

    /// <summary>Chooses for <paramref name="forShop"/>, with the player's coins, stack and place.</summary>
    public Goal Choose(Shop? forShop, int coins, BackPack? carried, Vector3 from)
    {
        if (!forShop.IsLive()) return Goal.None;
        if (!ReferenceEquals(shop, forShop)) Gather(forShop);

        if (TutorialArrowShown(forShop, out var arrow)) return new Goal(GoalKind.Tutorial, Floor(arrow.Transform.Position), null);
        if (HintShown(forShop, out var hinted, out var hintArrow))
            return hintArrow != null ? new Goal(GoalKind.Tutorial, Floor(hintArrow.Transform.Position), hinted) : RingGoal(GoalKind.Buy, hinted);

        var start = forShop.initialMoneyStorage;
        if (start.IsLive() && start.SceneObject.ActiveInHierarchy && !start.IsEmpty) return new Goal(GoalKind.StartMoney, start.CarrierSpot, start);

        bool carrying = carried.IsLive() && !carried.IsEmpty;
        if (carrying && BestInput(carried!, from, out var input)) return new Goal(GoalKind.Deliver, input.CarrierSpot, input);

        if (Cheapest(forShop, coins, out var buy)) return RingGoal(GoalKind.Buy, buy);

        if (MostMoney(from, out var money)) return new Goal(GoalKind.Collect, money.CarrierSpot, money);

        bool roomInStack = !carried.IsLive() || !carried.IsFull;
        if (roomInStack && GoodsWanted(from, out var output)) return new Goal(GoalKind.Fetch, output.CarrierSpot, output);

        if (Cheapest(forShop, int.MaxValue, out var next)) return RingGoal(GoalKind.SaveUp, next);
        return Goal.None;
    }

    private void Gather(Shop forShop)
    {
        shop = forShop;
        trays.Clear();
        rings.Clear();
        trays.AddRange(forShop.SceneObject.GetComponentsInChildren<MachineStorage>(true));
        rings.AddRange(forShop.SceneObject.GetComponentsInChildren<MachineUpgradeCollector>(true));
    }

    private static bool TutorialArrowShown(Shop s, out SceneObject arrow)
    {
        arrow = null!;
        if (s.initialMoneyArrow.IsLive() && s.initialMoneyArrow.ActiveInHierarchy) arrow = s.initialMoneyArrow;
        else if (s.machineCTAArrow.IsLive() && s.machineCTAArrow.ActiveInHierarchy) arrow = s.machineCTAArrow;
        else if (s.tableCTAArrow.IsLive() && s.tableCTAArrow.ActiveInHierarchy) arrow = s.tableCTAArrow;
        return arrow != null;
    }

    // The second shop's hints to the staff room and the take-away, each with its own arrow.
    private static bool HintShown(Shop s, out Upgradable hinted, out SceneObject? hintArrow)
    {
        var list = s.upgradables;
        for (int i = 0; i < list.Count; i++)
        {
            var u = list[i];
            SceneObject? own;
            if (u is UpgradeTable { IsHintShown: true } room) own = room.tutorial3dArrow;
            else if (u is CoffeeDelivery { IsHintShown: true } delivery) own = delivery.tutorial3dArrow;
            else continue;
            hinted = u;
            hintArrow = own.IsLive() && own.ActiveInHierarchy ? own : null;
            return true;
        }
        hinted = null!;
        hintArrow = null;
        return false;
    }

    private Goal RingGoal(GoalKind kind, Upgradable target)
    {
        var ring = RingOf(target);
        var at = ring.IsLive() ? ring.Transform.Position : target.Transform.Position;
        return new Goal(kind, Floor(at), target);
    }

    /// <summary>The coin ring that pays into <paramref name="target"/>, if one is showing.</summary>
    public MachineUpgradeCollector? RingOf(Upgradable target)
    {
        for (int i = 0; i < rings.Count; i++)
        {
            var r = rings[i];
            if (r.IsLive() && ReferenceEquals(r.RelatedMachine, target) && r.SceneObject.ActiveInHierarchy) return r;
        }
        return null;
    }

    /// <summary>The open object with the smallest missing price no greater than <paramref name="coins"/>.</summary>
    private bool Cheapest(Shop s, int coins, out Upgradable best)
    {
        best = null!;
        int bestPrice = int.MaxValue;
        var list = s.upgradables;
        for (int i = 0; i < list.Count; i++)
        {
            var u = list[i];
            if (!u.IsLive() || !u.isUpgradeAvailable) continue;
            int price = u.CurrentRequieredCoinToUpgrade;
            if (price <= 0 || price > coins || price >= bestPrice) continue;
            if (RingOf(u) == null) continue; // nowhere to pay it
            best = u;
            bestPrice = price;
        }
        return best != null;
    }

    private bool BestInput(BackPack carried, Vector3 from, out MachineStorage best)
    {
        carriedNow = carried;
        return BestTray(from, fewest: true, static (g, t) => t.Type == MachineStorage.StorageType.Input && !t.IsFull
            && g.carriedNow!.ContainsGoodOfType(t.AcceptableResourceType), out best);
    }

    private bool MostMoney(Vector3 from, out MachineStorage best) =>
        BestTray(from, fewest: false, static (_, t) => t.Type == MachineStorage.StorageType.Output
            && t.AcceptableResourceType == Good.GoodType.Money && !t.IsEmpty, out best);

    /// <summary>A machine tray of goods that some built table or counter has room for: the fullest, else the nearest.</summary>
    private bool GoodsWanted(Vector3 from, out MachineStorage best) =>
        BestTray(from, fewest: false, static (g, t) => t.Type == MachineStorage.StorageType.Output
            && t.AcceptableResourceType != Good.GoodType.Money && g.RoomFor(t.AcceptableResourceType), out best);

    // The tray in play that passes, with the fewest goods or the most, the nearer one among equals. The test is a
    // static lambda over this chooser, so choosing allocates nothing.
    private bool BestTray(Vector3 from, bool fewest, Func<NextGoal, MachineStorage, bool> passes, out MachineStorage best)
    {
        best = null!;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < trays.Count; i++)
        {
            var t = trays[i];
            if (!InPlay(t) || !passes(this, t)) continue;
            float d = FlatDistance(t.CarrierSpot, from);
            if (best != null)
            {
                int c = t.currentStoredGoodsCount, b = best.currentStoredGoodsCount;
                bool worse = fewest ? c > b : c < b;
                if (worse || (c == b && d >= bestDistance)) continue;
            }
            best = t;
            bestDistance = d;
        }
        return best != null;
    }

    private BackPack? carriedNow;

    private bool RoomFor(Good.GoodType type)
    {
        for (int i = 0; i < trays.Count; i++)
        {
            var t = trays[i];
            if (InPlay(t) && t.Type == MachineStorage.StorageType.Input && t.AcceptableResourceType == type && !t.IsFull) return true;
        }
        return false;
    }

    // A tray of something not built yet is hidden with its object.
    private static bool InPlay(MachineStorage t) => t.IsLive() && t.SceneObject.ActiveInHierarchy;

    private static Vector3 Floor(Vector3 p) => new(p.X, 0, p.Z);

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
