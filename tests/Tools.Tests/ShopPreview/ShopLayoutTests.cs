using Kolvex.Engine;
using ShopPreview;

namespace Tools.Tests.ShopPreview;

/// <summary>What the shop picture shows is read from the shop as the game loads it: levels, prices, the unlock chain, pads and floor.</summary>
public class ShopLayoutTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_shop_built_or_empty_shows_every_levelled_object_its_prices_chain_pads_and_floor(bool built)
    {
        using var preview = PreviewShop.Load(_ => { }, Shop.ShopProduct.MiniShop, built, 0);
        Assert.NotNull(preview);
        var shop = preview!.Shop;
        var layout = ShopLayout.Read(shop);

        Assert.Equal(shop.upgradables.Count(u => u.IsLive()), layout.Objects.Count);
        foreach (var o in layout.Objects)
        {
            var u = shop.upgradables[o.Index]!;
            Assert.Equal(u.levels.Count - 1, o.Prices.Count);
            Assert.Equal(u.machinesToUnlock.Select(m => shop.upgradables.IndexOf(m)).Order(), o.Unlocks.Order());
            Assert.InRange(o.Position.X, layout.Area.X, layout.Area.X + layout.Area.Width);
            Assert.InRange(o.Position.Z, layout.Area.Y, layout.Area.Y + layout.Area.Height);
            if (built) Assert.Equal(o.Prices.Count, o.Level);
        }
        if (!built) Assert.Equal(1, layout.Objects.Count(o => o.Unlocked && o.Level == 0 && o.Unlocks.Count > 0 && o.Index == 0));
        // Every object's coin ring is a zone of its own; the built shop's trays are labelled with what they take.
        Assert.Equal(layout.Objects.Count, layout.Zones.Count(z => z.Kind == ShopLayout.ZoneKind.CoinRing));
        if (built) Assert.Contains(layout.Zones, z => z.Kind == ShopLayout.ZoneKind.Tray && z.Label == "Table1 out: Money");
        // The floor is walked on, the machines' counters are not.
        Assert.NotEmpty(layout.WalkableCells);
        var counter = layout.Objects[0].Position;
        Assert.DoesNotContain(layout.WalkableCells, c => MathF.Abs(c.X - counter.X) < 0.2f && MathF.Abs(c.Z - counter.Z) < 0.2f);
    }
}
