/// <summary>
/// Puts a shop's coin prices at its place in the game: the template's base prices times the shop's
/// <c>upgradePriceFactor</c>, in round figures. The opening step keeps its base price, because the start money
/// pays it: the first build of the objects the template opens itself, and of the objects those open.
/// A shop may open gently (<c>openingPriceShare</c> below 1): its first objects pay that share of the factor, and
/// the share grows along the progression to the full factor for the objects opened last. A new shop starts with
/// the avatar alone, so its first purchases would otherwise take many times longer than its last.
/// </summary>
public static class ShopPrices
{
    public static void Apply(Shop shop, float factor, float openingShare = 1f)
    {
        if (factor <= 0f || !float.IsFinite(factor)) return;
        if (!float.IsFinite(openingShare) || openingShare <= 0f || openingShare > 1f) openingShare = 1f;
        if (MathF.Abs(factor - 1f) < 1e-4f && openingShare >= 1f) return;
        var opening = new HashSet<Upgradable>();
        foreach (var u in shop.upgradables)
        {
            if (!u || !u.isUnlocked) continue;
            opening.Add(u);
            foreach (var next in u.machinesToUnlock) if (next) opening.Add(next);
        }
        var depth = Depths(shop);
        int deepest = 0;
        foreach (var d in depth.Values) deepest = Math.Max(deepest, d);
        foreach (var u in shop.upgradables)
        {
            if (!u) continue;
            float along = deepest == 0 ? 1f : (depth.TryGetValue(u, out int d) ? d : deepest) / (float)deepest;
            float f = factor * (openingShare + (1f - openingShare) * along);
            for (int l = 0; l < u.levels.Count; l++)
            {
                if (l == 0 && opening.Contains(u)) continue;
                var detail = u.levels[l];
                detail.requieredCoinForUpgrade = Round(detail.requieredCoinForUpgrade * f);
                u.levels[l] = detail;
            }
        }
    }

    /// <summary>Steps from the objects the template opens to each object, along the unlock lists.</summary>
    public static Dictionary<Upgradable, int> Depths(Shop shop)
    {
        var depth = new Dictionary<Upgradable, int>();
        var queue = new Queue<Upgradable>();
        foreach (var u in shop.upgradables)
        {
            if (!u || !u.isUnlocked || depth.ContainsKey(u)) continue;
            depth[u] = 0;
            queue.Enqueue(u);
        }
        while (queue.Count > 0)
        {
            var u = queue.Dequeue();
            foreach (var next in u.machinesToUnlock)
            {
                if (!next || depth.ContainsKey(next)) continue;
                depth[next] = depth[u] + 1;
                queue.Enqueue(next);
            }
        }
        return depth;
    }

    /// <summary>To 5 coins under 100, to 10 above.</summary>
    public static int Round(float price)
    {
        if (price <= 0f) return 0;
        int step = price < 100f ? 5 : 10;
        return Math.Max(step, (int)MathF.Round(price / step) * step);
    }
}
