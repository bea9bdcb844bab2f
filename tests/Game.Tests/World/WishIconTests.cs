/*
 * Checks that the wish bubble of a seated customer shows the product of the shop it sits in, for
 * each product listed by EveryShop. The test loads that shop from its template with one table
 * built, seats customers and compares the bubble's shapes with those of the shop's unpacked
 * product. Longest then measures the icon in the bubble's own space, so the size check does not
 * depend on world scale.
 */
using Game.Tests.Support;
using Kolvex.Engine;

namespace Game.Tests.World;

[Collection(ProcessWide.Name)]
public class WishIconTests
{
    [Theory]
    [MemberData(nameof(EveryShop.Products), MemberType = typeof(EveryShop))]
    public void A_seated_customer_wishes_for_the_shops_own_product(Shop.ShopProduct product)
    {
        using var f = new WorldFixture();
        var template = Zem.Factory.Shops.Template<Shop>((int)product)!;
        // The table's position differs by template, so its index is looked up first and then used
        // for the profile record.
        int tableIndex = template.upgradables.FindIndex(u => u is Table);
        var shop = TestShop.LoadShop(f, (int)product, (tableIndex, 1));
        var table = (Table)shop.upgradables[tableIndex];
        table.ActivateSeatedCustomers(true);
        f.Host.Step(2);

        // The product's look, shape by shape, is what each bubble shows; the authored stand-in is hidden.
        var model = shop.unPackedProduct!.Transform.Find("Model")!;
        var expected = model.SceneObject.GetComponentsInChildren<ShapeRenderer>(true).Select(s => (s.Shape, s.Color)).ToList();
        var wishes = table.SceneObject.GetComponentsInChildren<WishIcon>(true);
        // Counting first matters: the loop below would pass silently over missing bubbles.
        Assert.Equal(table.CustomerCount, wishes.Count);
        foreach (var wish in wishes)
        {
            Assert.NotNull(wish.Icon);
            Assert.Equal(expected, wish.Icon!.GetComponentsInChildren<ShapeRenderer>(true).Select(s => (s.Shape, s.Color)).ToList());
            Assert.False(wish.placeholder!.ActiveSelf);
            // Sized to the bubble, whatever the product's own size.
            Assert.Equal(wish.iconSize, Longest(wish), 2);
        }
    }

    // The longest side of the box round the icon's shapes, in the bubble's space.
    private static float Longest(WishIcon wish)
    {
        // The inverse takes world points into the bubble's space.
        System.Numerics.Matrix4x4.Invert(wish.Transform.LocalToWorld, out var toBubble);
        var min = new System.Numerics.Vector3(float.MaxValue);
        var max = new System.Numerics.Vector3(float.MinValue);
        foreach (var s in wish.Icon!.GetComponentsInChildren<ShapeRenderer>(true))
            for (int k = 0; k < 8; k++)
            {
                // The three low bits of k pick the corner of a unit cube: k = 5 gives (0.5, -0.5,
                // 0.5). Row vectors apply the left matrix first, so shape to world must precede
                // world to bubble.
                var p = System.Numerics.Vector3.Transform(new System.Numerics.Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f), s.ShapeToWorld * toBubble);
                min = System.Numerics.Vector3.Min(min, p);
                max = System.Numerics.Vector3.Max(max, p);
            }
        var size = max - min;
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z));
    }
}
