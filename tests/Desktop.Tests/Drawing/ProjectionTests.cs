/*
 * Holds the renderer's matrices to the engine camera, so that a point is drawn where
 * WorldToScreenPoint says it is. One test compares screen positions for both projection kinds, the
 * other checks the depth range.
 */
using System.Numerics;
using Kolvex.Desktop;
using Kolvex.Engine;

namespace Desktop.Tests;

public sealed class ProjectionTests
{
    // Where OpenGL puts a point with our view and projection matrices, in bottom-left screen pixels.
    private static Vector2 GlScreen(Camera cam, Vector3 world, int w, int h)
    {
        // Vectors are rows in System.Numerics, so the view matrix comes first in the product.
        var clip = Vector4.Transform(new Vector4(world, 1), SceneRenderer.ViewMatrix(cam) * SceneRenderer.ProjectionMatrix(cam, w / (float)h));
        // Dividing by W gives -1 to 1, which is then scaled to pixels: 0 lands at 270 on a width
        // of 540.
        return new Vector2((clip.X / clip.W * 0.5f + 0.5f) * w, (clip.Y / clip.W * 0.5f + 0.5f) * h);
    }

    [Theory]
    [InlineData(false, 540, 960)]
    [InlineData(false, 960, 540)]
    [InlineData(true, 540, 960)]
    public void The_drawn_picture_matches_the_engine_camera_and_is_not_mirrored(bool ortho, int w, int h)
    {
        _ = new HeadlessHost();
        var o = new SceneObject("Cam");
        // The camera stands and looks along the plane X = 0, so a point with positive X must land
        // in the right half.
        o.Transform.Position = new Vector3(0, 11, -8.5f);
        o.Transform.LookAt(new Vector3(0, 0, 0.8f));
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = ortho;
        foreach (var p in new[] { new Vector3(2.9f, 0.2f, -0.5f), new Vector3(-2, 0, 3), new Vector3(0.5f, 1.5f, 0) })
        {
            var engine = cam.WorldToScreenPoint(p, w, h);
            var gl = GlScreen(cam, p, w, h);
            Assert.Equal(engine.X, gl.X, 1);
            Assert.Equal(engine.Y, gl.Y, 1);
        }
        // The +X marker of the test scene lands right of the centre.
        Assert.True(GlScreen(cam, new Vector3(2.9f, 0.2f, -0.5f), w, h).X > w / 2f);
    }

    [Fact]
    public void Depth_of_the_projection_runs_from_near_to_far()
    {
        _ = new HeadlessHost();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var m = SceneRenderer.ViewMatrix(cam) * SceneRenderer.ProjectionMatrix(cam, 0.5625f);
        float Depth(float z) { var c = Vector4.Transform(new Vector4(0, 0, z, 1), m); return c.Z / c.W; }
        // OpenGL depth runs from -1 at the near plane to 1 at the far plane.
        Assert.Equal(-1f, Depth(cam.Near), 3);
        Assert.Equal(1f, Depth(cam.Far), 2);
        Assert.True(Depth(5) < Depth(50));
    }
}
