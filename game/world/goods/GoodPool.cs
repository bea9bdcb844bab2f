using Kolvex.Engine;

/// <summary>
/// The goods a shop has used up, kept switched off under the shop for the next good of their kind: goods are
/// made and eaten all day long, and a copy of a template costs a few kilobytes each time. A good comes back
/// only once no holder has it any more (eaten, collected, or dropped with its stack), and goes back into play
/// placed as its template is, as a new copy would be. Only a shop in play keeps goods; one switched off
/// (being set up, or put away) lets them be destroyed.
/// </summary>
public sealed class GoodPool : Component
{
    /// <summary>More than this many of a kind are not kept: a burst of goods leaves no lasting pile.</summary>
    public const int KeptPerKind = 64;

    /// <summary>The most of a kind a pool filled ahead of play keeps: enough for trays full of goods, not unbounded.</summary>
    public const int MostPrewarmedPerKind = 4 * KeptPerKind;

    private readonly List<Good>[] kept = { new(), new(), new() };
    // How many of each kind are kept: more when the pool was filled to the shop's trays.
    private readonly int[] limit = { KeptPerKind, KeptPerKind, KeptPerKind };
    private Transform? holder;

    /// <summary>Whether the shop fills the pool once its levels are applied (a shop loaded for play).</summary>
    public bool prewarmOnStart;

    /// <summary>The pool of <paramref name="shop"/>, made with its first use.</summary>
    public static GoodPool Of(Shop shop) => shop.GetComponent<GoodPool>() ?? shop.SceneObject.AddComponent<GoodPool>();

    /// <summary>Goods of <paramref name="type"/> waiting to be used again.</summary>
    public int Count(Good.GoodType type) => kept[(int)type].Count;

    /// <summary>A kept good made from <paramref name="template"/>, back in play under <paramref name="parent"/>; null when none is kept.</summary>
    public Good? Take(int type, Component template, Transform? parent)
    {
        if (type < 0 || type >= kept.Length) return null;
        var list = kept[type];
        while (list.Count > 0)
        {
            var good = list[^1];
            list.RemoveAt(list.Count - 1);
            if (!good.IsLive()) continue;
            if (!ReferenceEquals(good.madeFrom, template)) { Destroy(good.SceneObject); continue; }
            var t = good.Transform;
            var from = template.Transform;
            t.SetParent(parent, false);
            t.LocalPosition = from.LocalPosition;
            t.LocalRotation = from.LocalRotation;
            t.LocalScale = from.LocalScale;
            good.SceneObject.SetActive(true);
            good.OnReused();
            return good;
        }
        return null;
    }

    /// <summary>Keeps a good nobody holds any more, or destroys it when it cannot be kept.</summary>
    public void Put(Good good)
    {
        if (!good.IsLive()) return;
        int type = (int)good.type;
        var list = type >= 0 && type < kept.Length ? kept[type] : null;
        if (list == null || good.madeFrom == null || list.Count >= limit[type] || !SceneObject.ActiveInHierarchy || list.Contains(good))
        {
            if (list == null || !list.Contains(good)) Destroy(good.SceneObject);
            return;
        }
        good.OnPutAway();
        good.SceneObject.SetActive(false);
        good.Transform.SetParent(Holder(), false);
        list.Add(good);
    }

    /// <summary>
    /// Fills the pool ahead of play, as many goods of each kind as the shop's trays of that kind hold (at most
    /// <see cref="MostPrewarmedPerKind"/>), and keeps that many from then on: made at load time, not one by one
    /// while the trays fill in the first minutes of play.
    /// </summary>
    public void Prewarm(Shop shop)
    {
        prewarmOnStart = false;
        if (!SceneObject.ActiveInHierarchy) return;
        var trays = new List<MachineStorage>();
        shop.SceneObject.CollectInChildren(trays, false); // the built objects' trays
        Span<int> room = stackalloc int[kept.Length];
        foreach (var tray in trays)
        {
            int type = (int)tray.acceptableResourceType;
            if (type >= 0 && type < room.Length) room[type] = Math.Min(MostPrewarmedPerKind, room[type] + Math.Max(0, tray.capacity));
        }
        for (int type = 0; type < kept.Length; type++)
        {
            var template = type switch
            {
                (int)Good.GoodType.Money => (Component?)shop.money,
                (int)Good.GoodType.Packed => shop.packedProduct,
                _ => shop.unPackedProduct,
            };
            if (template == null) continue;
            limit[type] = Math.Max(KeptPerKind, room[type]);
            while (kept[type].Count < room[type])
            {
                var copy = Instantiate(template.SceneObject, Holder());
                var good = copy.GetComponent<Good>();
                if (good == null) { Destroy(copy); break; }
                good.madeFrom = template;
                int before = kept[type].Count;
                Put(good);
                if (kept[type].Count == before) break;
            }
        }
    }

    private Transform Holder()
    {
        if (holder.IsLive()) return holder;
        var o = new SceneObject("UsedGoods", Transform);
        o.SetActive(false);
        holder = o.Transform;
        return holder;
    }
}
