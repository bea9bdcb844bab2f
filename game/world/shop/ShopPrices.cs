/// <summary>
/// Puts a shop's coin prices at its place in the game: the template's base prices times the shop's
/// <c>upgradePriceFactor</c>, in round figures. The opening step keeps its base price, because the start money
/// pays it: the first build of the objects the template opens itself, and of the objects those open.
/// </summary>
public static class ShopPrices
{
    public static void Apply(Shop shop, float factor)
    {
        if (factor <= 0f || MathF.Abs(factor - 1f) < 1e-4f) return;
        var opening = new HashSet<Upgradable>();
        foreach (var u in shop.upgradables)
        {
            if (!u || !u.isUnlocked) continue;
            opening.Add(u);
            foreach (var next in u.machinesToUnlock) if (next) opening.Add(next);
        }
        foreach (var u in shop.upgradables)
        {
            if (!u) continue;
            for (int l = 0; l < u.levels.Count; l++)
            {
                if (l == 0 && opening.Contains(u)) continue;
                var detail = u.levels[l];
                detail.requieredCoinForUpgrade = Round(detail.requieredCoinForUpgrade * factor);
                u.levels[l] = detail;
            }
        }
    }

    /// <summary>To 5 coins under 100, to 10 above.</summary>
    public static int Round(float price)
    {
        if (price <= 0f) return 0;
        int step = price < 100f ? 5 : 10;
        return Math.Max(step, (int)MathF.Round(price / step) * step);
    }
}
