/*
 * Checks that FigurePose changes only how a figure is drawn, never where gameplay has put it. Each
 * test builds a small figure, records its shape matrices at rest, sets animator parameters, steps
 * the host and compares the new matrices with the recorded ones. The root position and the shadow
 * centre are compared too, since they must stay put while the body bobs or hops.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Game.Tests.World;

public sealed class FigurePoseTests
{
    /// <summary>A little person as the shops make them: body, head, two arms hanging from the shoulders.</summary>
    private static (Animator anim, ShapeRenderer body, ShapeRenderer arm) Figure()
    {
        var root = new SceneObject("Figure");
        var skin = new Color(0.98f, 0.8f, 0.65f);
        var body = ShapeRenderer.Create("Body", root.Transform, PrimitiveShape.Capsule, new Vector3(0, 0.55f, 0), new Vector3(0.55f, 1.1f, 0.45f), skin, true);
        ShapeRenderer.Create("Head", root.Transform, PrimitiveShape.Sphere, new Vector3(0, 1.35f, 0), new Vector3(0.45f), skin, false);
        var armL = ShapeRenderer.Create("ArmL", root.Transform, PrimitiveShape.Capsule, new Vector3(-0.36f, 1.15f, 0), new Vector3(0.16f, 0.6f, 0.16f), skin, false);
        var armR = ShapeRenderer.Create("ArmR", root.Transform, PrimitiveShape.Capsule, new Vector3(0.36f, 1.15f, 0), new Vector3(0.16f, 0.6f, 0.16f), skin, false);
        // The offset hangs each arm's shape below its own transform, which sits at shoulder
        // height, so a turn of the arm swings the hand.
        armL.Offset = armR.Offset = new Vector3(0, -0.25f, 0);
        var anim = root.AddComponent<Animator>();
        FigurePose.Attach(anim);
        return (anim, body, armL);
    }

    /// <summary>
    /// Transforming the zero vector leaves just the matrix's translation, which is the shape's
    /// centre in the world.
    /// </summary>
    private static Vector3 Centre(Matrix4x4 m) => Vector3.Transform(Vector3.Zero, m);

    [Fact]
    public void Without_parameters_the_figure_is_drawn_as_it_stands()
    {
        var host = new HeadlessHost();
        var (_, body, arm) = Figure();
        var bodyAtRest = body.ShapeToWorld;
        var armAtRest = arm.ShapeToWorld;
        host.StepSeconds(0.37);
        // The matrices are compared exactly, so even a tiny idle movement would fail here.
        Assert.Equal(bodyAtRest, body.ShapeToWorld);
        Assert.Equal(armAtRest, arm.ShapeToWorld);
    }

    [Fact]
    public void Walking_bobs_carrying_reaches_forward_and_celebrating_hops_then_lands()
    {
        var host = new HeadlessHost();
        var (anim, body, arm) = Figure();
        var bodyAtRest = body.ShapeToWorld;
        var armAtRest = arm.ShapeToWorld;
        float rest = Centre(bodyAtRest).Y;
        var root = anim.Transform;
        var rootAtRest = root.Position;

        anim.SetBool("IsWalking", true);
        float highest = float.MinValue, lowest = float.MaxValue;
        // The highest and lowest points are gathered over 60 frames because a single frame could
        // fall at the bottom of a step and show no lift.
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            float y = Centre(body.ShapeToWorld).Y;
            highest = MathF.Max(highest, y); lowest = MathF.Min(lowest, y);
        }
        Assert.True(highest - rest > 0.03f && lowest >= rest - 1e-4f, "walking lifts the body with each step, never below the floor");
        Assert.Equal(rootAtRest, root.Position); // the figure itself is where gameplay put it
        // Each parameter is cleared before the next pose is tried.
        anim.SetBool("IsWalking", false);

        anim.SetBool("Carry", true);
        host.Step();
        // The point half a unit down in the shape's own space is the lower end of the arm, where
        // the hand is.
        var hand = Vector3.Transform(new Vector3(0, -0.5f, 0), arm.ShapeToWorld);
        var handAtRest = Vector3.Transform(new Vector3(0, -0.5f, 0), armAtRest);
        Assert.True(hand.Z > handAtRest.Z + 0.2f, "carrying swings the hands forward (+Z)");
        anim.SetBool("Carry", false);

        var shadowAtRest = body.ShadowCenter;
        anim.SetTrigger("Celebrate");
        // Half the hop time is the top of the jump. The full hop time stepped afterwards brings
        // the clock to one and a half hops, so the figure has landed.
        host.StepSeconds(FigurePose.HopTime / 2);
        Assert.True(Centre(body.ShapeToWorld).Y > rest + 0.3f, "mid-hop the figure is in the air");
        Assert.Equal(shadowAtRest, body.ShadowCenter);
        Assert.Equal(rootAtRest, root.Position);
        host.StepSeconds(FigurePose.HopTime);
        Assert.Equal(rest, Centre(body.ShapeToWorld).Y, 4);

        // With the animator disabled, a walking parameter must have no effect, and the body
        // returns exactly to its rest matrix.
        anim.Enabled = false;
        anim.SetBool("Walk", true);
        host.Step();
        Assert.Equal(bodyAtRest, body.ShapeToWorld);
    }
}
