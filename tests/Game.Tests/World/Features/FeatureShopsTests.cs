/*
 * Checks the shop templates that ship with the game, loading each by product name and examining
 * its upgradables without playing it. The features looked for are the VIP table, the coffee
 * take-away and the piano; all are found by type in the shop's upgradables list, so a feature
 * missing from that list counts as absent. The constructor starts a fresh run on a temporary
 * directory before a test loads anything, and Dispose removes that directory afterwards.
 */
using System.Numerics;
using Game.Tests.Support;
using Kolvex.Engine;

namespace Game.Tests.World.Features;

/// <summary>The product shops as shipped: which features they carry, that the progression reaches them, and that they are set up to play.</summary>
public class FeatureShopsTests : IDisposable
{
    private static readonly string[] Products = ["Coffee", "Donut", "Hotdog", "Pizza", "Salad", "Burger"];
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each test its own profile
    /// directory and no saved state passes between them.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kolvex-feature-shops-" + Guid.NewGuid().ToString("N"));

    public FeatureShopsTests() => FreshRun.Start(dataDir);

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private static Shop Load(string product)
        => Resources.Load<SceneObject>("Shops/" + product)!.GetComponent<Shop>() ?? throw new InvalidOperationException(product + " has no Shop");

    [Fact]
    public void Every_product_shop_has_a_feature_in_its_progression_and_two_have_all_three()
    {
        int complete = 0;
        foreach (var product in Products)
        {
            var shop = Load(product);
            var features = shop.upgradables.Where(u => u is VIPTable or CoffeeDelivery or Piano).ToList();
            Assert.True(features.Count > 0, product + " has no shop feature");
            // Distinct types are counted, not features: two VIP tables and a piano make 2, so that
            // shop is not complete.
            if (features.Select(f => f.GetType()).Distinct().Count() == 3) complete++;
            // Another upgradable has to list the feature in machinesToUnlock; the u != f test
            // stops a feature from counting as its own opener.
            foreach (var f in features)
                Assert.True(shop.upgradables.Any(u => u != f && u.machinesToUnlock.Contains(f)), $"{product}: nothing opens {f.SceneObject.Name}");
            foreach (var vip in features.OfType<VIPTable>())
                Assert.True(vip.feedingMachine.IsLive() && shop.upgradables.Contains(vip.feedingMachine), $"{product}: the VIP table has no machine of the shop to feed it");
            foreach (var station in features.OfType<CoffeeDelivery>())
            {
                Assert.True(station.HasRoute, product + ": the take-away's car has no route");
                Assert.True(station.carSkins.Count >= 2, product + ": the take-away's car has one look");
                Assert.True(station.tutorial3dArrow.IsLive(), product + ": the take-away has no hint arrow");
            }
        }
        Assert.True(complete >= 2, $"only {complete} shops have all three features");
    }

    [Fact]
    public void The_features_coin_counters_face_the_camera_in_mirrored_shops_too()
    {
        foreach (var product in Products)
        {
            var shop = Load(product);
            foreach (var f in shop.upgradables.Where(u => u is VIPTable or CoffeeDelivery or Piano))
            {
                var board = f.upgradeCounter!.Transform;
                // The camera looks along +z from behind: the board's face (its -z) must point back at it.
                var face = Vector3.Transform(-Vector3.UnitZ, board.Rotation);
                // An unrotated board gives a face of (0, 0, -1) and passes. A half turn about Y
                // gives Z = 1 and a quarter turn gives X = ±1, so both fail.
                Assert.True(face.Z < -0.5f && MathF.Abs(face.X) < 0.1f, $"{product}/{f.SceneObject.Name}: the coin counter faces {face}");
            }
        }
    }
}
