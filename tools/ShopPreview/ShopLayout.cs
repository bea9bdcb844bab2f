/*
 * Takes a snapshot of a loaded shop as plain world-space values, from which the picture is sized
 * and the overlay drawn. Read is the way in: it fixes the floor area first, samples the navigation
 * surface over it, sorts the trigger colliders into zones, lists the levelled objects with their
 * prices and links, and adds the serving routes last. Nothing is updated afterwards, so Read has
 * to run once the shop has reached the state to be shown.
 */
using System.Numerics;
using Kolvex.Engine;

namespace ShopPreview;

/// <summary>What the picture shows of a shop, read from the loaded shop: its floor area, walkable cells, trigger zones, levelled objects and their unlock chain.</summary>
internal sealed class ShopLayout
{
    /// <summary>
    /// Zone is the remainder: a trigger that carries none of the components ZoneOf looks for.
    /// </summary>
    public enum ZoneKind { Tray, CoinRing, AdvertPad, Zone }

    /// <summary>A trigger zone's footprint on the floor (its corners, or a centre and radius), what it is and its label.</summary>
    public sealed record Zone(ZoneKind Kind, Vector3[] Corners, Vector3 Center, float Radius, string Label);

    /// <summary>
    /// Index is the object's place in the shop's upgradables and Unlocks holds such indices too.
    /// Prices has one entry per step from a level to the next, so its count equals the top level.
    /// </summary>
    public sealed record Levelled(int Index, string Name, Vector3 Position, int Level, bool Unlocked, List<int> Prices, List<int> Unlocks);

    /// <summary>The floor rectangle shown: x across, y along the world's z.</summary>
    public RectangleF Area { get; private set; }
    public List<Vector3> WalkableCells { get; } = new();
    public float CellSize { get; private set; }
    public List<Zone> Zones { get; } = new();
    public List<Levelled> Objects { get; } = new();
    /// <summary>The walk that serves each built table and take-away: from the nearest built machine's tray to its own, round what stands between.</summary>
    public List<List<Vector3>> Routes { get; } = new();

    /// <summary>
    /// X and Y are the corner with the lowest values, and Y stands for world z.
    /// </summary>
    public readonly record struct RectangleF(float X, float Y, float Width, float Height)
    {
        public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    }

    /// <summary>
    /// Rounded up so that a part pixel at the edge is kept: 12.01 metres at 48 pixels per metre is
    /// 576.48, giving 577.
    /// </summary>
    public (int width, int height) PictureSize(float pixelsPerMetre)
        => ((int)MathF.Ceiling(Area.Width * pixelsPerMetre), (int)MathF.Ceiling(Area.Height * pixelsPerMetre));

    public string Describe()
        => $"{Objects.Count} levelled objects, {Zones.Count(z => z.Kind == ZoneKind.Tray)} tray pads, {Zones.Count(z => z.Kind == ZoneKind.CoinRing)} coin rings, "
           + $"{Zones.Count(z => z.Kind == ZoneKind.AdvertPad)} advert pads, {Zones.Count(z => z.Kind == ZoneKind.Zone)} other zones, {WalkableCells.Count} walkable cells, {Routes.Count} serving routes";

    public static ShopLayout Read(Shop shop)
    {
        var layout = new ShopLayout();
        layout.Area = FloorArea(shop);

        var surface = shop.GetComponent<NavSurface>();
        // With no baked surface, CellSize stays 0 and both the cells and the routes stay empty;
        // the rest is still read.
        if (surface.IsLive() && surface.IsBaked)
        {
            layout.CellSize = surface.CellSize;
            var a = layout.Area;
            // Samples at cell centres, hence the half-cell start: from -5 with cells of 0.5, the
            // points are -4.75, -4.25 and so on.
            for (float z = a.Y + layout.CellSize / 2f; z < a.Y + a.Height; z += layout.CellSize)
                for (float x = a.X + layout.CellSize / 2f; x < a.X + a.Width; x += layout.CellSize)
                {
                    var p = new Vector3(x, surface.FloorY, z);
                    if (surface.IsWalkable(p)) layout.WalkableCells.Add(p);
                }
        }

        foreach (var c in shop.SceneObject.GetComponentsInChildren<Collider>())
        {
            // Only triggers that are switched on in an active object count; solid colliders such
            // as walls are passed over.
            if (!c.IsTrigger || !c.Enabled || !c.SceneObject.ActiveInHierarchy) continue;
            layout.Zones.Add(ZoneOf(c));
        }

        // Keyed by object identity and filled completely before the next loop, because an object
        // may unlock one that stands later in the list.
        var index = new Dictionary<Upgradable, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < shop.upgradables.Count; i++)
            if (shop.upgradables[i] is { } u && u.IsLive()) index[u] = i;
        for (int i = 0; i < shop.upgradables.Count; i++)
        {
            var u = shop.upgradables[i];
            if (!u.IsLive()) continue;
            var prices = new List<int>();
            // The price to leave level l is kept on level l, so the last level's is left out: four
            // levels give the prices of levels 0, 1 and 2.
            for (int l = 0; l + 1 < u.levels.Count; l++) prices.Add(u.levels[l].requieredCoinForUpgrade);
            var unlocks = new List<int>();
            // Links to objects that are gone or not in the shop's list are dropped, so each kept
            // index has an entry in Objects.
            foreach (var next in u.machinesToUnlock)
                if (next.IsLive() && index.TryGetValue(next, out int j)) unlocks.Add(j);
            layout.Objects.Add(new Levelled(i, NameOf(u), u.Transform.Position, u.Level, u.IsUnlocked, prices, unlocks));
        }
        if (surface.IsLive() && surface.IsBaked) layout.AddRoutes(shop, surface);
        return layout;
    }

    /// <summary>
    /// Needs a baked surface. Only built machines, tables and take-aways (level above 0) with a
    /// live tray take part; a receiver with no floor point nearby or no path gets no route.
    /// </summary>
    private void AddRoutes(Shop shop, NavSurface surface)
    {
        var machines = new List<MachineStorage>();
        foreach (var m in shop.SceneObject.GetComponentsInChildren<CoffeeMachine>())
            if (m.Level > 0 && m.outStorage.IsLive()) machines.Add(m.outStorage);
        if (machines.Count == 0) return;
        var receivers = new List<MachineStorage>();
        foreach (var t in shop.SceneObject.GetComponentsInChildren<Table>())
            if (t.Level > 0 && t.inStorage.IsLive()) receivers.Add(t.inStorage);
        foreach (var d in shop.SceneObject.GetComponentsInChildren<CoffeeDelivery>())
            if (d.Level > 0 && d.inStorage.IsLive()) receivers.Add(d.inStorage);
        foreach (var to in receivers)
        {
            var end = to.Transform.Position;
            // Nearest is measured in a straight line, not along the walk. First has an element to
            // return because an empty machine list has already returned above.
            var from = machines.OrderBy(m => Vector3.DistanceSquared(m.Transform.Position, end)).First().Transform.Position;
            // The trays stand on counters and tables: the walk begins and ends on the floor beside them.
            if (!surface.SamplePosition(from, out var a) || !surface.SamplePosition(end, out var b)) continue;
            var corners = new List<Vector3>();
            if (!surface.CalculatePath(a, b, corners) || corners.Count == 0) continue;
            // The path may leave out its starting point; it is put in front when the first corner
            // lies more than 0.1 metres away (0.01 squared).
            if (Vector3.DistanceSquared(corners[0], a) > 0.01f) corners.Insert(0, a);
            Routes.Add(corners);
        }
    }

    public static string NameOf(Upgradable u) => u.SceneObject.Name;

    /// <summary>
    /// The tests run in order and the first match decides, so an object with both a tray and a coin
    /// ring counts as a tray. The collider's shape is handled separately, after kind and label.
    /// </summary>
    private static Zone ZoneOf(Collider c)
    {
        var o = c.SceneObject;
        ZoneKind kind;
        string label;
        if (o.GetComponent<MachineStorage>() is { } tray && tray.IsLive())
        {
            kind = ZoneKind.Tray;
            string owner = tray.GetComponentInParent<Upgradable>() is { } u && u.IsLive() ? NameOf(u) : o.Name;
            label = $"{owner} {(tray.Type == MachineStorage.StorageType.Input ? "in" : "out")}: {tray.AcceptableResourceType}";
        }
        else if (o.GetComponent<MachineUpgradeCollector>() is { } ring && ring.IsLive())
        {
            kind = ZoneKind.CoinRing;
            label = "coins: " + (ring.relatedMachine.IsLive() ? NameOf(ring.relatedMachine) : o.Name);
        }
        else if (o.GetComponent<MachineUpgradeByAd>() is { } pad && pad.IsLive())
        {
            kind = ZoneKind.AdvertPad;
            label = "advert: " + (pad.relatedMachine.IsLive() ? NameOf(pad.relatedMachine) : o.Name);
        }
        else
        {
            kind = ZoneKind.Zone;
            // A generic name says little, so the parent's is used: a "Trigger" under "Door" is
            // labelled "Door". Without a parent the object's own name stays.
            label = o.Transform.Parent is { } p && o.Name is "Trigger" or "Zone" ? p.SceneObject.Name : o.Name;
        }

        var t = c.Transform;
        if (c is SphereCollider s)
        {
            var scale = t.LossyScale;
            // The larger floor scale is taken, without its sign so that mirrored objects keep a
            // positive radius: radius 0.5 at scale (2, 1, -3) gives 1.5. The empty corners below
            // mark the zone as round.
            float r = s.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            return new Zone(kind, [], t.TransformPoint(s.Center), r, label);
        }
        Vector3 center, size;
        if (c is BoxCollider b) { center = b.Center; size = b.Size; }
        else
        {
            // Other shapes fall back on their bounds, which are used as world values; the null
            // transform keeps Box from moving them again.
            var bounds = c.Bounds;
            return new Zone(kind, Box(bounds.Center, bounds.Size, null), bounds.Center, 0, label);
        }
        return new Zone(kind, Box(center, size, t), t.TransformPoint(center), 0, label);
    }

    // The box's floor rectangle, turned with its object.
    private static Vector3[] Box(Vector3 center, Vector3 size, Transform? t)
    {
        var h = size / 2f;
        // The corners go round the edge in order, since the outline joins neighbours. A size of 2
        // by 4 at the origin gives (-1,-2), (1,-2), (1,2), (-1,2) in x and z.
        Vector3[] local = [center + new Vector3(-h.X, 0, -h.Z), center + new Vector3(h.X, 0, -h.Z), center + new Vector3(h.X, 0, h.Z), center + new Vector3(-h.X, 0, h.Z)];
        if (t != null) for (int i = 0; i < 4; i++) local[i] = t.TransformPoint(local[i]);
        return local;
    }

    /// <summary>The floor the shop stands on: what its navigation surface covers, grown to take in every drawn part near it.</summary>
    private static RectangleF FloorArea(Shop shop)
    {
        // Starting inside out lets the first point set all four limits, and leaves minX above maxX
        // if no point is taken.
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        void Take(Vector3 p)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        var surface = shop.GetComponent<NavSurface>();
        if (surface.IsLive())
        {
            var c = surface.Transform.Position;
            // Two opposite corners are enough to span the rectangle; the surface's Size.Y runs
            // along world z.
            Take(c - new Vector3(surface.Size.X / 2f, 0, surface.Size.Y / 2f));
            Take(c + new Vector3(surface.Size.X / 2f, 0, surface.Size.Y / 2f));
        }
        foreach (var r in shop.SceneObject.GetComponentsInChildren<ShapeRenderer>())
        {
            // Only the part's origin is taken, not its extent, so a large part can reach past the
            // area.
            var p = r.ShapeToWorld.Translation;
            // Far scenery (a road's ends) would shrink the shop to a corner of the picture: a few metres round the floor are taken.
            const float near = 3f;
            // For a surface 10 wide centred on x = 0, a part at 7.9 is taken and one at 8.1 is
            // not. Without a surface every part counts.
            if (surface.IsLive() && (MathF.Abs(p.X - surface.Transform.Position.X) > surface.Size.X / 2f + near
                                     || MathF.Abs(p.Z - surface.Transform.Position.Z) > surface.Size.Y / 2f + near)) continue;
            Take(p);
        }
        // With neither surface nor parts, a 20 by 20 metre square round the origin is used. The
        // margin then makes it 22 by 22, and keeps any area at least 2 metres each way, so
        // dividing by its height is possible.
        if (minX > maxX) { minX = -10; maxX = 10; minZ = -10; maxZ = 10; }
        const float margin = 1f;
        return new RectangleF(minX - margin, minZ - margin, maxX - minX + 2 * margin, maxZ - minZ + 2 * margin);
    }
}
