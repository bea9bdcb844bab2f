using System.Numerics;
using Game.Tests.Screens;
using Kolvex;
using Kolvex.Engine;
using Xunit.Abstractions;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The floor plans of the product shops that have one of their own, fully built: nothing that stands on the floor
/// covers a tray's mark, a coin ring, an advert pad or a seat of something else, no two pieces of furniture stand in
/// each other, every place the avatar can walk lies on the floor, customers find every seat from the line and their
/// way back out, and waiters get from their standby places onto every table's and machine's tray. Before an area is
/// bought, its placeholder walls cover nothing either and leave its coin ring within reach.
/// </summary>
public class ShopPlanTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("plans");
    private readonly ITestOutputHelper output;

    public ShopPlanTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => GameRun.Finish(dataDir);

    private readonly record struct Rect(Vector2 Min, Vector2 Max)
    {
        public bool Overlaps(Rect o, float margin = 0.01f)
            => Min.X < o.Max.X - margin && o.Min.X < Max.X - margin && Min.Y < o.Max.Y - margin && o.Min.Y < Max.Y - margin;

        public bool Contains(Vector2 p, float slack = 0) => p.X >= Min.X - slack && p.X <= Max.X + slack && p.Y >= Min.Y - slack && p.Y <= Max.Y + slack;

        public override string ToString() => $"({Min.X:0.##},{Min.Y:0.##})..({Max.X:0.##},{Max.Y:0.##})";

        public static Rect Of(Bounds b) => new(new Vector2(b.Min.X, b.Min.Z), new Vector2(b.Max.X, b.Max.Z));
    }

    private sealed record Item(string Owner, string Kind, string Name, Rect Area);

    /// <summary>The part of the shop a thing belongs to: a direct child of the shop, or a piece of its walls or decoration.</summary>
    private static string OwnerOf(Transform t, Transform root)
    {
        var path = new List<string>();
        for (var p = t; p != null && p != root; p = p.Parent) path.Insert(0, p.SceneObject.Name);
        if (path.Count == 0) return "(root)";
        return path[0] is "Walls" or "Decor" && path.Count > 1 ? path[0] + "/" + path[1] : path[0];
    }

    private static string PathOf(Transform t, Transform root)
    {
        var path = new List<string>();
        for (var p = t; p != null && p != root; p = p.Parent) path.Insert(0, p.SceneObject.Name);
        return string.Join("/", path);
    }

    private static bool Under(Transform t, Func<SceneObject, bool> which)
    {
        for (var p = t; p != null; p = p.Parent)
            if (which(p.SceneObject)) return true;
        return false;
    }

    /// <summary>A renderer's floor rectangle and height range, from its shape's corners.</summary>
    private static (Rect area, float bottom, float top) Extent(ShapeRenderer r)
    {
        var m = r.ShapeToWorld;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (new Rect(new Vector2(min.X, min.Z), new Vector2(max.X, max.Z)), min.Y, max.Y);
    }

    private static Shop OpenBuilt(HeadlessHost host, Shop.ShopProduct product)
    {
        var record = Zem.Profile.Shops![1];
        record.isUnlocked = true;
        record.productId = (int)product;
        record.didGetInitialMoney = true;
        Assert.True(Playground.Instance.LoadShop(1, false), $"{product}: the shop did not load");
        Assert.True(host.StepUntil(() => Playground.CurrentShop && Playground.CurrentShop!.productType == product, 5));
        var shop = Playground.CurrentShop!;
        foreach (var u in shop.upgradables) if (u.IsLive()) u.ResetMachine(1, true);
        host.Step(2);
        shop.GetComponent<NavSurface>()!.Bake();
        return shop;
    }

    /// <summary>Marks, rings, pads and seats: the places on the floor that something else must leave free.</summary>
    private static List<Item> Spots(Shop shop)
    {
        var root = shop.Transform;
        var list = new List<Item>();
        foreach (var s in shop.SceneObject.GetComponentsInChildren<MachineStorage>(false))
            if (s.SceneObject.GetComponents<Collider>().FirstOrDefault(c => c.IsTrigger) is { } zone)
                list.Add(new Item(OwnerOf(s.Transform, root), s.acceptableResourceType == Good.GoodType.Money ? "money mat" : "tray mark", PathOf(s.Transform, root), Rect.Of(zone.Bounds)));
        foreach (var s in shop.SceneObject.GetComponentsInChildren<MachineUpgradeCollector>(false))
            list.Add(new Item(OwnerOf(s.Transform, root), "coin ring", PathOf(s.Transform, root), Rect.Of(s.SceneObject.GetComponents<Collider>().First(c => c.IsTrigger).Bounds)));
        foreach (var s in shop.SceneObject.GetComponentsInChildren<MachineUpgradeByAd>(false))
            list.Add(new Item(OwnerOf(s.Transform, root), "advert pad", PathOf(s.Transform, root), Rect.Of(s.SceneObject.GetComponents<Collider>().First(c => c.IsTrigger).Bounds)));
        foreach (var t in shop.upgradables.OfType<Table>())
            foreach (var seat in t.seatedCustomers) list.Add(SeatOf(seat.Transform, root));
        foreach (var v in shop.upgradables.OfType<VIPTable>())
            foreach (var seat in v.seatedCustomers) list.Add(SeatOf(seat.Transform, root));
        return list;
    }

    private static Item SeatOf(Transform seat, Transform root)
    {
        var p = new Vector2(seat.Position.X, seat.Position.Z);
        return new Item(OwnerOf(seat, root), "seat", PathOf(seat, root), new Rect(p - new Vector2(0.25f), p + new Vector2(0.25f)));
    }

    /// <summary>What stands on the floor: solid colliders, and drawn shapes from knee height down to the floor.</summary>
    private static List<Item> Standing(Shop shop)
    {
        var root = shop.Transform;
        var list = new List<Item>();
        float floor = root.Position.Y;
        foreach (var c in shop.SceneObject.GetComponentsInChildren<Collider>(false))
        {
            if (c.IsTrigger || c.AttachedRigidbody != null || !c.Enabled) continue;
            var b = c.Bounds;
            if (b.Max.Y <= floor + 0.05f) continue; // the floor itself
            list.Add(new Item(OwnerOf(c.Transform, root), "solid", PathOf(c.Transform, root), Rect.Of(b)));
        }
        foreach (var r in shop.SceneObject.GetComponentsInChildren<ShapeRenderer>(false))
        {
            if (!r.IsDrawn) continue;
            // People, goods, marks and build ghosts are not furniture.
            if (Under(r.Transform, o => o.GetComponent<NavAgent>() != null || o.GetComponent<CustomerFigure>() != null
                    || o.GetComponent<Good>() != null || o.GetComponent<TrayPad>() != null || o.GetComponent<MachineUpgradeCollector>() != null
                    || o.GetComponent<MachineUpgradeByAd>() != null || o.GetComponent<MachineStorage>() != null || o.Name is "Ghost" or "BuildGhost" or "Customers")) continue;
            var (area, bottom, top) = Extent(r);
            if (bottom > floor + 0.5f || top < floor + 0.12f) continue;
            list.Add(new Item(OwnerOf(r.Transform, root), "shape", PathOf(r.Transform, root), area));
        }
        return list;
    }

    public static TheoryData<Shop.ShopProduct> Planned() => new(Shop.ShopProduct.Hotdog, Shop.ShopProduct.Salad, Shop.ShopProduct.Burger);

    [Theory]
    [MemberData(nameof(Planned))]
    public void A_shop_plan_keeps_its_floor_spots_free_and_every_seat_tray_and_ring_within_reach(Shop.ShopProduct product)
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        GameRun.WaitForShop(host);
        var shop = OpenBuilt(host, product);
        var root = shop.Transform;
        var nav = shop.GetComponent<NavSurface>()!;
        var problems = new List<string>();

        var spots = Spots(shop);
        var standing = Standing(shop);
        foreach (var s in standing)
            foreach (var spot in spots)
                if (spot.Owner != s.Owner && s.Area.Overlaps(spot.Area))
                    problems.Add($"{s.Name} ({s.Kind} {s.Area}) stands on the {spot.Kind} {spot.Name} {spot.Area}");
        var solids = standing.Where(s => s.Kind == "solid").ToList();
        for (int i = 0; i < solids.Count; i++)
            for (int j = i + 1; j < solids.Count; j++)
                if (solids[i].Owner != solids[j].Owner && !(solids[i].Owner.StartsWith("Walls/") && solids[j].Owner.StartsWith("Walls/"))
                    && solids[i].Area.Overlaps(solids[j].Area, 0.05f))
                    problems.Add($"{solids[i].Name} {solids[i].Area} and {solids[j].Name} {solids[j].Area} stand in each other");
        // Rings, pads and marks of different objects apart too, so standing on one never pays into another.
        var active = spots.Where(s => s.Kind != "seat").ToList();
        for (int i = 0; i < active.Count; i++)
            for (int j = i + 1; j < active.Count; j++)
                if (active[i].Owner != active[j].Owner && active[i].Area.Overlaps(active[j].Area))
                    problems.Add($"the {active[i].Kind} {active[i].Name} and the {active[j].Kind} {active[j].Name} overlap");

        // Everywhere the avatar can walk from its start lies on the floor.
        var floors = shop.SceneObject.GetComponentsInChildren<Collider>(false)
            .Where(c => !c.IsTrigger && c.Bounds.Max.Y <= root.Position.Y + 0.05f).Select(c => Rect.Of(c.Bounds)).ToList();
        var start = new Vector3(-15, 0, 25);
        Assert.True(nav.IsWalkable(start), $"{product}: the avatar's start point is not on walkable floor");
        var reach = Reachable(nav, start);
        foreach (var p in reach)
            if (!floors.Any(f => f.Contains(p, 0.05f)))
            {
                problems.Add($"the avatar can walk off the floor at ({p.X - root.Position.X:0.#}, {p.Y - root.Position.Z:0.#}) in the shop");
                break;
            }
        foreach (var spot in spots.Where(s => s.Kind != "seat"))
            if (!reach.Any(p => spot.Area.Contains(p)))
                problems.Add($"the avatar cannot reach the {spot.Kind} {spot.Name}");

        // Customers: from the front of the line (or the entrance) to every seat near enough to sit, and back out.
        var corners = new List<Vector3>();
        var queue = shop.CustomerQueue;
        var from = queue.IsLive() && queue!.queuePoints.Count > 0 ? queue.queuePoints[0].Position : shop.ShopEntrance[0].Transform.Position;
        var exit = shop.ShopEntrance[0].Transform.Position;
        // The entrance may lie out on the street, past the walkable floor: leaving ends at the floor's edge nearest to it.
        nav.SamplePosition(exit, out var exitOnFloor);
        void Seats(Upgradable owner, IList<SceneObject> seats, float near, Vector3 arrive)
        {
            foreach (var seat in seats)
            {
                var end = PathEnd(nav, arrive, seat.Transform.Position, corners);
                if (end == null || Flat(end.Value - seat.Transform.Position) > near)
                    problems.Add($"customers cannot walk to {owner.SceneObject.Name}/{seat.Name} (they stop at {Describe(end, root)})");
                var back = PathEnd(nav, seat.Transform.Position, exit, corners);
                if (back == null || Flat(back.Value - exitOnFloor) > 0.5f)
                    problems.Add($"customers leaving {owner.SceneObject.Name}/{seat.Name} stop at {Describe(back, root)}");
            }
        }
        foreach (var t in shop.upgradables.OfType<Table>()) Seats(t, t.seatedCustomers, t.CustomerCount * 2 + 3, from);
        foreach (var v in shop.upgradables.OfType<VIPTable>()) Seats(v, v.seatedCustomers, 5, exit);

        // Waiters: from each standby place onto every table's tray and every machine's tray.
        var trays = shop.upgradables.OfType<Table>().Select(t => (t.SceneObject.Name, t.InStorage!))
            .Concat(shop.upgradables.OfType<CoffeeMachine>().Select(m => (m.SceneObject.Name, m.OutStorage!))).ToList();
        foreach (var w in shop.normalWaiters)
        {
            var standby = w.standbylocation!.Position;
            if (!nav.IsWalkable(standby)) problems.Add($"{w.SceneObject.Name}'s standby place is not walkable");
            foreach (var (name, tray) in trays)
            {
                var zone = Rect.Of(tray.SceneObject.GetComponents<Collider>().First(c => c.IsTrigger).Bounds);
                var end = PathEnd(nav, standby, tray.CarrierSpot, corners);
                if (end == null || !zone.Contains(new Vector2(end.Value.X, end.Value.Z)))
                    problems.Add($"{w.SceneObject.Name} cannot get onto {name}'s tray {zone} (stops at {Describe(end, root)})");
            }
        }

        // Before an area is bought its placeholder walls stand: they too keep clear of everything around them.
        var built = spots.Concat(standing).ToList();
        foreach (var area in shop.upgradables.OfType<UnlockableArea>()) area.ResetMachine(0, true);
        host.StepSeconds(2); // past the walls' pop-in
        var areaNames = shop.upgradables.OfType<UnlockableArea>().Select(a => a.SceneObject.Name).ToHashSet();
        foreach (var wall in Standing(shop).Where(s => s.Kind == "solid" && areaNames.Contains(s.Owner)))
            foreach (var other in built)
                if (other.Owner != wall.Owner && !other.Owner.StartsWith("Walls/") && wall.Area.Overlaps(other.Area))
                    problems.Add($"{wall.Name}, standing until {wall.Owner} is bought, covers the {other.Kind} {other.Name}");
        // And the area's own coin ring lies outside them, where the avatar gets to it.
        nav.Bake();
        var before = Reachable(nav, start);
        foreach (var ring in Spots(shop).Where(s => s.Kind == "coin ring" && areaNames.Contains(s.Owner)))
            if (!before.Any(p => ring.Area.Contains(p)))
                problems.Add($"the avatar cannot reach the {ring.Name} before {ring.Owner} is bought");

        // The plan as laid out, in the shop's own coordinates: what a failure is read against.
        var o = new Vector2(root.Position.X, root.Position.Z);
        foreach (var s in built.OrderBy(s => s.Owner))
            output.WriteLine($"{s.Owner,-16} {s.Kind,-10} {new Rect(s.Area.Min - o, s.Area.Max - o)} {s.Name}");
        host.World.Quit();
        Assert.True(problems.Count == 0, $"{product}:\n  " + string.Join("\n  ", problems.Distinct()));
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    private static string Describe(Vector3? p, Transform root)
        => p is { } v ? $"({v.X - root.Position.X:0.#}, {v.Z - root.Position.Z:0.#}) in the shop" : "nowhere";

    private static Vector3? PathEnd(NavSurface nav, Vector3 from, Vector3 to, List<Vector3> corners)
        => nav.CalculatePath(from, to, corners) ? (corners.Count > 0 ? corners[^1] : from) : null;

    /// <summary>Walkable points on a half-unit grid joined to the start, by steps with a clear line.</summary>
    private static List<Vector2> Reachable(NavSurface nav, Vector3 start)
    {
        const float step = 0.5f;
        var seen = new HashSet<(int, int)>();
        var open = new Queue<(int x, int z)>();
        var list = new List<Vector2>();
        Vector3 At((int x, int z) c) => new(start.X + c.x * step, start.Y, start.Z + c.z * step);
        open.Enqueue((0, 0));
        seen.Add((0, 0));
        while (open.Count > 0)
        {
            var c = open.Dequeue();
            var p = At(c);
            list.Add(new Vector2(p.X, p.Z));
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var n = (c.x + dx, c.z + dz);
                if (seen.Contains(n)) continue;
                var q = At(n);
                if (!nav.IsWalkable(q) || !nav.HasLineOfSight(p, q)) continue;
                seen.Add(n);
                open.Enqueue(n);
            }
        }
        return list;
    }
}
