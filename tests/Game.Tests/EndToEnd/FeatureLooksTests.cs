/*
 * Opens fully built shops through ShopLayoutTests and steps the game by hand while checking the
 * VIP pad's advert, the choice of piano look, the take-away road with its car, and the camera's
 * view from the take-away counter. Expected positions are taken from the live shop, such as the
 * floor's extent or the car's stop, so the checks follow the layout of the product being tested.
 * Zone, ZExtent and InView turn scene objects into the walk targets, ranges and yes-or-no answers
 * that the tests assert on.
 */
using System.Numerics;
using Game.Tests.Screens;
using Game.Tests.World;
using Kolvex;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Game.Tests.EndToEnd;

/// <summary>
/// What a player sees of the shop features in fully built shops: what the VIP table's advert pad offers, the
/// piano's look, the take-away's road and the view of its cars from the counter.
/// </summary>
public class FeatureLooksTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("feature-looks");

    public void Dispose() => GameRun.Finish(dataDir);

    /// <summary>
    /// First throws when there is no trigger collider, so a feature that lost its zone fails the
    /// test at this point.
    /// </summary>
    private static Collider Zone(Component c) => c.SceneObject.GetComponentsInChildren<Collider>(true).First(k => k.IsTrigger);

    [Fact]
    public void The_VIP_pad_and_its_advert_say_they_bring_VIP_guests_and_the_advert_brings_them()
    {
        var host = GameRun.StartGame(dataDir).Host;
        var shop = ShopLayoutTests.OpenFullyBuilt(host, Shop.ShopProduct.Donut);
        var vip = shop.upgradables.OfType<VIPTable>().Single();
        var pad = vip.machineUpgradorByAd!;
        Assert.False(vip.IsActivated);
        Assert.True(pad.SceneObject.ActiveInHierarchy);
        Assert.Equal(LocalKit.Get("ad.vip_guests"), pad.Transform.Find("Gives")!.SceneObject.GetComponent<TextMesh>()!.Text);

        // The mode is set before the walk, so the advert opens as an overlay that the test itself
        // waits out and closes.
        AdvertisingSdk.Mode = AdResolution.Interactive;
        new Steering(host).WalkInto(Zone(pad));
        // The pad offers; the advert starts when the player takes the offer.
        Assert.True(host.StepUntil(() => pad.IsOffering, 5), "the pad offered no advert");
        host.PressKey(Key.Return);
        Assert.True(host.StepUntil(() => AdvertisingSdk.Current != null, 5), "taking the offer started no advert");
        var overlay = Assert.IsType<AdOverlay>(AdvertisingSdk.Current);
        Assert.Equal("Watch an advert to bring VIP guests to this table", overlay.TitleText.Value);
        // Half a second beyond the rewarded length lets the advert run its full time before the
        // close button is pressed; the table must switch on from that.
        host.StepSeconds(AdvertisingSdk.RewardedSeconds + 0.5);
        overlay.CloseButton.Press();
        Assert.True(host.StepUntil(() => vip.IsActivated, 2), "the watched advert did not switch the table on");
        Assert.True(host.StepUntil(() => vip.isOccupied, 40), "no guests came");
        host.World.Quit();
    }

    [Fact]
    public void Each_shop_shows_its_piano_in_a_look_of_its_own_and_the_same_one_each_time_it_opens()
    {
        var host = GameRun.StartGame(dataDir).Host;
        static Piano PianoOf(Shop shop) => shop.upgradables.OfType<Piano>().Single();
        // The index identifies a look, which is comparable between shops. Exactly one skin must be
        // active, or the assertion fails before an index is returned.
        static int Shown(Piano p)
        {
            Assert.Single(p.skins, s => s.ActiveInHierarchy);
            return p.skins.FindIndex(s => s.ActiveInHierarchy);
        }
        var donut = PianoOf(ShopLayoutTests.OpenFullyBuilt(host, Shop.ShopProduct.Donut, recordIndex: 1));
        Assert.True(donut.skins.Count >= 2);
        int look = Shown(donut);

        // The player's next shop with a piano: another look.
        var hotdog = ShopLayoutTests.OpenFullyBuilt(host, Shop.ShopProduct.Hotdog, recordIndex: 2);
        Assert.NotEqual(look, Shown(PianoOf(hotdog)));

        Playground.Instance!.LoadShop(1, false);
        // The shop opened before may still be current right after LoadShop, so the wait asks for a
        // live shop with the id 1 before its piano is read.
        Assert.True(host.StepUntil(() => Playground.CurrentShop.IsLive() && Playground.CurrentShop!.ShopId == 1, 5));
        host.Step(2);
        Assert.Equal(look, Shown(PianoOf(Playground.CurrentShop!)));
        host.World.Quit();
    }

    [Theory]
    [InlineData(Shop.ShopProduct.Coffee)]
    [InlineData(Shop.ShopProduct.Pizza)] // the take-away on the other side wall, turned round
    public void The_take_away_road_runs_from_the_shop_front_to_its_back_and_the_car_drives_on_it(Shop.ShopProduct product)
    {
        var host = GameRun.StartGame(dataDir).Host;
        var shop = ShopLayoutTests.OpenFullyBuilt(host, product);
        var takeAway = shop.upgradables.OfType<CoffeeDelivery>().Single();
        var floor = shop.GetComponent<NavSurface>()!;
        // The floor's Size.Y is its depth along world Z, centred on its position: a depth of 30
        // around Z = 2 would run from -13 to 17.
        float front = floor.Transform.Position.Z - floor.Size.Y / 2, back = floor.Transform.Position.Z + floor.Size.Y / 2;
        var road = takeAway.GetComponentInChildren<RoadAlongShop>()!;
        Assert.Equal(4, road.strips.Count);
        foreach (var strip in road.strips)
        {
            var (min, max) = ZExtent(strip);
            Assert.True(MathF.Abs(min - front) < 0.01f && MathF.Abs(max - back) < 0.01f, $"{strip.SceneObject.Name} runs {min}..{max}, the floor {front}..{back}");
        }
        Assert.All(road.dashes.Where(d => d.ActiveSelf), d => Assert.InRange(d.Transform.Position.Z, front + 1, back - 1));

        // A car that comes for packed goods drives only where the road is.
        takeAway.midStorage!.StoreGood(Good.Create(takeAway.Transform, Good.GoodType.Packed)!, 0, false);
        // The limits start inverted, so the first sampled position replaces both of them.
        float lowest = float.MaxValue, highest = float.MinValue;
        bool seen = false;
        // The wait ends when the car has been seen and is gone again, so the samples span its
        // visit; before it appears, the inactive parent's position is left out.
        host.StepUntil(() =>
        {
            if (takeAway.carParent!.ActiveInHierarchy)
            {
                seen = true;
                float z = takeAway.carParent.Transform.Position.Z;
                lowest = MathF.Min(lowest, z);
                highest = MathF.Max(highest, z);
            }
            return seen && !takeAway.carParent.ActiveInHierarchy;
        }, 20);
        Assert.True(seen, "no car came");
        // The samples are of the car parent's position, so half the car's length is added at both
        // ends to keep the whole car within the road.
        Assert.True(lowest - road.carHalfLength >= front - 0.01f && highest + road.carHalfLength <= back + 0.01f, $"the car drove {lowest}..{highest}, the road {front}..{back}");
        host.World.Quit();
    }

    /// <summary>
    /// Both ends are carried to world space and then sorted, because a shape turned half round
    /// swaps them: a length of 10 centred on Z = 0 gives a = 5 and b = -5, and the result is still
    /// (-5, 5).
    /// </summary>
    private static (float Min, float Max) ZExtent(ShapeRenderer s)
    {
        var a = s.Transform.TransformPoint(s.Offset - new Vector3(0, 0, s.Size.Z / 2)).Z;
        var b = s.Transform.TransformPoint(s.Offset + new Vector3(0, 0, s.Size.Z / 2)).Z;
        return (MathF.Min(a, b), MathF.Max(a, b));
    }

    [Theory]
    [InlineData(Shop.ShopProduct.Coffee)]
    [InlineData(Shop.ShopProduct.Pizza)]
    public void In_a_portrait_window_the_camera_shows_the_cars_stop_from_the_take_away_counter(Shop.ShopProduct product)
    {
        var host = GameRun.StartGame(dataDir).Host;
        Screen.SetSize(540, 960);
        var shop = ShopLayoutTests.OpenFullyBuilt(host, product);
        var takeAway = shop.upgradables.OfType<CoffeeDelivery>().Single();
        var player = Zem.PlayInfo.player.playerController!;
        var cam = Camera.Main!;
        var stop = takeAway.carOrderPoint!.Position;

        // Further into the shop the view keeps to the side wall, as everywhere; the car's stop lies beyond it.
        player.Transform.Position = stop with { X = (shop.Transform.Position.X + stop.X) / 2, Z = stop.Z - 8 };
        host.StepSeconds(3);
        Assert.False(InView(cam, stop, takeAway.carViewHalfWidth), "the car's stop was in view from the middle of the shop");

        var walk = new Steering(host);
        foreach (var tray in new[] { takeAway.InStorage!, takeAway.outStorage! })
        {
            walk.WalkInto(Zone(tray));
            host.StepSeconds(3);
            Assert.True(InView(cam, stop, takeAway.carViewHalfWidth), $"from {tray.SceneObject.Name} the car's stop is off screen");
            var feet = cam.WorldToScreenPoint(player.Transform.Position);
            // 540 is the window width set above: turning the view towards the car must not push
            // the avatar off either side.
            Assert.InRange(feet.X, 0, 540);
        }
        host.World.Quit();
    }

    // The point and half a car's width either side of it lie on the screen.
    private static bool InView(Camera cam, Vector3 at, float halfWidth)
    {
        foreach (float dx in new[] { -halfWidth, halfWidth })
        {
            var s = cam.WorldToScreenPoint(at + new Vector3(dx, 0, 0));
            // A point with Z at or below zero is behind the camera, where its X and Y mean
            // nothing, so it is rejected as well; points exactly on the screen's edge count as
            // seen.
            if (s.Z <= 0 || s.X < 0 || s.X > Screen.Width || s.Y < 0 || s.Y > Screen.Height) return false;
        }
        return true;
    }
}
