/*
 * Checks that ViewFrustum agrees with the camera about which spheres are visible and how large a
 * world unit is on screen. MakeCamera starts a host and sets up a tilted camera, from which each
 * test builds a frustum for a 540 by 960 window. Test points come from the camera's own rays and
 * projection, so the two classes are checked against each other.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Engine.Tests.Rendering;

public sealed class ViewFrustumTests
{
    private const int W = 540, H = 960;

    private static Camera MakeCamera(bool ortho)
    {
        _ = new HeadlessHost();
        var o = new SceneObject("Cam") { Tag = "MainCamera" };
        o.Transform.Position = new Vector3(1, 12, -9);
        o.Transform.LookAt(new Vector3(0, 0, 1));
        var c = o.AddComponent<Camera>();
        c.Orthographic = ortho;
        c.Far = 60;
        return c;
    }

    // A point 10 units along the ray through a pixel, and how many world units a pixel covers there.
    private static (Vector3 Point, float UnitsPerPixel) Along(Camera cam, ViewFrustum view, float px, float py)
    {
        var ray = cam.ScreenPointToRay(new Vector2(px, py), W, H);
        var p = ray.Origin + ray.Direction * 10f;
        // Depth is measured along the camera's forward axis, so for a slanted perspective ray it
        // is less than the 10 units travelled. PixelsPerUnit expects this depth, not the distance.
        float depth = Vector3.Transform(p, cam.WorldToCamera).Z;
        return (p, 1f / view.PixelsPerUnit(depth));
    }

    [Theory]
    // pixel just outside an edge, sphere radius in pixels at that depth, seen?
    [InlineData(false, -30f, 480f, 10f, false)]
    [InlineData(false, -30f, 480f, 60f, true)]
    [InlineData(false, 570f, 480f, 10f, false)]
    [InlineData(false, 270f, -30f, 10f, false)]
    [InlineData(false, 270f, 990f, 60f, true)]
    [InlineData(false, 270f, 480f, 0f, true)]
    [InlineData(true, -30f, 480f, 10f, false)]
    [InlineData(true, -30f, 480f, 60f, true)]
    [InlineData(true, 270f, 990f, 10f, false)]
    [InlineData(true, 540f, 960f, 0.5f, true)]
    public void A_sphere_is_seen_when_any_of_it_reaches_the_screen(bool ortho, float px, float py, float radiusPixels, bool seen)
    {
        // The outside pixels lie 30 beyond an edge: -30, 570 = 540 + 30, and 990 = 960 + 30. A
        // radius of 10 pixels falls 20 short, while 60 reaches 30 into the picture.
        var cam = MakeCamera(ortho);
        var view = new ViewFrustum(cam, W, H);
        var (p, unit) = Along(cam, view, px, py);
        Assert.Equal(seen, view.Sees(p, radiusPixels * unit));
    }

    [Fact]
    public void Behind_the_camera_and_beyond_its_far_plane_nothing_is_seen()
    {
        var cam = MakeCamera(false);
        var view = new ViewFrustum(cam, W, H);
        var t = cam.Transform;
        Assert.False(view.Sees(t.Position - t.Forward * 5f, 1f));
        Assert.True(view.Sees(t.Position - t.Forward * 0.5f, 1f)); // reaches past the near plane
        // With the far plane at 60, a sphere at 70 with radius 5 starts at 65 and is out; the one
        // at 64 starts at 59 and is in.
        Assert.False(view.Sees(t.Position + t.Forward * 70f, 5f));
        Assert.True(view.Sees(t.Position + t.Forward * 64f, 5f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pixels_per_unit_match_the_projection(bool ortho)
    {
        var cam = MakeCamera(ortho);
        var view = new ViewFrustum(cam, W, H);
        var p = cam.Transform.Position + cam.Transform.Forward * 15f;
        var a = cam.WorldToScreenPoint(p, W, H);
        // Up is at right angles to the view direction, so the second point has the same depth, and
        // the difference in Y is the number of pixels in one unit.
        var b = cam.WorldToScreenPoint(p + cam.Transform.Up, W, H);
        // The float 2f is a tolerance of two pixels; an int there would mean decimal places.
        Assert.Equal(b.Y - a.Y, view.PixelsPerUnit(a.Z), 2f);
    }
}
