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
        // Opened fully built: every levelled object at its top level, no start money laid out.
        Assert.All(shop.upgradables, u => Assert.Equal(Math.Max(1, u.levels.Count - 1), u.Level));
        Assert.True(shop.initialMoneyStorage!.IsEmpty);
        var floor = ShopFloor.Of(shop)!.Value;
        var player = Zem.PlayInfo.player.playerController!;
        var entrance = shop.shopEntrance[0].Transform.Position;

        // Where the player starts, the built rooms' names on the back wall lie clear of the HUD.
        var hud = ((Component)GameManager.CurrentState!).Transform;
        var covers = new[] { "Hud/Coins", "Hud/ShopButton", "Hud/SettingsButton" }.Select(p => (RectTransform)hud.Find(p)!).ToArray();
        var signs = shop.SceneObject.GetComponentsInChildren<UpgradeTable>(true).Select(r => r.sign!).ToList();
        Assert.NotEmpty(signs);
        foreach (var (w, h) in Windows)
        {
            Screen.SetSize(w, h);
            host.StepSeconds(3);
            var cam = Camera.Main!;
            var view = cam.ProjectionAt(cam.Transform.Position, cam.Transform.Rotation, w, h);
            foreach (var sign in signs)
            {
                var box = new CameraFraming.BoxBuilder();
                box.Add(sign.SceneObject);
                if (ScreenRect(view, box.Box!.Value, w, h) is not Rect rect) continue;
                foreach (var cover in covers)
                    Assert.False(cover.ScreenRect.Overlaps(rect), $"{shop.ProductType} at {w}x{h}: \"{sign.Text}\" {rect} lies under {cover.SceneObject.Name} {cover.ScreenRect}");
            }
        }
        Screen.SetSize(540, 960);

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

        // At the back wall the view keeps to the shop too: above the back wall only about the HUD's band is sky.
        player.Transform.Position = new Vector3(floor.Center.X, 0, floor.YMax - 1f);
        foreach (var (w, h) in Windows)
        {
            Screen.SetSize(w, h);
            host.StepSeconds(3);
            var wallTop = Camera.Main!.WorldToScreenPoint(new Vector3(floor.Center.X, 2.4f, floor.YMax), w, h);
            float sky = 1f - wallTop.Y / h;
            Assert.True(sky < 0.2f, $"{shop.ProductType} at {w}x{h}: {sky:P0} of the screen is sky over the back wall");
        }
        host.World.Quit();
    }

    [Theory]
    [MemberData(nameof(Products))]
    public void In_a_new_shop_the_HUD_leaves_the_first_build_and_the_name_sign_in_sight(int product)
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        GameRun.WaitForShop(host);
        DebugShops.OpenShop(product, 0);
        Assert.True(host.StepUntil(() => Playground.CurrentShop.IsLive() && (int)Playground.CurrentShop.ProductType == product, 5));
        var shop = Playground.CurrentShop!;
        var hud = ((Component)GameManager.CurrentState!).Transform;
        var covers = new[] { "Hud/Coins", "Hud/ShopButton", "Hud/SettingsButton" }.Select(p => (RectTransform)hud.Find(p)!).ToArray();
        var first = shop.upgradables.Where(u => u.FramedBuildSite != null).ToList();
        Assert.NotEmpty(first);
        var sign = shop.Transform.Find("Decor/ShopSign")!;
        var signBox = Box(sign.SceneObject.GetComponentsInChildren<ShapeRenderer>(true));
        bool named = sign.SceneObject.GetComponent<ShopSign>() != null;

        foreach (var (w, h) in Windows)
        {
            Screen.SetSize(w, h);
            host.StepSeconds(3);
            var cam = Camera.Main!;
            var view = cam.ProjectionAt(cam.Transform.Position, cam.Transform.Rotation, w, h);
            foreach (var u in first)
            {
                var box = u.FramedBuildSite!.Value;
                var rect = ScreenRect(view, box, w, h);
                foreach (var cover in covers)
                    Assert.False(rect is Rect r && cover.ScreenRect.Overlaps(r),
                        $"{shop.ProductType} at {w}x{h}: {u.SceneObject.Name}'s coin ring, board or advert pad {rect} lies under {cover.SceneObject.Name} {cover.ScreenRect}");
            }
            // The sign the player taps to name the shop must be clear; a plain sign gives way to the first build
            // where the view cannot hold both clear of the HUD.
            if (named && ScreenRect(view, signBox, w, h) is Rect signRect)
                foreach (var cover in covers)
                    Assert.False(cover.ScreenRect.Overlaps(signRect), $"{shop.ProductType} at {w}x{h}: the sign {signRect} lies under {cover.SceneObject.Name}");
        }
        host.World.Quit();
    }

    private static Bounds Box(IEnumerable<ShapeRenderer> shapes)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in shapes)
            for (int k = 0; k < 8; k++)
            {
                var p = Vector3.Transform(new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f), s.ShapeToWorld);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        return new Bounds(min, max);
    }

    // The screen rectangle of a world box, clipped to nothing when it lies off screen.
    private static Rect? ScreenRect(ScreenProjection view, Bounds box, int w, int h)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var p = view.Project(new Vector3((k & 1) == 0 ? box.Min.X : box.Max.X, (k & 2) == 0 ? box.Min.Y : box.Max.Y, (k & 4) == 0 ? box.Min.Z : box.Max.Z));
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var rect = Rect.FromMinMax(min, max);
        return rect.Overlaps(new Rect(0, 0, w, h)) ? rect : null;
    }

    // The world z where the middle of a screen row meets the floor (y = 0).
    private static float FloorAtRow(float row, int w, int h)
    {
        var ray = Camera.Main!.ScreenPointToRay(new Vector2(w * 0.5f, row), w, h);
        Assert.True(ray.Direction.Y < 0, "the screen's edge looks above the horizon");
        return ray.GetPoint(-ray.Origin.Y / ray.Direction.Y).Z;
    }
}
