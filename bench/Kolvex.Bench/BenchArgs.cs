namespace Kolvex.Bench;

/// <summary>Options the shop benchmarks share.</summary>
internal static class BenchArgs
{
    /// <summary>The product of <c>--product NAME</c> (the first shop's when absent).</summary>
    public static Shop.ShopProduct Product(string[] args)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--product" && Enum.TryParse<Shop.ShopProduct>(args[i + 1], true, out var p)) return p;
        return Shop.ShopProduct.MiniShop;
    }

    /// <summary>The product whose shop template has the most tables.</summary>
    public static Shop.ShopProduct Largest()
    {
        // Templates load into a world: a throwaway one.
        var host = new Kolvex.Engine.HeadlessHost();
        var best = Shop.ShopProduct.MiniShop;
        int most = -1;
        var tables = new List<Table>();
        foreach (Shop.ShopProduct p in Enum.GetValues<Shop.ShopProduct>())
        {
            var t = Zem.Factory.Shops.Template<Shop>((int)p);
            if (t == null) continue;
            tables.Clear();
            t.SceneObject.CollectInChildren(tables, true);
            if (tables.Count > most) { most = tables.Count; best = p; }
        }
        host.World.Quit();
        return best;
    }
}
