using Kolvex.Engine;
using Game.Tests.EndToEnd;

namespace Autoplay;

/// <summary>
/// An attentive player in one shop, greedy: builds the next object of the shop's progression as soon as its
/// price is on hand (the cheapest one first), otherwise carries product from the fullest machine to the
/// hungriest table and picks up the customers' money. Steers only through the joystick, along the shop's paths.
/// </summary>
public sealed class Player
{
    private readonly HeadlessHost host;
    private readonly Steering walk;
    private readonly Shop shop;
    private readonly BackPack pack;
    private readonly List<CoffeeMachine> machines = new();
    private readonly List<Table> tables = new();
    private readonly Dictionary<Upgradable, Collider> stations = new();
    private readonly bool buildRooms;

    public Shop Shop => shop;
    public int WalkFailures { get; private set; }
    public int Purchases { get; private set; }
    public Action<string>? Note;

    public Player(HeadlessHost host, Shop shop, bool buildRooms)
    {
        this.host = host;
        this.shop = shop;
        this.buildRooms = buildRooms;
        walk = new Steering(host);
        pack = Zem.PlayInfo.player.playerController!.BackPack!;
        foreach (var u in shop.upgradables)
        {
            if (u is CoffeeMachine m) machines.Add(m);
            else if (u is Table t) tables.Add(t);
        }
        foreach (var station in shop.SceneObject.GetComponentsInChildren<MachineUpgradeCollector>(true))
            if (station.RelatedMachine) stations[station.RelatedMachine!] = Zone(station);
    }

    private static Collider Zone(Component c) => c.SceneObject.GetComponentsInChildren<Collider>(true).First(k => k.IsTrigger);

    private double Now => host.World.Time.GameTime;

    /// <summary>One decision and its walk.</summary>
    public void Act()
    {
        var money = shop.initialMoneyStorage;
        if (money && !money!.IsEmpty)
        {
            Go(Zone(money));
            host.StepUntil(() => money.IsEmpty, 20);
            return;
        }
        if (TryBuild()) return;
        if (!pack.IsEmpty && Deliver()) return;
        if (CollectMoney(minimum: 6)) return;
        if (pack.IsEmpty && Fetch()) return;
        if (CollectMoney(minimum: 1)) return;
        host.StepSeconds(0.5);
    }

    public bool Trace;

    private bool Go(Collider zone)
    {
        try
        {
            if (Trace) Note?.Invoke($"to {zone.SceneObject.Transform.Parent?.SceneObject.Name}/{zone.SceneObject.Name} carrying {pack.CollectedResources.Count}, coins {Infrastructure.Profile.Coins}");
            walk.WalkInto(zone);
            return true;
        }
        catch (Exception e) when (e is Xunit.Sdk.XunitException)
        {
            walk.Release();
            WalkFailures++;
            Note?.Invoke($"walk failed: {e.Message.Split(';')[0]}");
            return false;
        }
    }

    /// <summary>The cheapest object of the progression that takes coins now, if its price is on hand.</summary>
    private bool TryBuild()
    {
        Upgradable? pick = null;
        foreach (var u in shop.upgradables)
        {
            if (!u || !u.isUpgradeAvailable || u.CurrentRequieredCoinToUpgrade <= 0 || !stations.ContainsKey(u)) continue;
            if (!buildRooms && u is UpgradeTable) continue;
            if (pick == null || u.CurrentRequieredCoinToUpgrade < pick.CurrentRequieredCoinToUpgrade) pick = u;
        }
        if (pick == null || Infrastructure.Profile.Coins < pick.CurrentRequieredCoinToUpgrade) return false;
        int level = pick.level;
        var target = pick;
        if (!Go(stations[pick])) return true;
        host.StepUntil(() => target.level != level || Infrastructure.Profile.Coins <= 0, 30);
        if (target.level != level)
        {
            Purchases++;
            Note?.Invoke($"built {target.SceneObject.Name} to level {target.level}");
        }
        return true;
    }

    /// <summary>Brings what is carried to the built table that needs it most: seated or coming guests, fewest goods waiting.</summary>
    private bool Deliver()
    {
        Table? pick = null;
        int pickScore = int.MaxValue;
        foreach (var t in tables)
        {
            if (t.level < 1 || !t.InStorage || t.InStorage!.IsFull) continue;
            int score = t.InStorage.currentStoredGoodsCount * 10 - (t.isOccupied ? 5 : 0);
            if (score < pickScore)
            {
                pick = t;
                pickScore = score;
            }
        }
        if (pick == null) return false;
        var tray = pick.InStorage!;
        if (!Go(Zone(tray))) return true;
        host.StepUntil(() => pack.IsEmpty || tray.IsFull, 10);
        return true;
    }

    /// <summary>Picks up the fullest money tray when it holds at least <paramref name="minimum"/> goods.</summary>
    private bool CollectMoney(int minimum)
    {
        MachineStorage? pick = null;
        foreach (var t in tables)
        {
            if (t.level < 1 || !t.outStorage) continue;
            if (t.outStorage!.currentStoredGoodsCount >= minimum && (pick == null || t.outStorage.currentStoredGoodsCount > pick.currentStoredGoodsCount))
                pick = t.outStorage;
        }
        if (pick == null) return false;
        var tray = pick;
        if (!Go(Zone(tray))) return true;
        host.StepUntil(() => tray.IsEmpty, 15);
        return true;
    }

    /// <summary>Fills up at the built machine with the most goods ready, waiting there a little for the rest.</summary>
    private bool Fetch()
    {
        CoffeeMachine? pick = null;
        foreach (var m in machines)
        {
            if (m.level < 1 || !m.OutStorage) continue;
            if (pick == null || m.OutStorage!.currentStoredGoodsCount > pick.OutStorage!.currentStoredGoodsCount) pick = m;
        }
        if (pick == null) return false;
        var tray = pick.OutStorage!;
        if (!Go(Zone(tray))) return true;
        double until = Now + 8;
        host.StepUntil(() => pack.IsFull || (tray.IsEmpty && !pack.IsEmpty && Now > until - 5), 8);
        return true;
    }
}
