using Game.Tests.Support;

namespace Game.Tests.World;

/// <summary>A later shop's prices: the base prices times its factor, gentler for the objects it opens first.</summary>
[Collection(ProcessWide.Name)]
public class ShopPricesTests
{
    /// <summary>A chain A → B → C → D (A opened by the template) and E, which nothing opens; every level costs 100.</summary>
    private static List<UnlockableArea> Chain()
    {
        var shop = TestShop.Build(0, true, out var areas,
            ("A", true, [100, 100, 0]), ("B", false, [100, 100, 0]), ("C", false, [100, 100, 0]), ("D", false, [100, 100, 0]), ("E", false, [100, 100, 0]));
        for (int i = 0; i < 3; i++) areas[i].machinesToUnlock.Add(areas[i + 1]);
        return areas;
    }

    private static int[] Prices(UnlockableArea a) => a.levels.Select(l => l.requieredCoinForUpgrade).ToArray();

    [Theory]
    // share 1: every object at the full factor; the opening builds (A, and B which A opens) at base.
    [InlineData(1f, new[] { 100, 1000 }, new[] { 100, 1000 }, new[] { 1000, 1000 }, new[] { 1000, 1000 })]
    // share 0.5: the factor rises from a half at A to the full factor at D, three steps on; E, out of the chain, pays full.
    [InlineData(0.5f, new[] { 100, 500 }, new[] { 100, 670 }, new[] { 830, 830 }, new[] { 1000, 1000 })]
    public void Prices_follow_the_factor_and_rise_along_the_progression(float share, int[] a, int[] b, int[] c, int[] d)
    {
        using var f = new WorldFixture();
        var areas = Chain();
        ShopPrices.Apply(areas[0].SceneObject.Transform.Parent!.SceneObject.GetComponent<Shop>()!, 10f, share);
        Assert.Equal([.. a, 0], Prices(areas[0]));
        Assert.Equal([.. b, 0], Prices(areas[1]));
        Assert.Equal([.. c, 0], Prices(areas[2]));
        Assert.Equal([.. d, 0], Prices(areas[3]));
        Assert.Equal([1000, 1000, 0], Prices(areas[4]));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0.5f)]       // no factor: the template's prices
    [InlineData(float.NaN, 0.5f)]
    public void A_shop_without_a_factor_keeps_its_template_prices(float factor, float share)
    {
        using var f = new WorldFixture();
        var areas = Chain();
        ShopPrices.Apply(areas[0].SceneObject.Transform.Parent!.SceneObject.GetComponent<Shop>()!, factor, share);
        Assert.All(areas, area => Assert.Equal([100, 100, 0], Prices(area)));
    }
}
