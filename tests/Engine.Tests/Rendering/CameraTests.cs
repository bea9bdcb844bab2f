/*
 * Checks the camera's mapping between world and screen, how its view adapts to the window shape,
 * and which camera Camera.Main picks. The tests pass the window size in pixels to the camera
 * methods, so no real window is involved. Screen X grows to the right, Y grows upwards, and Z is
 * the depth in front of the camera. A HeadlessHost is created before the camera, since scene
 * objects need a world.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Engine.Tests.Rendering;

public sealed class CameraTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 lookAt, bool ortho = false)
    {
        var o = new SceneObject("Cam") { Tag = "MainCamera" };
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        var c = o.AddComponent<Camera>();
        c.Orthographic = ortho;
        return c;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_point_goes_to_the_screen_and_its_ray_comes_back_through_it(bool ortho)
    {
        _ = new HeadlessHost();
        var cam = MakeCamera(new Vector3(1, 10, -8), new Vector3(0, 0, 1), ortho);
        var world = new Vector3(2.5f, 0.3f, 1.7f);
        var s = cam.WorldToScreenPoint(world, 540, 960);
        Assert.True(s.Z > 0);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y), 540, 960);
        var toPoint = world - ray.Origin;
        // Projects the point onto the ray to find the nearest spot, and miss is the distance left
        // over. The formula holds for a direction of unit length, so a direction of another length
        // would show up as a miss as well.
        var along = Vector3.Dot(toPoint, ray.Direction);
        var miss = (ray.Origin + ray.Direction * along - world).Length();
        Assert.True(miss < 1e-3f, $"ray misses the point by {miss}");
    }

    [Fact]
    public void World_right_is_screen_right_and_world_up_is_screen_up()
    {
        _ = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 10, -10), Vector3.Zero);
        var centre = cam.WorldToScreenPoint(Vector3.Zero, 540, 960);
        // The camera looks straight at the origin, so it lands in the middle: 540 / 2 and 960 / 2.
        Assert.Equal(270, centre.X, 2);
        Assert.Equal(480, centre.Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(2, 0, 0), 540, 960).X > 300);
        // Further forward (+Z) is higher up the picture for a camera looking down from behind.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 3), 540, 960).Y > 500);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -30), 540, 960).Z < 0, "a point behind the camera has negative depth");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Changing_the_window_shape_keeps_the_horizontal_view(bool ortho)
    {
        _ = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero, ortho);
        var edge = cam.ScreenPointToRay(new Vector2(540, 480), 540, 960);
        var edgeWide = cam.ScreenPointToRay(new Vector2(1080, 270), 1080, 540);
        // Both rays reach the right edge of the view at the same place on the z = 0 plane.
        float t1 = -edge.Origin.Z / edge.Direction.Z, t2 = -edgeWide.Origin.Z / edgeWide.Direction.Z;
        Assert.Equal(edge.GetPoint(t1).X, edgeWide.GetPoint(t2).X, 3);
        // At the reference shape the vertical angle is the one set.
        Assert.Equal(cam.FieldOfView, cam.VerticalFieldOfView(540f / 960f), 3);
        // With the width kept, a wider window has to show less height, so the vertical angle
        // shrinks.
        Assert.True(cam.VerticalFieldOfView(2f) < cam.FieldOfView);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(720, 1600)]
    [InlineData(2560, 1440)]
    public void A_camera_that_shows_at_least_the_reference_never_crops_it_on_any_window(int w, int h)
    {
        _ = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero, false);
        cam.ShowsAtLeastReference = true;
        float aspect = (float)w / h, refAspect = cam.ReferenceAspect;
        float refTan = MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad);
        // Half-height and half-width of the view at unit distance, against the reference shape's.
        float tanV = cam.TanHalfVertical(aspect), tanH = tanV * aspect;
        Assert.True(tanV >= refTan - 1e-4f, $"{w}x{h}: less height than the reference");
        Assert.True(tanH >= refTan * refAspect - 1e-4f, $"{w}x{h}: less width than the reference");
        // At least one of the two sizes must match the reference exactly; if both were larger, the
        // view could still move closer.
        Assert.True(Math.Abs(tanV - refTan) < 1e-4f || Math.Abs(tanH - refTan * refAspect) < 1e-4f, $"{w}x{h}: more zoomed out than it needs");
    }

    [Fact]
    public void Main_prefers_the_camera_tagged_MainCamera_and_forgets_inactive_ones()
    {
        var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        var other = new SceneObject("Other").AddComponent<Camera>();
        Assert.Same(other, Camera.Main);
        var main = MakeCamera(new Vector3(0, 5, -5), Vector3.Zero);
        Assert.Same(main, Camera.Main);
        // The fallback to the other camera takes effect at once, with no step in between.
        main.SceneObject.SetActive(false);
        Assert.Same(other, Camera.Main);
        EngineObject.Destroy(other.SceneObject);
        // The tagged camera still exists but is inactive, so once this step has passed after the
        // destroy, no candidate is left.
        host.Step();
        Assert.Null(Camera.Main);
    }
}
