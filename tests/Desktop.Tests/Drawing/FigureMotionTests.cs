/*
 * Checks how FigureMotion turns an Animator's parameters into the matrix a body part is drawn
 * with. The tests compare that matrix with the shape's own ShapeToWorld, which is the rest pose.
 * Parameters are set on the animator, while the moment to draw is given through motion.Time.
 */
using System.Numerics;
using Kolvex.Desktop;
using Kolvex.Engine;

namespace Desktop.Tests;

public sealed class FigureMotionTests
{
    private static (Animator anim, ShapeRenderer body, ShapeRenderer arm) Figure()
    {
        var root = TestScene.Figure(World.Current, Vector3.Zero);
        var anim = root.AddComponent<Animator>();
        return (anim, root.Transform.Find("Body")!.SceneObject.GetComponent<ShapeRenderer>()!,
            root.Transform.Find("ArmL")!.SceneObject.GetComponent<ShapeRenderer>()!);
    }

    private static Vector3 Centre(Matrix4x4 m) => Vector3.Transform(Vector3.Zero, m);

    [Fact]
    public void Without_parameters_the_figure_is_drawn_as_it_stands()
    {
        // The host is made before Figure, which builds its shapes in World.Current.
        _ = new HeadlessHost();
        var (_, body, arm) = Figure();
        var motion = new FigureMotion { Time = 0.37f };
        Assert.Equal(body.ShapeToWorld, motion.ShapeToWorld(body));
        Assert.Equal(arm.ShapeToWorld, motion.ShapeToWorld(arm));
    }

    [Fact]
    public void Walking_bobs_carrying_reaches_forward_and_celebrating_hops_then_lands()
    {
        var host = new HeadlessHost();
        var (anim, body, arm) = Figure();
        var motion = new FigureMotion();
        float rest = Centre(body.ShapeToWorld).Y;

        anim.SetBool("IsWalking", true);
        float highest = float.MinValue, lowest = float.MaxValue;
        // Sixty samples cover one second of walking, so the peak and the lowest point are found
        // without knowing the step's phase.
        for (int i = 0; i < 60; i++)
        {
            motion.Time = i / 60f;
            float y = Centre(motion.ShapeToWorld(body)).Y;
            highest = MathF.Max(highest, y); lowest = MathF.Min(lowest, y);
        }
        Assert.True(highest - rest > 0.03f && lowest >= rest - 1e-4f, "walking lifts the body with each step, never below the floor");
        anim.SetBool("IsWalking", false);

        anim.SetBool("Carry", true);
        // The point half a unit down the arm's own Y axis stands for the hand; the arm's centre
        // would show less of a swing.
        var hand = Vector3.Transform(new Vector3(0, -0.5f, 0), motion.ShapeToWorld(arm));
        var handAtRest = Vector3.Transform(new Vector3(0, -0.5f, 0), arm.ShapeToWorld);
        Assert.True(hand.Z > handAtRest.Z + 0.2f, "carrying swings the hands forward (+Z)");
        anim.SetBool("Carry", false);

        anim.SetTrigger("Celebrate");
        host.StepSeconds(FigureMotion.HopTime / 2);
        motion.Time = Time.GameTime;
        Assert.True(Centre(motion.ShapeToWorld(body)).Y > rest + 0.3f, "mid-hop the figure is in the air");
        // The ground point stays at the body's undisplaced centre although the body is drawn more
        // than 0.3 higher.
        Assert.Equal(body.WorldCenter, motion.GroundPoint(body));
        host.StepSeconds(FigureMotion.HopTime);
        Assert.Equal(rest, Centre(motion.ShapeToWorld(body)).Y, 4);

        // With the animator disabled, a parameter that is set must not move the drawing at all.
        anim.Enabled = false;
        anim.SetBool("Walk", true);
        Assert.Equal(body.ShapeToWorld, motion.ShapeToWorld(body));
    }
}
