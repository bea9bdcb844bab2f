using System.Numerics;
using Kolvex.Engine;

namespace Game.Tests.World;

/// <summary>
/// A built shop seen from above as the player meets it: the places the avatar steps on (tray pads, money mats,
/// coin rings, advert pads), the seats, and the solids (everything drawn that stands up from the floor, and
/// every collider), each as a floor rectangle with the levelled object it belongs to. <see cref="Faults"/> lists
/// what stands where it should not.
/// </summary>
public sealed class ShopLayout
{
    /// <summary>Overlaps thinner than this (world units) are two things touching, not one in the other.</summary>
    public const float Slack = 0.05f;
    /// <summary>Drawn shapes whose top is lower than this lie on the floor (rugs, mats, seams) and stand in nobody's way.</summary>
    public const float FlatHeight = 0.08f;
    /// <summary>Drawn shapes whose bottom is higher than this hang above the camera's view of the floor.</summary>
    public const float CeilingHeight = 4f;
    /// <summary>
    /// The camera looks down at 52 degrees from behind (-z): a thing of height h hides the floor up to h / tan(52°)
    /// behind it. This is that factor.
    /// </summary>
    public static readonly float SightLean = 1f / MathF.Tan(52f * MathF.PI / 180f);
    /// <summary>Things lower than this (planters, chairs) hide no more than a rim of what lies behind them.</summary>
    public const float TallHeight = 1.2f;
    /// <summary>How far a seated figure may sink into its cushion.</summary>
    public const float Cushion = 0.1f;

    public sealed record Spot(string Kind, string Name, Rect Area, Component? Owner, bool Shown);
    public sealed record Solid(string Name, Rect Area, Component? Owner, bool IsCollider, bool IsStructure, float Top = 0);

    public List<Spot> Spots { get; } = new();
    public List<Solid> Solids { get; } = new();
    /// <summary>Input trays with a zone the carriers step into, and whether each has its floor mark.</summary>
    public List<(string Name, bool Marked)> DropSpots { get; } = new();
    /// <summary>Each seat with the bottom of the figure sitting there and the top of what it sits on (none: nothing under it).</summary>
    public List<(string Name, float Sitter, float? Seat)> Sittings { get; } = new();
    public Rect Floor { get; }
    private readonly Shop shop;
    private readonly List<Rect> floorShapes = new();

    public ShopLayout(Shop shop)
    {
        this.shop = shop;
        var surface = shop.GetComponent<NavSurface>()!;
        var at = surface.Transform.Position;
        Floor = new Rect(at.X - surface.Size.X / 2, at.Z - surface.Size.Y / 2, surface.Size.X, surface.Size.Y);
        var root = shop.SceneObject;

        foreach (var tray in root.GetComponentsInChildren<MachineStorage>(true))
        {
            Spots.Add(new Spot("stack", PathOf(tray.SceneObject), StackArea(tray), OwnerOf(tray), tray.SceneObject.ActiveInHierarchy));
            var zone = TriggerOf(tray.SceneObject);
            if (zone == null) continue;
            string kind = tray.acceptableResourceType == Good.GoodType.Money ? "money mat" : tray.type == MachineStorage.StorageType.Input ? "drop spot" : "tray pad";
            Spots.Add(new Spot(kind, PathOf(tray.SceneObject), Flat(zone.Bounds), OwnerOf(tray), tray.SceneObject.ActiveInHierarchy));
            if (tray.type == MachineStorage.StorageType.Input) DropSpots.Add((PathOf(tray.SceneObject), tray.GetComponent<TrayPad>() != null));
        }
        foreach (var ring in root.GetComponentsInChildren<MachineUpgradeCollector>(true))
            if (TriggerOf(ring.SceneObject) is { } zone) Spots.Add(new Spot("coin ring", PathOf(ring.SceneObject), Flat(zone.Bounds), OwnerOf(ring), ring.SceneObject.ActiveInHierarchy));
        foreach (var pad in root.GetComponentsInChildren<MachineUpgradeByAd>(true))
            if (TriggerOf(pad.SceneObject) is { } zone) Spots.Add(new Spot("advert pad", PathOf(pad.SceneObject), Flat(zone.Bounds), OwnerOf(pad), pad.SceneObject.ActiveInHierarchy));
        foreach (var table in root.GetComponentsInChildren<Table>(true)) AddSeats(table.seatedCustomers, table);
        foreach (var vip in root.GetComponentsInChildren<VIPTable>(true)) AddSeats(vip.seatedCustomers, vip);

        foreach (var shape in root.GetComponentsInChildren<ShapeRenderer>(false))
        {
            if (!shape.IsDrawn || IsPassing(shape.SceneObject)) continue;
            var box = WorldBox(shape);
            if (box.Max.Y < FlatHeight)
            {
                if (box.Max.Y > -0.05f) floorShapes.Add(Flat(box));
                continue;
            }
            if (box.Min.Y > CeilingHeight || IsSpotLook(shape.SceneObject)) continue;
            Solids.Add(new Solid(PathOf(shape.SceneObject), Flat(box), OwnerOf(shape), false, IsStructure(shape.SceneObject), box.Max.Y));
        }
        foreach (var collider in root.GetComponentsInChildren<Collider>(false))
        {
            if (collider.IsTrigger || collider.AttachedRigidbody != null || IsPassing(collider.SceneObject) || collider.Bounds.Max.Y < FlatHeight) continue;
            Solids.Add(new Solid(PathOf(collider.SceneObject) + " (collider)", Flat(collider.Bounds), OwnerOf(collider), true, IsStructure(collider.SceneObject)));
        }
    }

    private void AddSeats(List<SceneObject> seats, Upgradable owner)
    {
        var furniture = owner.SceneObject.GetComponentsInChildren<ShapeRenderer>(false).FindAll(s => !IsPassing(s.SceneObject));
        foreach (var seat in seats)
        {
            if (!seat.IsLive()) continue;
            var p = seat.Transform.Position;
            Spots.Add(new Spot("seat", PathOf(seat), new Rect(p.X - 0.25f, p.Z - 0.25f, 0.5f, 0.5f), owner, owner.SceneObject.ActiveInHierarchy));
            var body = seat.Transform.Find("Body")?.SceneObject.GetComponent<ShapeRenderer>();
            if (body == null) continue;
            float sitter = WorldBox(body).Min.Y;
            float? under = null;
            foreach (var f in furniture)
            {
                var box = WorldBox(f);
                // What the figure sits on is under its middle and lower than its middle.
                if (box.Max.Y < body.WorldCenter.Y && Flat(box).Contains(new Vector2(p.X, p.Z))) under = MathF.Max(under ?? float.MinValue, box.Max.Y);
            }
            Sittings.Add((PathOf(seat), sitter, under));
        }
    }

    /// <summary>Everything that stands where it should not, one line each.</summary>
    public List<string> Faults()
    {
        var faults = new List<string>();
        foreach (var spot in Spots)
        {
            if (!spot.Shown && spot.Kind != "coin ring" && spot.Kind != "advert pad") continue;
            foreach (var solid in Solids)
            {
                // A levelled object's own pieces frame its own pads: the table over its in-tray, the chair under its seat.
                if (solid.Owner != null && ReferenceEquals(solid.Owner, spot.Owner)) continue;
                if (Overlap(spot.Area, solid.Area)) faults.Add($"{solid.Name} {At(solid.Area)} stands on the {spot.Kind} {spot.Name} {At(spot.Area)}");
                else if (!solid.IsCollider && !solid.IsStructure && solid.Top > TallHeight && spot.Kind != "seat" && Overlap(spot.Area, Hidden(solid)))
                    faults.Add($"{solid.Name} {At(solid.Area)}, {solid.Top:0.00} high, hides the {spot.Kind} {spot.Name} {At(spot.Area)} from the camera");
            }
            foreach (var other in Spots)
            {
                if (ReferenceEquals(other, spot) || other.Kind is "seat" or "stack" || spot.Kind is "seat" or "stack") continue;
                // Of two spots that cover each other, each is said once.
                if (Spots.IndexOf(other) < Spots.IndexOf(spot) || (ReferenceEquals(other.Owner, spot.Owner) && spot.Kind == other.Kind)) continue;
                if (Overlap(spot.Area, other.Area)) faults.Add($"the {spot.Kind} {spot.Name} {At(spot.Area)} and the {other.Kind} {other.Name} {At(other.Area)} cover each other");
            }
            if (spot.Kind is not ("seat" or "stack") && !Inside(spot.Area, Floor)) faults.Add($"the {spot.Kind} {spot.Name} {At(spot.Area)} lies outside the floor {At(Floor)}");
        }
        for (int i = 0; i < Solids.Count; i++)
            for (int j = i + 1; j < Solids.Count; j++)
            {
                Solid a = Solids[i], b = Solids[j];
                // Walls meet at their corners on purpose; a drawn shape beside a collider is the same thing twice.
                if (!a.IsCollider || !b.IsCollider || (a.IsStructure && b.IsStructure)) continue;
                if (a.Owner != null && ReferenceEquals(a.Owner, b.Owner)) continue;
                if (Overlap(a.Area, b.Area)) faults.Add($"{a.Name} {At(a.Area)} and {b.Name} {At(b.Area)} stand in each other");
            }
        foreach (var (name, sitter, seat) in Sittings)
        {
            if (seat == null) faults.Add($"the figure at {name} sits on nothing");
            else if (sitter < seat - Cushion) faults.Add($"the figure at {name} sits {seat - sitter:0.00} deep inside its seat (bottom {sitter:0.00}, seat top {seat:0.00})");
        }
        foreach (var (name, marked) in DropSpots)
            if (!marked) faults.Add($"the drop spot {name} has no mark on the floor");
        faults.AddRange(WalkableOffTheFloor());
        return faults;
    }

    // The avatar is kept to the floor's rectangle: every place in it that can be walked to from the start point
    // (a floor plan need not fill its rectangle, walls may close parts off) has floor under it.
    private IEnumerable<string> WalkableOffTheFloor()
    {
        var surface = shop.GetComponent<NavSurface>()!;
        surface.Bake();
        float step = surface.CellSize, y = surface.Transform.Position.Y;
        int w = (int)MathF.Round(Floor.Width / step), h = (int)MathF.Round(Floor.Height / step);
        Vector2 Centre(int i) => new(Floor.X + (i % w + 0.5f) * step, Floor.Y + (i / w + 0.5f) * step);
        bool Walkable(int i) { var c = Centre(i); return surface.IsWalkable(new Vector3(c.X, y, c.Y)); }
        var seen = new bool[w * h];
        var open = new Queue<int>();
        var start = PlayerController.StartPoint;
        int first = Math.Clamp((int)((start.Y - Floor.Y) / step), 0, h - 1) * w + Math.Clamp((int)((start.X - Floor.X) / step), 0, w - 1);
        if (!Walkable(first)) { yield return $"the avatar's start point {At(new Rect(start.X, start.Y, 0, 0))} is not on walkable floor"; yield break; }
        seen[first] = true;
        open.Enqueue(first);
        var bare = new List<Vector2>();
        while (open.Count > 0)
        {
            int i = open.Dequeue();
            var c = Centre(i);
            if (!floorShapes.Exists(f => f.Contains(c))) bare.Add(c);
            int x = i % w, z = i / w;
            foreach (var (nx, nz) in new[] { (x + 1, z), (x - 1, z), (x, z + 1), (x, z - 1) })
            {
                if (nx < 0 || nz < 0 || nx >= w || nz >= h) continue;
                int n = nz * w + nx;
                if (seen[n] || !Walkable(n)) continue;
                seen[n] = true;
                open.Enqueue(n);
            }
        }
        if (bare.Count > 0) yield return $"{bare.Count} places anyone can walk to have no floor drawn under them, e.g. {At(new Rect(bare[0].X, bare[0].Y, 0, 0))}";
    }

    private static bool Overlap(Rect a, Rect b)
        => MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > Slack && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > Slack;

    // The floor a solid hides from the camera: its footprint and what lies behind it up to its height's lean.
    private static Rect Hidden(Solid s) => s.Area with { Height = s.Area.Height + MathF.Max(0, s.Top) * SightLean };

    private static bool Inside(Rect a, Rect outer)
        => a.X >= outer.X - Slack && a.Y >= outer.Y - Slack && a.XMax <= outer.XMax + Slack && a.YMax <= outer.YMax + Slack;

    // Where a tray's goods lie: its grid of rows along x and z, with half a good round it.
    private static Rect StackArea(MachineStorage tray)
    {
        var d = tray.storageSpaceDimention;
        var far = new Vector3(tray.spacing.X * (Math.Max(1, d.x) - 1), 0, tray.spacing.Z * (Math.Max(1, d.y) - 1));
        var a = tray.Transform.TransformPoint(Vector3.Zero);
        var b = tray.Transform.TransformPoint(far);
        var min = Vector2.Min(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) - new Vector2(0.15f);
        var max = Vector2.Max(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) + new Vector2(0.15f);
        return Rect.FromMinMax(min, max);
    }

    private static BoxCollider? TriggerOf(SceneObject o)
    {
        foreach (var b in o.GetComponents<BoxCollider>()) if (b.IsTrigger) return b;
        return null;
    }

    // A floor rectangle in the shop's own frame, as the templates write positions.
    private string At(Rect r)
    {
        var o = shop.Transform.Position;
        return FormattableString.Invariant($"({r.X - o.X:0.00}, {r.Y - o.Z:0.00})..({r.XMax - o.X:0.00}, {r.YMax - o.Z:0.00})");
    }

    private static Rect Flat(Bounds b) => Rect.FromMinMax(new Vector2(b.Min.X, b.Min.Z), new Vector2(b.Max.X, b.Max.Z));

    private static Bounds WorldBox(ShapeRenderer shape)
    {
        var m = shape.ShapeToWorld;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var c = new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f);
            var w = Vector3.Transform(c, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return new Bounds(min, max);
    }

    // People and goods come and go, hint arrows point at what they stand over: none stands in anyone's way for good.
    private static bool IsPassing(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var s = t.SceneObject;
            if (s.GetComponent<Animator>() != null || s.GetComponent<Good>() != null || s.GetComponent<UpgradeCoinCounter>() != null
                || s.GetComponent<TutorialArrow>() != null) return true;
        }
        return false;
    }

    // The pads' own looks (the ring's coin, the advert pad's screen) are the spot itself.
    private static bool IsSpotLook(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var s = t.SceneObject;
            if (s.GetComponent<MachineUpgradeCollector>() != null || s.GetComponent<MachineUpgradeByAd>() != null || s.GetComponent<MachineStorage>() != null) return true;
        }
        return false;
    }

    private static bool IsStructure(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject.Name.StartsWith("Wall", StringComparison.Ordinal)) return true;
        return false;
    }

    private static Component? OwnerOf(Component c) => c.GetComponentInParent<Upgradable>(true);

    private string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t != null && t.SceneObject != shop.SceneObject; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
