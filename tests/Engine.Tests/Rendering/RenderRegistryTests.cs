/*
 * Checks which shapes the world's RenderRegistry lists, and the two floor vectors a shape reports
 * for its shadow. The registry test changes scene objects, steps the host and then compares the
 * listed names as one string, so order, gaps and duplicates all show at once. The footprint test
 * only needs a current world to create shapes in and reads the vectors without a step.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Engine.Tests.Rendering;

public sealed class RenderRegistryTests
{
    private static ShapeRenderer Shape(string name)
        => ShapeRenderer.Create(name, null, PrimitiveShape.Cube, Vector3.Zero, Vector3.One, Color.White, false);

    /// <summary>
    /// Looks up World.Current on each call, so a host must have been built first.
    /// </summary>
    private static string Names() => string.Join(",", World.Current.GetSystem<RenderRegistry>().Shapes.Select(s => s.SceneObject.Name));

    [Fact]
    public void Shapes_are_listed_while_active_in_the_order_they_joined_and_leave_once_each()
    {
        var host = new HeadlessHost();
        var a = Shape("A");
        var b = Shape("B");
        var c = Shape("C");
        host.Step();
        Assert.Equal("A,B,C", Names());

        b.SceneObject.SetActive(false);
        // The repeat is deliberate: switching off an inactive object must not take anything else
        // out of the list.
        b.SceneObject.SetActive(false);
        host.Step();
        Assert.Equal("A,C", Names());
        b.SceneObject.SetActive(true);
        host.Step();
        // B rejoins at the end and does not get its old place back.
        Assert.Equal("A,C,B", Names());

        // Two destroyed in one frame: each takes itself out, not the other.
        EngineObject.Destroy(c.SceneObject);
        EngineObject.Destroy(a.SceneObject);
        host.Step();
        Assert.Equal("B", Names());

        var copy = EngineObject.Instantiate(b.SceneObject);
        copy.Name = "B2";
        host.Step();
        Assert.Equal("B,B2", Names());
        copy.SetActive(false);
        // Switched off and destroyed within one frame, the copy has two reasons to leave but may
        // be removed only once.
        EngineObject.Destroy(copy);
        host.Step();
        Assert.Equal("B", Names());
    }

    [Theory]
    [InlineData(0f, 1.2f, 0.35f)]    // a bench along x
    [InlineData(90f, 1.2f, 0.35f)]   // turned: its shadow turns with it
    [InlineData(30f, 1.2f, 0.35f)]
    public void A_shapes_shadow_footprint_follows_its_extents_and_turn(float yaw, float halfLong, float halfShort)
    {
        _ = new HeadlessHost();
        // Create takes full sizes while the footprint gives half extents, hence the doubling: 2 ×
        // 1.2 = 2.4 long should come back as 1.2.
        var bench = ShapeRenderer.Create("Bench", null, PrimitiveShape.Cube, Vector3.Zero, new Vector3(2 * halfLong, 0.45f, 2 * halfShort), Color.White, true);
        bench.Transform.EulerAngles = new Vector3(0, yaw, 0);
        bench.GetShadowFootprint(out var u, out var v);
        Assert.Equal(halfLong, u.Length(), 3);
        Assert.Equal(halfShort, v.Length(), 3);
        var along = bench.Transform.TransformDirection(Vector3.UnitX);
        // The local x axis is flattened onto the floor as (x, z) and compared by direction only.
        // Abs accepts u pointing either way along it.
        Assert.Equal(1f, MathF.Abs(Vector2.Dot(Vector2.Normalize(u), Vector2.Normalize(new Vector2(along.X, along.Z)))), 3);

        // A capsule lying on its side (its long axis turned into the floor plane) and an upright cylinder.
        var lying = ShapeRenderer.Create("Bun", null, PrimitiveShape.Capsule, Vector3.Zero, new Vector3(0.2f, 0.5f, 0.2f), Color.White, true);
        lying.Transform.EulerAngles = new Vector3(0, 0, 90);
        lying.GetShadowFootprint(out u, out v);
        // The quarter turn about z lays the 0.5 height along the floor, so the half extents are
        // 0.25 and 0.1.
        Assert.Equal((0.25f, 0.1f), (MathF.Round(u.Length(), 3), MathF.Round(v.Length(), 3)));
        var post = ShapeRenderer.Create("Post", null, PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.45f, 2.8f, 0.45f), Color.White, true);
        post.GetShadowFootprint(out u, out v);
        // Upright, the 2.8 height must not enter either vector; the equal 0.45 widths make them
        // the same length.
        Assert.Equal(u.Length(), v.Length(), 4);
    }
}
