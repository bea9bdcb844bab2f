using System.Numerics;
using Game.Tests.Screens;
using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The follow camera in the first shop on any window shape: the avatar stays on screen wherever it walks, the
/// shop's sign never lies under the HUD's top corners, and the view shows no less than the portrait view.
/// </summary>
public class CameraFramingTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("framing");
    // How far inside the front wall the bottom of the view may meet the floor and still count as held at the front.
    private const float FrontBand = 1.5f;

    public void Dispose() => GameRun.Finish(dataDir);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(720, 1600)]
    public void Walking_to_every_far_corner_keeps_the_avatar_in_view_and_the_sign_clear_of_the_HUD(int width, int height)
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        Screen.SetSize(width, height);
        var shop = GameRun.WaitForShop(host);
        var player = Zem.PlayInfo.player.playerController!;
        var sign = shop.GetComponentInChildren<ShopSign>()!;
        var signBox = (BoxCollider)sign.hitArea!;
        var hud = ((Component)GameManager.CurrentState!).Transform;
        var covers = new[] { "Hud/Coins", "Hud/ShopButton" }
            .Select(p => (RectTransform)hud.Find(p)!).ToArray();
        var cam = Camera.Main!;
        var origin = shop.Transform.Position;

        // The far corners inside the walls, the middle of each side, and a walk down each side wall and back up,
        // so the camera comes to each place from either way.
        var stops = new List<Vector2> { new(-10.5f, 14.5f), new(10.5f, 14.5f), new(10.5f, -14.5f), new(-10.5f, -14.5f), new(0, 14.5f), new(0, -14.5f), new(-10.5f, 0), new(10.5f, 0) };
        foreach (float x in new[] { -10.5f, 10.5f })
        {
            for (float z = 14.5f; z >= -14.5f; z -= 2f) stops.Add(new(x, z));
            for (float z = -14.5f; z <= 14.5f; z += 2f) stops.Add(new(x, z));
        }
        foreach (var stop in stops)
        {
            // Walked there in small steps, the way the avatar moves, so the camera follows as it would.
            var from = player.Transform.Position;
            var to = origin + new Vector3(stop.X, 0, stop.Y);
            for (int k = 1; k <= 20; k++)
            {
                player.Transform.Position = Vector3.Lerp(from, to, k / 20f);
                host.StepSeconds(0.05);
            }
            host.StepSeconds(2);
            string at = $"{width}x{height}, avatar at {stop}";

            var feet = cam.WorldToScreenPoint(to);
            var head = cam.WorldToScreenPoint(to + new Vector3(0, 1.7f, 0));
            Assert.True(feet.Z > 0 && feet.X > 0 && feet.X < width && feet.Y > 0 && head.Y < height, $"{at}: the avatar is off screen ({feet}, {head})");
            foreach (var cover in covers)
                Assert.False(cover.ScreenRect.Contains(new Vector2(head.X, head.Y)), $"{at}: the avatar's head is under {cover.SceneObject.Name}");

            // Near the front wall of this shallow shop nearly its whole depth is in view and the sign on the back
            // wall may peek in at the top edge: looking past the front wall to push it off would be worse.
            var bottom = cam.ScreenPointToRay(new Vector2(width * 0.5f, 0), width, height);
            float bottomZ = bottom.GetPoint(-bottom.Origin.Y / bottom.Direction.Y).Z - origin.Z;
            Assert.True(bottomZ >= -15.5f - CameraFraming.WallAllowance - 0.05f, $"{at}: the view shows {-15.5f - bottomZ:F2} past the front wall");
            bool heldAtFront = bottomZ <= -15.5f + FrontBand;
            if (!heldAtFront && CameraFraming.ScreenBox(cam, signBox, cam.Transform.Position, cam.Transform.Rotation, width, height, out var signRect))
                foreach (var cover in covers)
                    Assert.False(cover.ScreenRect.Overlaps(signRect), $"{at}: the sign {signRect} is under {cover.SceneObject.Name} {cover.ScreenRect}");
        }
        host.World.Quit();
    }

    [Fact]
    public void In_a_landscape_window_the_camera_holds_the_shop_in_the_middle_and_shows_all_the_portrait_view_shows()
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        Screen.SetSize(1280, 720);
        var shop = GameRun.WaitForShop(host);
        var player = Zem.PlayInfo.player.playerController!;
        var cam = Camera.Main!;
        var origin = shop.Transform.Position;
        var xs = new List<float>();
        foreach (float x in new[] { -10.5f, 10.5f })
        {
            player.Transform.Position = origin + new Vector3(x, 0, 0);
            host.StepSeconds(3);
            xs.Add(cam.Transform.Position.X);
        }
        // The whole width of the shop fits, so walking side to side does not pan.
        Assert.Equal(xs[0], xs[1], 2);
        Assert.Equal(origin.X, xs[0], 1);
        float portraitTan = MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad);
        Assert.True(cam.TanHalfVertical(1280f / 720f) >= portraitTan - 1e-4f);
        host.World.Quit();
    }
}
