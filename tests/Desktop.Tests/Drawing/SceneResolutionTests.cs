using Kolvex.Desktop;

namespace Desktop.Tests;

/// <summary>The dynamic 3D size, fed frame costs from a model of how drawing costs with the size.</summary>
public sealed class SceneResolutionTests
{
    // Budget: 0.8 of 1000/60 ms = 13.3 ms of drawing a frame.
    private static SceneResolution Dynamic() => new() { Quality = RenderQuality.Dynamic };

    /// <summary>Frames whose cost the model gives for the size in force at each frame; the sizes seen, window by window.</summary>
    private static List<float> Run(SceneResolution r, Func<float, double> cost, int frames)
    {
        var seen = new List<float>();
        for (int f = 0; f < frames; f++)
        {
            r.Tell(cost(r.Scale));
            if (f % 15 == 14) seen.Add(r.Scale);
        }
        return seen;
    }

    [Fact]
    public void Over_the_budget_it_steps_down_until_drawing_fits_and_holds_there()
    {
        var r = Dynamic();
        // Fixed 4 ms and 16 ms of fill at full size: fits at a scale of about 0.76 or below.
        var seen = Run(r, s => 4 + 16 * s * s, 60 * 20);
        float settled = seen[^1];
        Assert.InRange(settled, 0.6f, 0.8f);
        Assert.True(4 + 16 * settled * settled <= 13.34, $"settled at {settled}, still over the budget");
        // Held: the last ten seconds never moved.
        Assert.All(seen.Skip(seen.Count - 40), s => Assert.Equal(settled, s));
        Assert.True(r.Scale >= SceneResolution.Lowest);
    }

    [Fact]
    public void A_smaller_picture_that_is_not_cheaper_is_given_up_and_not_tried_again_at_once()
    {
        var r = Dynamic();
        // Over the budget at full size, and dearer below it (the scaling-up pass costs more than the fill saved).
        var seen = Run(r, s => s >= 1f ? 15 : 18, 60 * 10);
        Assert.Equal(1f, seen[^1]);
        // One try, then back, and left alone while its cost is remembered (ten seconds).
        Assert.Equal(1, r.Lowered);
        Assert.Equal(1, r.Raised);
        Assert.Equal(1f, r.Scale);
        // Each failed try makes the next wait twice as long: over ten minutes, a handful of tries, not sixty.
        Run(r, s => s >= 1f ? 15 : 18, 60 * 600);
        Assert.InRange(r.Lowered, 3, 8);
        Assert.Equal(r.Lowered, r.Raised);
        Assert.Equal(1f, r.Scale);
    }

    [Fact]
    public void When_drawing_gets_cheap_again_it_climbs_back_to_full_size_and_full_quality_is_always_full()
    {
        var r = Dynamic();
        Run(r, s => 30 * s * s, 60 * 10);
        Assert.True(r.Scale < 0.75f, $"at {r.Scale}");
        // The load goes away: back up step by step to full size.
        var seen = Run(r, s => 6 * s * s, 60 * 10);
        Assert.Equal(1f, seen[^1]);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1] - 1e-4f, "it went down on the way up");

        Run(r, s => 30 * s * s, 60 * 10);
        r.Quality = RenderQuality.Full;
        Assert.Equal(1f, r.Scale);
        Run(r, s => 30 * s * s, 60 * 10);
        Assert.Equal(1f, r.Scale);
        Assert.Equal((1920, 1080), r.SizeFor(1920, 1080));
    }

    [Fact]
    public void It_never_goes_below_half_size_and_ignores_nonsense_times()
    {
        var r = Dynamic();
        Run(r, s => 400 * s * s, 60 * 30);
        Assert.Equal(SceneResolution.Lowest, r.Scale, 4);
        Assert.Equal((960, 540), r.SizeFor(1920, 1080));
        var calm = Dynamic();
        foreach (var bad in new[] { double.NaN, double.PositiveInfinity, -5.0 })
            for (int i = 0; i < 100; i++) calm.Tell(bad);
        Assert.Equal(1f, calm.Scale);
    }
}
