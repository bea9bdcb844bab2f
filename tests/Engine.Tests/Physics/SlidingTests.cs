using System.Numerics;
using Kolvex.Engine;

namespace Engine.Tests.Physics;

public class SlidingTests
{
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(0f, 60f)]    // far faster than a step's worth of wall thickness
    [InlineData(30f, 5f)]    // a wall turned about the vertical axis
    public void Body_slides_along_a_wall_and_never_crosses_it(float wallYaw, float speed)
    {
        var host = new HeadlessHost { FrameTime = 0.02 };
        var wall = new SceneObject("Wall");
        wall.Transform.EulerAngles = new Vector3(0, wallYaw, 0);
        // Thin and long: its face runs along the wall's local Z at local x = −0.1.
        wall.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 2, 400), Center = new Vector3(0, 1, 0) });
        // A floor under everything must not block anyone.
        var floor = new SceneObject("Floor");
        floor.AddComponent(new BoxCollider { Size = new Vector3(500, 1, 500), Center = new Vector3(0, -0.5f, 0) });

        var avatar = new SceneObject("Avatar");
        avatar.Transform.Position = wall.Transform.TransformPoint(new Vector3(-2, 0, -5));
        avatar.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1, 0), Radius = 0.5f, Height = 2 });
        var body = avatar.Add(new Rigidbody { Drag = 0 });

        // Walk diagonally into the wall: into it and along it at once.
        var into = wall.Transform.TransformDirection(Vector3.Normalize(new Vector3(1, 0, 1))) * speed;
        float minLocalX = float.MinValue, startZ = -5;
        for (int i = 0; i < 100; i++)
        {
            body.Velocity = into;
            host.Step();
            var local = wall.Transform.InverseTransformPoint(body.Position);
            Assert.True(local.X <= -0.1f - 0.5f + 1e-3f, $"step {i}: avatar at local x {local.X}, inside the wall");
            minLocalX = MathF.Max(minLocalX, local.X);
        }
        var end = wall.Transform.InverseTransformPoint(body.Position);
        Assert.Equal(-0.6f, end.X, 2);              // pressed flat against the face
        Assert.True(end.Z > startZ + 1f, $"did not slide: local z {end.Z}");
        Assert.Equal(0f, body.Position.Y, 4);
        // The part of the velocity into the wall is gone, the part along it stays.
        var v = wall.Transform.InverseTransformDirection(body.Velocity);
        Assert.Equal(0f, v.X, 3);
        Assert.True(v.Z > 0);
    }

    [Theory]
    [InlineData(true, 5f)]
    [InlineData(true, 60f)]   // fast: held on every sub-step, not only at the end of the step
    [InlineData(false, 5f)]   // a body without a solid outline keeps its origin inside
    public void A_confined_body_stops_at_the_edge_of_its_area_and_slides_along_it_while_others_pass(bool outline, float speed)
    {
        var host = new HeadlessHost { FrameTime = 0.02 };
        var area = new Rect(-5, -5, 10, 10);
        var held = new SceneObject("Held");
        if (outline) held.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1, 0), Radius = 0.5f, Height = 2 });
        var body = held.Add(new Rigidbody { Drag = 0, Confinement = area });
        var free = new SceneObject("Free").Add(new Rigidbody { Drag = 0 });

        // Out over the front edge at a slant: stopped there, still moving along it.
        var v = new Vector3(0.5f, 0, -1) * speed;
        for (int i = 0; i < 60; i++)
        {
            body.Velocity = v;
            free.Velocity = v;
            host.Step();
            Assert.True(body.Position.Z >= area.Y - 1e-4f, $"step {i}: out at {body.Position}");
        }
        float r = outline ? 0.5f : 0f;
        Assert.Equal(area.Y + r, body.Position.Z, 3);
        Assert.True(body.Position.X > 1f, $"did not slide along the edge: {body.Position}");
        Assert.True(body.Velocity.Z >= 0, "the velocity still runs out of the area");
        Assert.True(free.Position.Z < area.Y - 0.5f, "a body without an area was held too");

        // Let go of the area: the body walks on.
        body.Confinement = null;
        body.Velocity = new Vector3(0, 0, -speed);
        host.Step(10);
        Assert.True(body.Position.Z < area.Y);
    }

    [Fact]
    public void Drag_damps_a_released_body_and_kinematic_bodies_ignore_velocity()
    {
        var host = new HeadlessHost { FrameTime = 0.02 };
        var a = new SceneObject("A");
        var free = a.Add(new Rigidbody { Drag = 5, Velocity = new Vector3(4, 0, 0) });
        var b = new SceneObject("B");
        var kin = b.Add(new Rigidbody { IsKinematic = true, Velocity = new Vector3(4, 0, 0) });
        host.StepSeconds(2);
        Assert.True(free.Velocity.Length() < 0.01f);
        // Geometric decay: 4 × 0.02 / (1 − 0.9) = 0.8 units in total.
        Assert.Equal(0.8f, free.Position.X, 1);
        Assert.Equal(Vector3.Zero, kin.Position);
    }
}
