/*
 * Tests curve evaluation from the bottom up: Bezier.GetPoint, then Spline, which samples its child
 * markers into sections and looks points up by distance, then AutoMoveOnPath, which rides the
 * spline at a set speed. The spline must have had a step before it is queried, as its sections are
 * built by then. The path object stands at x = 100 so that local and world positions cannot be
 * confused.
 */
using System.Numerics;
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Motion;

public class PathTests
{
    /// <summary>
    /// At t = 0.5 the weights are 1, 3, 3 and 1 over 8: x = (0 + 3 + 9 + 4) / 8 = 2 and y = (6 + 6)
    /// / 8 = 1.5.
    /// </summary>
    private static readonly Vector3 P0 = new(0, 0, 0), P1 = new(1, 2, 0), P2 = new(3, 2, 0), P3 = new(4, 0, 0);

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 2f, 1.5f)]
    [InlineData(1f, 4f, 0f)]
    public void Bezier_points_at_the_ends_are_exact_and_the_middle_is_the_weighted_blend(float t, float x, float y)
    {
        Assert.Equal(new Vector3(x, y, 0), Bezier.GetPoint(t, P0, P1, P2, P3));
        // The handle form: directions are offsets from each end.
        Assert.Equal(new Vector3(x, y, 0), Bezier.GetPoint(P0, P1 - P0, P3, P2 - P3, t));
    }

    /// <summary>
    /// Markers are children placed in local space and turned 90 degrees about Y, which makes each
    /// face along +X, the direction in which the path leaves it.
    /// </summary>
    private static Spline Path(World _, params Vector3[] markers)
    {
        var o = new SceneObject("Path");
        o.Transform.Position = new Vector3(100, 0, 0);
        var spline = o.AddComponent<Spline>();
        for (int i = 0; i < markers.Length; i++)
        {
            var m = new SceneObject("P" + i, o.Transform);
            m.Transform.LocalPosition = markers[i];
            m.Transform.LocalRotation = Euler.ToQuaternion(0, 90, 0);
            m.AddComponent<SplinePoint>();
        }
        return spline;
    }

    [Fact]
    public void Two_markers_ten_apart_give_twelve_samples_of_rising_distance_and_points_by_distance()
    {
        var host = new HeadlessHost();
        var spline = Path(host.World, Vector3.Zero, new Vector3(10, 0, 0));
        host.Step();
        var section = Assert.Single(spline.sections);
        Assert.Equal(12, section.points.Count);
        // Strictly rising distances mean that no two samples share one, so a lookup by distance
        // finds a single span.
        for (int i = 1; i < section.points.Count; i++) Assert.True(section.points[i].distance > section.points[i - 1].distance);
        Assert.Equal(section.endDistance, section.points[^1].distance);
        Assert.Equal(10f, spline.Length, 3);

        var cmp = new Vector3Comparer(1e-3f);
        Assert.Equal(new Vector3(100, 0, 0), spline.GetPoint(0).position, cmp);
        // The argument is a distance along the path, not a fraction: 5 of 10 units is world x =
        // 105.
        Assert.Equal(new Vector3(105, 0, 0), spline.GetPoint(5).position, cmp);
        Assert.Equal(new Vector3(110, 0, 0), spline.GetPoint(10).position, cmp);
        Assert.Equal(Vector3.UnitX, spline.GetPoint(5).forward, cmp);
        Assert.Equal(Vector3.UnitY, spline.GetPoint(5).upward, cmp);
        Assert.Equal(7f, spline.GetPoint(7).distance);
    }

    [Fact]
    public void A_spline_of_one_marker_has_no_sections_and_gives_zero_points()
    {
        var host = new HeadlessHost();
        var spline = Path(host.World, Vector3.One);
        host.Step();
        Assert.Empty(spline.sections);
        // With nothing to sample, the result is a default point rather than an exception.
        Assert.Equal(default, spline.GetPoint(3));
    }

    [Fact]
    public void A_mover_steps_at_constant_speed_along_a_curved_path_and_comes_back_round_after_length_over_speed()
    {
        var host = new HeadlessHost();
        var spline = Path(host.World, Vector3.Zero, new Vector3(4, 0, 3), new Vector3(8, 0, 0));
        var rider = new SceneObject("Rider");
        var mover = rider.AddComponent<AutoMoveOnPath>();
        mover.path = spline;
        mover.speed = 2f;
        // Gives the spline and the mover time to start, so the first measured step begins on the
        // path.
        host.Step(2);
        float length = spline.Length;
        var last = rider.Transform.Position;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            float moved = Vector3.Distance(last, rider.Transform.Position);
            // Sampled chords cut corners a little, never more.
            Assert.InRange(moved, 2f * Time.DeltaTime * 0.9f, 2f * Time.DeltaTime * 1.001f);
            last = rider.Transform.Position;
        }
        // One round takes length / 2 seconds at speed 2. The loop above has used about one second
        // of it, and half a frame is taken off so that rounding does not add a step.
        host.StepSeconds(length / 2f - 1f - 0.5 / 60);
        Assert.True(Vector3.Distance(new Vector3(100, 0, 0), rider.Transform.Position) < 0.1f, $"at {rider.Transform.Position} of {length}");

        mover.Stop();
        // Stop puts the rider back where it was created, off the path.
        Assert.Equal(Vector3.Zero, rider.Transform.LocalPosition);
    }
}

/// <summary>
/// Treats vectors within a tolerance as equal, for use in assertions. Such equality is not
/// transitive, so it does not suit keys of a set or dictionary.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Two vectors that count as equal may differ in their bits, and a constant is the simplest
    /// hash that is the same for both.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
