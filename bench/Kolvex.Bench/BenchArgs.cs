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
}
