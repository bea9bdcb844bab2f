using System.Numerics;
using Game.Tests.Screens;
using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.EndToEnd;

/// <summary>
/// Every shop, fully built, walked as a player walks it: the entrance lets customers in but not the avatar, and
/// the camera keeps to the shop at the front and at the back on a portrait, a landscape and a near-square window.
/// </summary>
public class ShopBoundsTests : IDisposable
{
    private static readonly (int W, int H)[] Windows = { (540, 960), (1280, 720), (1200, 1000) };
    private readonly string dataDir = GameRun.NewDataDir("bounds");

    public void Dispose() => GameRun.Finish(dataDir);

    public static TheoryData<int> Products() => new() { 0, 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Products))]
    public void The_avatar_stays_in_through_the_entrance_customers_still_come_in_and_the_view_keeps_to_the_shop(int product)
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        Screen.SetSize(540, 960);
        GameRun.WaitForShop(host);
        DebugShops.OpenShop(product, 1);
        Assert.True(host.StepUntil(() => Playground.CurrentShop.IsLive() && (int)Playground.CurrentShop.ProductType == product, 5));
        var shop = Playground.CurrentShop!;
        var floor = ShopFloor.Of(shop)!.Value;
        var player = Zem.PlayInfo.player.playerController!;
        var entrance = shop.shopEntrance[0].Transform.Position;

        // Out through the entrance and on, the stick held for six seconds past the door.
        new Steering(host).WalkTowards(entrance + new Vector3(0, 0, -15f), 6f);
        var at = player.Transform.Position;
        Assert.True(floor.Contains(new Vector2(at.X, at.Z)), $"{shop.ProductType}: the avatar walked out to {at}, the floor is {floor}");
        Assert.True(at.Z < floor.Y + 1.5f, $"{shop.ProductType}: the avatar stopped at {at}, short of the entrance at {floor.Y}");

        foreach (var (w, h) in Windows)
        {
            Screen.SetSize(w, h);
            host.StepSeconds(2);
            string where = $"{shop.ProductType} at {w}x{h}";
            Assert.True(FloorAtRow(0, w, h) >= floor.Y - CameraFraming.WallAllowance - 0.05f,
                $"{where}: the bottom of the screen shows the ground {floor.Y - FloorAtRow(0, w, h):F2} past the front wall");
            var feet = Camera.Main!.WorldToScreenPoint(at);
            Assert.True(feet.Y > 0.04f * h, $"{where}: the avatar at the door is off the bottom of the screen ({feet})");
        }

        // Customers still walk in past the avatar standing in the doorway and sit down.
        var tables = shop.SceneObject.GetComponentsInChildren<Table>(false).Where(t => t.Level > 0).ToList();
        Assert.True(host.StepUntil(() => tables.Count(t => t.isOccupied) >= 2, 90), $"{shop.ProductType}: no group came in to sit");

        // At the back wall the view keeps to the shop too: above the back wall only the HUD's band is sky.
        Screen.SetSize(540, 960);
        player.Transform.Position = new Vector3(floor.Center.X, 0, floor.YMax - 1f);
        host.StepSeconds(3);
        var wallTop = Camera.Main!.WorldToScreenPoint(new Vector3(floor.Center.X, 2.4f, floor.YMax));
        float sky = 1f - wallTop.Y / 960f;
        Assert.True(sky < 0.2f, $"{shop.ProductType}: {sky:P0} of the screen is sky over the back wall");
        host.World.Quit();
    }

    // The world z where the middle of a screen row meets the floor (y = 0).
    private static float FloorAtRow(float row, int w, int h)
    {
        var ray = Camera.Main!.ScreenPointToRay(new Vector2(w * 0.5f, row), w, h);
        Assert.True(ray.Direction.Y < 0, "the screen's edge looks above the horizon");
        return ray.GetPoint(-ray.Origin.Y / ray.Direction.Y).Z;
    }
}
