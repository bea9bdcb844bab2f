/*
 * Checks that the render registry lists active shapes in joining order and drops them when they
 * are deactivated or destroyed. Names joins the current world's list into one string, read after a
 * host step each time.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Engine.Tests.Rendering;

public sealed class RenderRegistryTests
{
    private static ShapeRenderer Shape(string name)
        => ShapeRenderer.Create(name, null, PrimitiveShape.Cube, Vector3.Zero, Vector3.One, Color.White, false);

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
        // The second call changes nothing, and must not remove another shape in its place.
        b.SceneObject.SetActive(false);
        host.Step();
        Assert.Equal("A,C", Names());
        b.SceneObject.SetActive(true);
        host.Step();
        // A shape that returns joins at the end and does not get its old place back.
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
        // Deactivating and then destroying in one frame gives two reasons to leave the list, but B
        // must stay.
        copy.SetActive(false);
        EngineObject.Destroy(copy);
        host.Step();
        Assert.Equal("B", Names());
    }
}
