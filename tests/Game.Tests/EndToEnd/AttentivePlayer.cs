using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.EndToEnd;

/// <summary>
/// An attentive player in one shop, greedy: buys whatever is cheapest as soon as its price is on hand — the next object of
/// the shop's progression at its coin station, or an upgrade or a waiter in a built upgrade room, clicked in the
/// room's popup — otherwise carries product from the fullest machine to the hungriest table and picks up the
/// customers' money. Steers only through the joystick, along the shop's paths, and clicks only on the screen.
/// A clumsy one (<see cref="Clumsy"/>) plays like someone new to the game: it looks a while before each step,
/// wanders off now and then, leaves the machine with what is there, lets money pile up, and sometimes buys
/// whatever it happens to stand nearest to rather than the cheapest thing.
/// </summary>
public sealed class AttentivePlayer
{
    private readonly HeadlessHost host;
    private readonly Steering walk;
    private readonly Shop shop;
    private readonly BackPack pack;
    private readonly List<CoffeeMachine> machines = new();
    private readonly List<Table> tables = new();
    private readonly List<CoffeeDelivery> takeAways = new();
    private readonly List<MachineStorage> featureMoney = new();
    private readonly Dictionary<Upgradable, Collider> stations = new();
    private readonly List<UpgradeTable> rooms = new();
    private readonly bool buildRooms;

    /// <summary>Buys the upgrades and the staff of the built rooms too.</summary>
    public bool BuyUpgrades = true;

    /// <summary>Set for a clumsy player: its own dice, so each seed is clumsy the same way every run.</summary>
    public Random? Clumsy;

    /// <summary>
    /// Takes a free level at an object's advert pad when the object is the next thing to buy and its price is not on
    /// hand, at most once per <see cref="PadAdvertGap"/> seconds of play, as a player who takes adverts would.
    /// </summary>
    public bool TakeAdverts;
    public double PadAdvertGap = 120;
    public int PadAdverts { get; private set; }
    private double lastPadAdvert = double.NegativeInfinity;

    public Shop Shop => shop;

    public int WalkFailures { get; private set; }
    public int Purchases { get; private set; }
    public Action<string>? Note;

    public AttentivePlayer(HeadlessHost host, Shop shop, bool buildRooms)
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
            else if (u is CoffeeDelivery d)
            {
                takeAways.Add(d);
                if (d.outStorage) featureMoney.Add(d.outStorage!);
            }
            else if (u is VIPTable v && v.outStorage) featureMoney.Add(v.outStorage!);
            else if (u is Piano p && p.OutStorage) featureMoney.Add(p.OutStorage!);
            else if (u is UpgradeTable r) rooms.Add(r);
        }
        foreach (var station in shop.SceneObject.GetComponentsInChildren<MachineUpgradeCollector>(true))
            if (station.RelatedMachine) stations[station.RelatedMachine!] = Zone(station);
    }

    public static Collider Zone(Component c) => c.SceneObject.GetComponentsInChildren<Collider>(true).First(k => k.IsTrigger);

    private double Now => host.World.Time.GameTime;

    /// <summary>One decision and its walk.</summary>
    public void Act()
    {
        if (Clumsy != null && Dawdle()) return;
        var money = shop.initialMoneyStorage;
        if (money && !money!.IsEmpty)
        {
            Go(Zone(money));
            host.StepUntil(() => money.IsEmpty, 20);
            return;
        }
        if (TryBuild()) return;
        if (!pack.IsEmpty && Deliver()) return;
        if (CollectMoney(minimum: Clumsy != null ? 12 : 6)) return;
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
            StepAside();
            return false;
        }
    }

    // Caught on something the path does not know of (a desk built round the avatar, say): a player steps aside and
    // tries again. The side changes with each failure, so a corner is left one way or another.
    private void StepAside()
    {
        var here = Zem.PlayInfo.player.playerController!.Transform.Position;
        var sides = new[] { new System.Numerics.Vector3(1.5f, 0, 0), new(-1.5f, 0, 0), new(0, 0, -1.5f), new(0, 0, 1.5f) };
        try { walk.WalkTowards(here + sides[WalkFailures % sides.Length], pushSeconds: 0.3f, maxSeconds: 2f); }
        catch (Exception e) when (e is Xunit.Sdk.XunitException) { }
        walk.Release();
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
        if (BuyUpgrades && CheapestUpgrade(out var room, out _, out int upgradePrice)
            && (pick == null || upgradePrice < pick.CurrentRequieredCoinToUpgrade) && upgradePrice <= Infrastructure.Profile.Coins)
            return ShopInRoom(room!);
        if (pick != null && Infrastructure.Profile.Coins < pick.CurrentRequieredCoinToUpgrade && TakeAdverts && TryPad(pick)) return true;
        if (pick == null || Infrastructure.Profile.Coins < pick.CurrentRequieredCoinToUpgrade) return false;
        // Someone new spots an affordable station late, and now and then pays into another one first.
        if (Clumsy != null)
        {
            if (Clumsy.NextDouble() < 0.35) return false;
            if (Clumsy.NextDouble() < 0.25 && OtherStation(pick) is { } other) pick = other;
        }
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

    /// <summary>
    /// Stands on the object's advert pad until it offers the advert, takes the offer as a player would (Enter), and
    /// waits for the free level.
    /// </summary>
    private bool TryPad(Upgradable pick)
    {
        var pad = pick.machineUpgradorByAd;
        if (!pad.IsLive() || !pad!.SceneObject.ActiveInHierarchy || !pick.TakesAdvert || Now - lastPadAdvert < PadAdvertGap) return false;
        var zone = pad.SceneObject.GetComponentsInChildren<Collider>(true).FirstOrDefault(k => k.IsTrigger);
        if (zone == null) return false;
        lastPadAdvert = Now;
        int level = pick.level;
        if (!Go(zone)) return true;
        host.StepSeconds(0.6);
        // The pad offers the advert on the HUD; the player takes it with Enter (or the offer's Watch button).
        if (host.StepUntil(() => pad.IsOffering || pick.level != level, 2) && pick.level == level) host.PressKey(Key.Return);
        host.StepUntil(() => pick.level != level, 6);
        if (pick.level != level)
        {
            PadAdverts++;
            Note?.Invoke($"advert pad gave {pick.SceneObject.Name} level {pick.level}");
        }
        return true;
    }

    /// <summary>Any other station that takes coins now: the clumsy player's wrong purchase (its coins go in, as a player's would).</summary>
    private Upgradable? OtherStation(Upgradable pick)
    {
        var open = new List<Upgradable>();
        foreach (var u in shop.upgradables)
            if (u && u != pick && u.isUpgradeAvailable && u.CurrentRequieredCoinToUpgrade > 0 && stations.ContainsKey(u)
                && (buildRooms || u is not UpgradeTable))
                open.Add(u);
        return open.Count == 0 ? null : open[Clumsy!.Next(open.Count)];
    }

    /// <summary>
    /// The clumsy player's habits before a step: a look at the screen (a second or three), and sometimes a walk
    /// to a table or machine it does not need. True when that took the turn.
    /// </summary>
    private bool Dawdle()
    {
        host.StepSeconds(1 + 2 * Clumsy!.NextDouble());
        if (Clumsy.NextDouble() >= 0.12) return false;
        var places = new List<MachineStorage>();
        foreach (var t in tables) if (t.level >= 1 && t.InStorage) places.Add(t.InStorage!);
        foreach (var m in machines) if (m.level >= 1 && m.OutStorage) places.Add(m.OutStorage!);
        if (places.Count == 0) return false;
        Go(Zone(places[Clumsy.Next(places.Count)]));
        host.StepSeconds(1);
        return true;
    }

    /// <summary>Brings what is carried to the built table (or take-away) that needs it most: seated or coming guests, fewest goods waiting.</summary>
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
        // A built take-away counts like a table with guests waiting: it pays twice per good, but packs slowly.
        MachineStorage? takeAway = null;
        foreach (var d in takeAways)
        {
            if (d.level < 1 || !d.InStorage || d.InStorage!.IsFull) continue;
            int score = d.InStorage.currentStoredGoodsCount * 10 - 5;
            if (score < pickScore)
            {
                takeAway = d.InStorage;
                pickScore = score;
            }
        }
        if (pick == null && takeAway == null) return false;
        var tray = takeAway ?? pick!.InStorage!;
        if (!Go(Zone(tray))) return true;
        host.StepUntil(() => pack.IsEmpty || tray.IsFull, 10);
        return true;
    }

    /// <summary>Picks up the fullest money tray (of the tables and the features) when it holds at least <paramref name="minimum"/> goods.</summary>
    private bool CollectMoney(int minimum)
    {
        MachineStorage? pick = null;
        foreach (var t in tables)
        {
            if (t.level < 1 || !t.outStorage) continue;
            if (t.outStorage!.currentStoredGoodsCount >= minimum && (pick == null || t.outStorage.currentStoredGoodsCount > pick.currentStoredGoodsCount))
                pick = t.outStorage;
        }
        foreach (var m in featureMoney)
        {
            if (!m || !m.SceneObject.ActiveInHierarchy) continue;
            if (m.currentStoredGoodsCount >= minimum && (pick == null || m.currentStoredGoodsCount > pick.currentStoredGoodsCount)) pick = m;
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
        // Someone new walks off with what lies there rather than waiting for the rest.
        if (Clumsy != null) host.StepUntil(() => pack.IsFull || (tray.IsEmpty && !pack.IsEmpty), 8);
        else host.StepUntil(() => pack.IsFull || (tray.IsEmpty && !pack.IsEmpty && Now > until - 5), 8);
        return true;
    }

    private static readonly UpgradeButton.UpgradeType[] PlayerTypes =
        [UpgradeButton.UpgradeType.player_earning, UpgradeButton.UpgradeType.player_capacity, UpgradeButton.UpgradeType.player_speed];
    private static readonly UpgradeButton.UpgradeType[] StaffTypes =
        [UpgradeButton.UpgradeType.staff_count, UpgradeButton.UpgradeType.staff_capacity, UpgradeButton.UpgradeType.staff_speed];

    /// <summary>What a button of <paramref name="type"/> would cost now, or false when it cannot be bought.</summary>
    public static bool PriceNow(Shop shop, UpgradeButton.UpgradeType type, out int price)
    {
        price = 0;
        int level = UpgradeButton.CurrentLevel(type);
        int top = type == UpgradeButton.UpgradeType.staff_count ? UpgradeButton.MaxStaffCount : UpgradeButton.MaxLevel;
        if (level >= top) return false;
        if (type is UpgradeButton.UpgradeType.staff_capacity or UpgradeButton.UpgradeType.staff_speed && shop.WaitersCount <= 0) return false;
        return UpgradeButton.TryPrice(type, level, out price);
    }

    /// <summary>The cheapest upgrade on offer in a built room.</summary>
    private bool CheapestUpgrade(out UpgradeTable? room, out UpgradeButton.UpgradeType type, out int price)
    {
        room = null;
        type = default;
        price = int.MaxValue;
        foreach (var r in rooms)
        {
            if (!r || r.level < 1) continue;
            foreach (var t in r.upgradeType == UpgradeTable.UpgradeType.staff ? StaffTypes : PlayerTypes)
            {
                if (!PriceNow(shop, t, out int p) || p >= price) continue;
                room = r;
                type = t;
                price = p;
            }
        }
        return room != null;
    }

    /// <summary>Walks into the room and clicks the affordable buttons of its popup, cheapest first; the next walk leaves the room.</summary>
    private bool ShopInRoom(UpgradeTable room)
    {
        if (!Go(Zone(room))) return true;
        string popupName = UpgradeRoomPopups.PopupOf(room);
        if (!host.StepUntil(() => GameManager.CurrentPopup is UpgradePopupParent p && p.SceneObject.Name == popupName, 3)) return true;
        host.StepSeconds(0.8); // the panel slides in
        var popup = (UpgradePopupParent)GameManager.CurrentPopup!;
        for (int bought = 0; bought < 6; bought++)
        {
            UpgradeButton? best = null;
            int bestPrice = int.MaxValue;
            foreach (var button in popup.upgradeButtons)
            {
                if (!button || button.IsMax || !PriceNow(shop, button.Type, out int p) || p > Infrastructure.Profile.Coins || p >= bestPrice) continue;
                best = button;
                bestPrice = p;
            }
            if (best == null) break;
            int before = UpgradeButton.CurrentLevel(best.Type);
            Click(host, best.upgradeButton!);
            if (UpgradeButton.CurrentLevel(best.Type) == before) break;
            Purchases++;
            Note?.Invoke($"bought {best.Type} level {UpgradeButton.CurrentLevel(best.Type)} for {bestPrice}");
        }
        return true;
    }

    /// <summary>A tap on the middle of <paramref name="target"/>'s rectangle on the screen.</summary>
    public static void Click(HeadlessHost host, Component target)
    {
        var at = ((RectTransform)target.Transform).ScreenRect.Center;
        InputFeed.PointerDown(at);
        host.Step(2);
        InputFeed.PointerUp(at);
        host.Step(2);
    }
}
