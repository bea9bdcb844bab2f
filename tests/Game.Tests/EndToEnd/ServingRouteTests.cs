using Game.Tests.Support;
using System.Numerics;
using Game.Tests.Screens;
using Kolvex;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The way a player serves (a table from the machine nearest to it: machine tray to table tray, table tray to
/// its money, money back to the machine, and along the machines)
/// never runs through a machine's coin ring or advert disc, nor through the served table's own, in any of the
/// seven shops: paying and adverts happen only where the player goes for them. Wider: from every machine to
/// every table's trays and the VIP table's money and back, and between any two machines, the walk enters no
/// station but those of the walk's own two ends. And the avatar itself, steered through every tray, advert pad
/// and room of each shop and stopping at each as a player does, crosses rings and pads without paying a coin or
/// starting an advert.
/// </summary>
public class ServingRouteTests : IDisposable
{
    private const float AvatarRadius = 0.4f;
    private readonly string dataDir = GameRun.NewDataDir("route");

    public void Dispose() => GameRun.Finish(dataDir);

    private static Vector3 PadCentre(MachineStorage tray)
    {
        var pad = tray.GetComponent<TrayPad>()!;
        var c = pad.Zone!.Bounds.Center;
        return new Vector3(c.X, 0, c.Z);
    }

    private static string Name(Component c)
    {
        var t = c.Transform;
        var parent = t.Parent?.SceneObject.Name;
        return parent == null ? t.SceneObject.Name : parent + "/" + t.SceneObject.Name;
    }

    /// <summary>Stations the route must stay out of, each with its trigger's floor rectangle.</summary>
    private static List<(string name, Vector2 min, Vector2 max)> Stations(Shop shop, Func<Upgradable?, bool> which)
        => AllStations(shop).Where(s => which(s.owner)).Select(s => (s.name, s.min, s.max)).ToList();

    /// <summary>Every coin ring and advert disc in the shop (rooms', areas' and features' too), with what it pays for.</summary>
    private static List<(Upgradable? owner, string name, Vector2 min, Vector2 max)> AllStations(Shop shop)
    {
        var list = new List<(Upgradable?, string, Vector2, Vector2)>();
        foreach (var s in shop.SceneObject.GetComponentsInChildren<MachineUpgradeCollector>(true))
            Add(s, "coin ring");
        foreach (var s in shop.SceneObject.GetComponentsInChildren<MachineUpgradeByAd>(true))
            Add(s, "advert disc");
        return list;

        void Add(Component s, string kind)
        {
            var zone = s.SceneObject.GetComponents<Collider>().First(c => c.IsTrigger);
            var b = zone.Bounds;
            var related = s is MachineUpgradeCollector c ? c.RelatedMachine : ((MachineUpgradeByAd)s).relatedMachine;
            list.Add((related, $"{kind} of {related?.SceneObject.Name}", new Vector2(b.Min.X, b.Min.Z), new Vector2(b.Max.X, b.Max.Z)));
        }
    }

    private static bool Touches(Vector2 p, Vector2 min, Vector2 max)
    {
        var nearest = Vector2.Clamp(p, min, max);
        return Vector2.DistanceSquared(nearest, p) < AvatarRadius * AvatarRadius;
    }

    private static void Walk(NavSurface nav, string leg, Vector3 from, Vector3 to, List<(string name, Vector2 min, Vector2 max)> stations, List<string> crossed)
    {
        var corners = new List<Vector3>();
        Assert.True(nav.CalculatePath(from, to, corners), $"{leg}: no way");
        var prev = from;
        foreach (var next in corners.Append(to))
        {
            float length = Vector3.Distance(prev, next);
            int steps = Math.Max(1, (int)(length / 0.1f));
            for (int i = 0; i <= steps; i++)
            {
                var p = Vector3.Lerp(prev, next, i / (float)steps);
                foreach (var s in stations)
                    if (Touches(new Vector2(p.X, p.Z), s.min, s.max))
                    {
                        crossed.Add($"{leg} crosses the {s.name} at ({p.X:0.0}, {p.Z:0.0})");
                        return;
                    }
            }
            prev = next;
        }
    }

    /// <summary>The legs between a machine and a seat: to the seat's tray or its money, outward from the machine or back.</summary>
    private static readonly (bool toMoney, bool outward)[] Legs = [(false, true), (false, false), (true, true), (true, false)];

    private static List<(string name, Vector2 min, Vector2 max)> Others(List<(Upgradable? owner, string name, Vector2 min, Vector2 max)> all, Upgradable a, Upgradable b)
        => all.Where(s => s.owner != a && s.owner != b).Select(s => (s.name, s.min, s.max)).ToList();

    [Fact]
    public void The_serving_route_crosses_no_coin_ring_or_advert_disc_in_any_shop()
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        Assert.True(host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null, 20), "the shop did not open");
        var crossed = new List<string>();
        var products = Enum.GetValues<Shop.ShopProduct>();
        Assert.Equal(7, products.Length);
        foreach (var product in products)
        {
            // Every shop is played from a record of its own product.
            var record = Zem.Profile.Shops![1];
            record.isUnlocked = true;
            record.productId = (int)product;
            if (product != Shop.ShopProduct.MiniShop)
            {
                Assert.True(Playground.Instance.LoadShop(1, true), $"{product}: the shop did not load");
                Assert.True(host.StepUntil(() => Playground.CurrentShop && Playground.CurrentShop!.productType == product, 5));
            }
            var shop = Playground.CurrentShop!;
            // Everything built, so the route goes round what stands in the finished shop.
            foreach (var u in shop.upgradables) if (u.IsLive() && u.Level < 1) u.ResetMachine(1, true);
            host.Step(2);
            var nav = shop.GetComponent<NavSurface>()!;
            nav.Bake();

            // Every machine's stations, on every leg; a table's own stations, on the legs that serve it.
            var machineStations = Stations(shop, u => u is CoffeeMachine);
            var machines = shop.upgradables.OfType<CoffeeMachine>().Where(m => m.OutStorage.IsLive()).ToList();
            var tables = shop.upgradables.OfType<Table>().Where(t => t.InStorage.IsLive()).ToList();
            Assert.NotEmpty(machines);
            Assert.NotEmpty(tables);
            foreach (var t in tables)
            {
                // A table is served from the machine whose tray is nearest to it.
                var pad = PadCentre(t.InStorage!);
                var m = machines.OrderBy(k => Vector3.Distance(PadCentre(k.OutStorage!), pad)).First();
                var stations = machineStations.Concat(Stations(shop, u => u == t)).ToList();
                Walk(nav, $"{product}: {m.SceneObject.Name} to {t.SceneObject.Name}", PadCentre(m.OutStorage!), pad, stations, crossed);
                Walk(nav, $"{product}: {t.SceneObject.Name}'s tray to its money", pad, PadCentre(t.MoneyTray!), stations, crossed);
                Walk(nav, $"{product}: {t.SceneObject.Name}'s money to {m.SceneObject.Name}", PadCentre(t.MoneyTray!), PadCentre(m.OutStorage!), stations, crossed);
            }
            for (int i = 1; i < machines.Count; i++)
                Walk(nav, $"{product}: {machines[i - 1].SceneObject.Name} to {machines[i].SceneObject.Name}",
                    PadCentre(machines[i - 1].OutStorage!), PadCentre(machines[i].OutStorage!), machineStations, crossed);

            // Every machine with every seat's trays, both ways, and every two machines: only the two ends' own
            // stations may lie on the way.
            var all = AllStations(shop);
            var seats = new List<(Upgradable owner, MachineStorage? tray, MachineStorage money)>();
            foreach (var t in tables) seats.Add((t, t.InStorage, t.MoneyTray!));
            foreach (var v in shop.upgradables.OfType<VIPTable>())
                if (v.IsLive() && v.outStorage.IsLive()) seats.Add((v, null, v.outStorage!));
            foreach (var m in machines)
            {
                var mPad = PadCentre(m.OutStorage!);
                foreach (var (owner, tray, money) in seats)
                {
                    var between = Others(all, m, owner);
                    string seat = owner.SceneObject.Name;
                    foreach (var leg in Legs)
                    {
                        var far = leg.toMoney ? money : tray;
                        if (far == null) continue;
                        var (a, b) = leg.outward ? (mPad, PadCentre(far)) : (PadCentre(far), mPad);
                        string what = leg.toMoney ? $"{seat}'s money" : seat;
                        string name = leg.outward ? $"{m.SceneObject.Name} to {what}" : $"{what} to {m.SceneObject.Name}";
                        Walk(nav, $"{product}: {name}", a, b, between, crossed);
                    }
                }
                foreach (var other in machines)
                    if (other != m)
                        Walk(nav, $"{product}: {m.SceneObject.Name} to {other.SceneObject.Name}", mPad, PadCentre(other.OutStorage!), Others(all, m, other), crossed);
            }
            foreach (var (owner, tray, money) in seats)
                if (tray != null)
                    Walk(nav, $"{product}: {owner.SceneObject.Name}'s tray to its money", PadCentre(tray), PadCentre(money), Others(all, owner, owner), crossed);
        }
        host.World.Quit();
        Assert.True(crossed.Count == 0, string.Join("\n", crossed.Distinct()));
    }

    /// <summary>
    /// Where the avatar goes in a shop: every tray it trades with or collects from, every advert pad, and the
    /// upgrade rooms' doors; each with the trigger it walks into.
    /// </summary>
    private static List<(string name, Collider zone)> Places(Shop shop)
    {
        var places = new List<(string, Collider)>();
        foreach (var tray in shop.SceneObject.GetComponentsInChildren<MachineStorage>(false))
            if (tray.GetComponent<TrayPad>() is { } pad && pad.Zone != null) places.Add(($"tray {Name(tray)}", pad.Zone));
        foreach (var s in shop.SceneObject.GetComponentsInChildren<MachineUpgradeByAd>(false))
            places.Add(($"advert pad of {s.relatedMachine?.SceneObject.Name}", AttentivePlayer.Zone(s)));
        foreach (var room in shop.upgradables.OfType<UpgradeTable>())
            if (room.IsLive() && room.SceneObject.ActiveInHierarchy) places.Add(($"room {room.SceneObject.Name}", AttentivePlayer.Zone(room)));
        return places;
    }

    [Theory]
    [MemberData(nameof(EveryShop.Products), MemberType = typeof(EveryShop))]
    public void The_avatar_walking_and_stopping_between_the_places_it_uses_pays_at_no_ring_and_starts_no_advert(Shop.ShopProduct product)
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        Assert.True(host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null, 20), "the shop did not open");
        if (product != Shop.ShopProduct.MiniShop)
        {
            var record = Zem.Profile.Shops![1];
            record.isUnlocked = true;
            record.productId = (int)product;
            Assert.True(Playground.Instance.LoadShop(1, true));
            Assert.True(host.StepUntil(() => Playground.CurrentShop && Playground.CurrentShop!.productType == product, 5));
        }
        var shop = Playground.CurrentShop!;
        // Everything built and open for its next level, so every ring and pad in the shop would take coins or
        // offer an advert; the rooms built, so the avatar walks in and out of them (their popups open and close).
        foreach (var u in shop.upgradables)
            if (u.IsLive()) u.ResetMachine(Math.Max(1, u.Level), true);
        host.Step(2);
        shop.GetComponent<NavSurface>()!.Bake();
        Infrastructure.Profile.Data.coins = 100_000;
        AdvertisingSdk.Mode = AdResolution.Watched;
        int spent = 0, adverts = 0;
        ShopEvents.Of(host.World).CoinsSpent += amount => spent += amount;
        AdvertisingSdk.Requested += (_, _) => adverts++;
        var levels = shop.upgradables.Select(u => u.Level).ToList();

        var places = Places(shop);
        Assert.True(places.Count >= 10, $"only {places.Count} places");
        // Forward, back, and once in a shuffled order: every place reached from several others.
        var order = new List<int>();
        order.AddRange(Enumerable.Range(0, places.Count));
        order.AddRange(Enumerable.Range(0, places.Count).Reverse());
        order.AddRange(Enumerable.Range(0, places.Count).OrderBy(i => (i * 7919) % places.Count));
        var walk = new Steering(host);
        var faults = new List<string>();
        string from = "the start";
        foreach (int i in order)
        {
            var (name, zone) = places[i];
            int spentBefore = spent, advertsBefore = adverts;
            walk.WalkInto(zone);
            // A player stops at a tray to trade, and on a pad to read its offer, for a few seconds.
            host.StepSeconds(2.5);
            if (spent != spentBefore || adverts != advertsBefore)
                faults.Add($"{product}: from {from} to {name}: {spent - spentBefore} coins paid, {adverts - advertsBefore} adverts");
            from = name;
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Equal(levels, shop.upgradables.Select(u => u.Level).ToList());
        host.World.Quit();
    }
}
