/*
 * Covers the small extension helpers: parsing with fallbacks, text clean-up, guarded event calls
 * and random picks. Most are plain calls on fixed input. The random test is the exception: it
 * needs a host, because the random source belongs to its world, and a seed, so that a failure can
 * be repeated.
 */
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Core;

public class BehaviourExTests
{
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("True", true)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    [InlineData(null, false)]
    public void ToBoolean_accepts_only_true_in_any_case(string? text, bool expected) => Assert.Equal(expected, text.ToBoolean());

    /// <summary>
    /// Null, empty, non-numeric and fractional text all give the default; "4.5" is not cut down to
    /// 4.
    /// </summary>
    [Theory]
    [InlineData("", 5, 5)]
    [InlineData("x", 5, 5)]
    [InlineData(null, 5, 5)]
    [InlineData("-42", 5, -42)]
    [InlineData("4.5", 5, 5)]
    public void ToInt_falls_back_to_its_default(string? text, int def, int expected) => Assert.Equal(expected, text.ToInt(def));

    /// <summary>
    /// The decimal separator is a point whatever the machine's culture, so "2.25" reads the same
    /// everywhere.
    /// </summary>
    [Theory]
    [InlineData("", 1.5f, 1.5f)]
    [InlineData("2.25", 0f, 2.25f)]
    [InlineData("abc", -1f, -1f)]
    public void ToFloat_reads_invariant_numbers(string text, float def, float expected) => Assert.Equal(expected, text.ToFloat(def));

    [Fact]
    public void Text_helpers()
    {
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", "abc".ComputeMD5(""));
        // The salt is appended to the text before hashing, so salting "abc" equals hashing
        // "abcsalt".
        Assert.Equal("abc".ComputeMD5("salt"), "abcsalt".ComputeMD5());
        Assert.Equal("say 'hi'", "say \"hi\"".CleanFromCode());
        Assert.Null(((string?)null).CleanFromCode());
        Assert.Equal("abc", "\uFEFFabc".GetWithoutBOM());
        Assert.Equal("", ((string?)null).GetWithoutBOM());
        // The number is an inclusive minimum length: three characters satisfy 3, two do not.
        Assert.True("abc".HasContent(3));
        Assert.False("ab".HasContent(3));
        Assert.True(((int[]?)null).IsNullOrEmpty());
        Assert.True(new List<int>().IsNullOrEmpty());
        Assert.False(new[] { 1 }.IsNullOrEmpty());
        // As gives null for an object of another type, where a cast would throw.
        Assert.Null(((object)"text").As<SceneObject>());
    }

    [Fact]
    public void SafeInvoke_runs_every_handler_and_logs_the_one_that_throws()
    {
        using var log = new LogCapture();
        var order = new List<int>();
        Action<int>? handlers = null;
        handlers += v => order.Add(1 * v);
        // An ordinary multicast call would stop here and never reach the third handler.
        handlers += _ => throw new InvalidOperationException("second failed");
        handlers += v => order.Add(3 * v);
        handlers.SafeInvoke(2);
        // The first and third handlers ran in order with the argument 2: 1 * 2 = 2 and 3 * 2 = 6.
        Assert.Equal(new[] { 2, 6 }, order);
        Assert.Single(log.Of(LogLevel.Exception));
        ((Action?)null).SafeInvoke();
    }

    [Fact]
    public void Random_helpers_stay_in_their_ranges()
    {
        _ = new HeadlessHost(); // the random source is the world's
        Rng.Seed(7);
        for (int i = 0; i < 200; i++)
        {
            // A 4 by 2 rectangle is centred on the origin, so its edges lie at X = ±2 and Y = ±1.
            // A point must sit on one pair and within the extent of the other.
            var p = MathEx.RandomOnRectEdge(4, 2);
            bool onVertical = MathF.Abs(MathF.Abs(p.X) - 2) < 1e-5f && MathF.Abs(p.Y) <= 1;
            bool onHorizontal = MathF.Abs(MathF.Abs(p.Y) - 1) < 1e-5f && MathF.Abs(p.X) <= 2;
            Assert.True(onVertical || onHorizontal, $"{p} is not on the edge");
            // Each component is drawn between minus and plus its own size, so the sign of -2 does
            // not matter and 0 stays 0.
            var r = new System.Numerics.Vector3(1, -2, 0).Randomize();
            Assert.InRange(r.X, -1f, 1f);
            Assert.InRange(r.Y, -2f, 2f);
            Assert.Equal(0f, r.Z);
        }
        // An empty list has nothing to pick, so the argument comes back instead.
        Assert.Equal(9, new List<int>().RandomOne(9));
        Assert.Equal(3, new[] { 3 }.RandomOne());
        Assert.False(System.Numerics.Vector3.Zero.Any());
        // Any looks for a component other than zero, so a tiny negative one counts.
        Assert.True(new System.Numerics.Vector2(0, -0.001f).Any());
    }
}
