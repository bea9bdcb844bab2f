/*
 * Checks the random source and the noise function by their contracts: repeatability from a seed,
 * bounds, coverage and smoothness. The static Rng members draw from the current world's source, so
 * the constructor creates a host before each test, while Rng.Create gives an independent
 * generator. Fixed seeds make the statistical checks give the same result on every run.
 */
using Kolvex.Engine;

namespace Engine.Tests.MathTests;

public class RandomTests
{
    // The shared random source is the world's.
    public RandomTests() => _ = new HeadlessHost();

    private static List<float> Draw(Func<float> next, int count)
    {
        var list = new List<float>();
        for (int i = 0; i < count; i++) list.Add(next());
        return list;
    }

    [Fact]
    public void Same_seed_same_sequence_and_instances_do_not_disturb_the_shared_one()
    {
        Rng.Seed(1234);
        var first = Draw(() => Rng.Value + Rng.Range(0, 100) + Rng.InsideUnitCircle.X, 50);

        Rng.Seed(1234);
        var own = Rng.Create(99);
        var second = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            // Advancing the separate generator between shared draws would shift the second list if
            // the two had any state in common.
            own.NextUInt();
            second.Add(Rng.Value + Rng.Range(0, 100) + Rng.InsideUnitCircle.X);
        }
        Assert.Equal(first, second);

        Assert.Equal(Draw(() => Rng.Create(7).Value, 1), Draw(() => Rng.Create(7).Value, 1));
        Assert.NotEqual(Draw(() => Rng.Create(7).Value, 1), Draw(() => Rng.Create(8).Value, 1));
    }

    [Fact]
    public void Ranges_stay_in_bounds_and_cover_them()
    {
        var r = Rng.Create(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            // The upper bound of an integer range is exclusive, so this yields -3 to 3, the seven
            // values counted after the loop.
            int v = r.Range(-3, 4);
            Assert.InRange(v, -3, 3);
            seen.Add(v);

            float f = r.Range(2f, 5f);
            Assert.InRange(f, 2f, 5f);
            float u = r.Value;
            Assert.True(u >= 0f && u < 1f);

            Assert.True(r.InsideUnitCircle.LengthSquared() <= 1f);
            Assert.Equal(1f, r.OnUnitSphere.Length(), 4);
        }
        Assert.Equal(7, seen.Count);
        Assert.Equal(5, r.Range(5, 5));
        // An empty or reversed range returns its lower bound instead of throwing.
        Assert.Equal(5, r.Range(5, 2));
        Assert.Equal(int.MaxValue - 1, r.Range(int.MaxValue - 1, int.MaxValue));

        int trues = 0;
        for (int i = 0; i < 1000; i++) if (r.Bool) trues++;
        // For a fair coin the spread is about 16 around 500, so these limits lie more than six
        // deviations out.
        Assert.InRange(trues, 400, 600);
    }

    [Fact]
    public void Perlin_noise_is_smooth_within_zero_to_one_and_varies()
    {
        float min = 1f, max = 0f;
        for (int i = 0; i < 200; i++)
            for (int j = 0; j < 200; j++)
            {
                // The grid runs x from -13 to about 14.3, so negative coordinates and the crossing
                // at zero are covered too.
                float x = i * 0.137f - 13f, y = j * 0.091f + 40f;
                float n = Noise.Perlin(x, y);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
                Assert.True(MathF.Abs(Noise.Perlin(x + 0.001f, y) - n) < 0.01f, "noise jumps");
            }
        Assert.True(min >= 0f && max <= 1f);
        Assert.True(max - min > 0.5f, $"noise barely varies: {min}..{max}");
        // Gradient noise is zero at whole-number lattice points, which is the middle of the
        // zero-to-one output range.
        Assert.Equal(0.5f, Noise.Perlin(3f, -8f), 5);
        Assert.Equal(Noise.Perlin(1.3f, 2.7f), Noise.Perlin(1.3f, 2.7f));
    }
}
