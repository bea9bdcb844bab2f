/*
 * Checks that a collider's world-space shape, kept between steps, is refreshed after any change
 * that affects it. The first test steps once so that a shape exists, makes one change to an
 * ancestor or the collider, steps again and compares the bounds. The second shows the same through
 * movement: a body must be stopped by a wall that was moved after earlier steps.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Engine.Tests.Physics;

/// <summary>A collider's world shape is kept between steps; every change that moves or resizes it must show.</summary>
public class ColliderShapeTests
{
    [Theory]
    [InlineData("grandparent moves")]
    [InlineData("parent turns")]
    [InlineData("parent scales")]
    [InlineData("own size")]
    [InlineData("own centre")]
    [InlineData("re-parented")]
    public void Bounds_follow_every_change_of_the_chain_or_the_collider(string change)
    {
        var host = new HeadlessHost();
        var top = new SceneObject("Top");
        var mid = new SceneObject("Mid", top.Transform);
        var other = new SceneObject("Other");
        other.Transform.Position = new Vector3(10, 0, 0);
        var leaf = new SceneObject("Leaf", mid.Transform);
        var box = leaf.Add(new BoxCollider { Size = new Vector3(2, 1, 1) });
        host.Step();
        var before = box.Bounds;
        // Confirms the starting bounds, so that a later mismatch can be put down to the change
        // alone.
        Assert.Equal(new Vector3(-1, -0.5f, -0.5f), before.Min);

        switch (change)
        {
            case "grandparent moves": top.Transform.Position = new Vector3(3, 0, 0); break;
            // A quarter turn about Y swaps the X and Z extents, so the length of 2 now lies along
            // Z, from -1 to 1.
            case "parent turns": mid.Transform.LocalEulerAngles = new Vector3(0, 90, 0); break;
            case "parent scales": mid.Transform.LocalScale = new Vector3(2, 2, 2); break;
            case "own size": box.Size = new Vector3(4, 1, 1); break;
            case "own centre": box.Center = new Vector3(0, 0, 5); break;
            // With worldPositionStays false the leaf keeps its local position of zero and jumps to
            // the new parent at x = 10, giving bounds from 9 to 11.
            case "re-parented": leaf.Transform.SetParent(other.Transform, worldPositionStays: false); break;
        }
        host.Step();
        var expected = change switch
        {
            "grandparent moves" => (new Vector3(2, -0.5f, -0.5f), new Vector3(4, 0.5f, 0.5f)),
            "parent turns" => (new Vector3(-0.5f, -0.5f, -1), new Vector3(0.5f, 0.5f, 1)),
            "parent scales" => (new Vector3(-2, -1, -1), new Vector3(2, 1, 1)),
            "own size" => (new Vector3(-2, -0.5f, -0.5f), new Vector3(2, 0.5f, 0.5f)),
            "own centre" => (new Vector3(-1, -0.5f, 4.5f), new Vector3(1, 0.5f, 5.5f)),
            _ => (new Vector3(9, -0.5f, -0.5f), new Vector3(11, 0.5f, 0.5f)),
        };
        var after = box.Bounds;
        Assert.True(Vector3.Distance(expected.Item1, after.Min) < 1e-4f && Vector3.Distance(expected.Item2, after.Max) < 1e-4f,
            $"{change}: bounds {after.Min}..{after.Max}");
    }

    [Fact]
    public void A_body_slides_against_a_wall_moved_after_the_first_step()
    {
        var host = new HeadlessHost { FrameTime = 0.02 };
        var wall = new SceneObject("Wall");
        wall.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 10), Center = new Vector3(0, 1, 0) });
        wall.Transform.Position = new Vector3(20, 0, 0);
        var walker = new SceneObject("Walker");
        walker.AddComponent(new SphereCollider { Radius = 0.5f, Center = new Vector3(0, 0.5f, 0) });
        var body = walker.Add(new Rigidbody());
        // These steps let the wall's shape settle at x = 20; if that stayed in use, the body would
        // walk through the wall's new place.
        host.Step(5);
        // The wall comes between the body and where it walks.
        wall.Transform.Position = new Vector3(3, 0, 0);
        // The velocity is set again before each step because contact removes the part that points
        // into the wall. Unhindered, 200 steps of 0.02 at speed 2 would cover 8 units, well past
        // the wall.
        for (int i = 0; i < 200; i++) { body.Velocity = new Vector3(2, 0, 0); host.Step(); }
        // The wall's face is at 3 - 0.5 = 2.5 and the sphere's radius is 0.5, so contact holds the
        // body near x = 2.
        Assert.InRange(body.Position.X, 1.9f, 2.6f);
    }
}
