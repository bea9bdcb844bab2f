/*
 * Pins down the numbers that curves, gradients and their ranged versions give. Build turns a short
 * name into a curve so that the table of cases can stay plain data, and the wrap modes are set on
 * it afterwards. The ranged types take a time and a blend factor, and each mode uses one, both or
 * neither of them. AssertColor is the shared comparison for colours.
 */
using Kolvex.Engine;

namespace Engine.Tests.Animation;

public class CurveTests
{
    /// <summary>
    /// An infinite leaving slope makes a step: the curve stays at 3 up to 0.99 and jumps to 5 at
    /// time 1. The unsorted keys are given backwards on purpose, as the curve has to order them
    /// itself.
    /// </summary>
    private static AnimationCurve Build(string shape) => shape switch
    {
        "empty" => new AnimationCurve(),
        "single" => new AnimationCurve(new Keyframe(1f, 7f)),
        "linear" => AnimationCurve.Linear(0f, 0f, 1f, 10f),
        "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        // leaves with slope 2, arrives flat: h10 * 2 + h01 at the middle = 0.25 + 0.5
        "tangents" => new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f)),
        "step" => new AnimationCurve(new Keyframe(0f, 3f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f)),
        "unsorted" => new AnimationCurve(new Keyframe(2f, 2f, 1f, 1f), new Keyframe(0f, 0f, 1f, 1f)),
        "ramp2" => AnimationCurve.Linear(0f, 0f, 2f, 2f),
        "constant" => AnimationCurve.Constant(0f, 3f, 4f),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// Ease at 0.25 is 3t² - 2t³ = 0.1875 - 0.03125 = 0.15625. On ramp2, which is 2 long, Loop
    /// takes 4.5 back by two lengths to 0.5, while PingPong turns 2.5 round at the end to 1.5.
    /// Before the start, Loop reads -0.5 as 1.5 and PingPong mirrors it to 0.5. A single key gives
    /// its value at any time, whatever the mode.
    /// </summary>
    [Theory]
    [InlineData("empty", WrapMode.Clamp, WrapMode.Clamp, 0.5f, 0f)]
    [InlineData("single", WrapMode.Loop, WrapMode.Loop, -3f, 7f)]
    [InlineData("linear", WrapMode.Clamp, WrapMode.Clamp, 0.25f, 2.5f)]
    [InlineData("linear", WrapMode.Clamp, WrapMode.Clamp, 0.5f, 5f)]
    [InlineData("ease", WrapMode.Clamp, WrapMode.Clamp, 0.25f, 0.15625f)]
    [InlineData("ease", WrapMode.Clamp, WrapMode.Clamp, 0.5f, 0.5f)]
    [InlineData("tangents", WrapMode.Clamp, WrapMode.Clamp, 0.5f, 0.75f)]
    [InlineData("step", WrapMode.Clamp, WrapMode.Clamp, 0.99f, 3f)]
    [InlineData("step", WrapMode.Clamp, WrapMode.Clamp, 1f, 5f)]
    [InlineData("unsorted", WrapMode.Clamp, WrapMode.Clamp, 1.5f, 1.5f)]
    [InlineData("constant", WrapMode.Clamp, WrapMode.Clamp, 1.7f, 4f)]
    [InlineData("ramp2", WrapMode.Clamp, WrapMode.Clamp, -1f, 0f)]
    [InlineData("ramp2", WrapMode.Clamp, WrapMode.Clamp, 5f, 2f)]
    [InlineData("ramp2", WrapMode.Clamp, WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData("ramp2", WrapMode.Clamp, WrapMode.Loop, 4.5f, 0.5f)]
    [InlineData("ramp2", WrapMode.Clamp, WrapMode.PingPong, 2.5f, 1.5f)]
    [InlineData("ramp2", WrapMode.Clamp, WrapMode.PingPong, 4.5f, 0.5f)]
    [InlineData("ramp2", WrapMode.Loop, WrapMode.Clamp, -0.5f, 1.5f)]
    [InlineData("ramp2", WrapMode.PingPong, WrapMode.Clamp, -0.5f, 0.5f)]
    [InlineData("ramp2", WrapMode.PingPong, WrapMode.Clamp, -2.5f, 1.5f)]
    // The other end's mode does not leak: post-wrap Loop leaves times before the start clamped.
    [InlineData("ramp2", WrapMode.Clamp, WrapMode.Loop, -0.5f, 0f)]
    public void Evaluates_keys_tangents_and_wrap_modes(string shape, WrapMode pre, WrapMode post, float time, float expected)
    {
        var curve = Build(shape);
        curve.PreWrapMode = pre;
        curve.PostWrapMode = post;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Adding_and_removing_keys_keeps_time_order()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 2f, 2f);
        // Returns the index where the key ended up, here between the two existing ones.
        int at = curve.AddKey(new Keyframe(1f, 5f));
        Assert.Equal(1, at);
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(5f, curve.Evaluate(1f), 4);
        Assert.Equal(2f, curve.EndTime);

        // Moving a key can change its index: the one at 1 goes to time 3 and becomes the last.
        curve.MoveKey(1, new Keyframe(3f, 9f));
        Assert.Equal(new[] { 0f, 2f, 3f }, curve.Keys.Select(k => k.Time));
        // Without the key at 0, the curve starts at the next one, time 2.
        curve.RemoveKey(0);
        Assert.Equal(2, curve.Length);
        Assert.Equal(2f, curve.StartTime);

        // A copy has its own keys.
        var copy = curve.Clone();
        copy.AddKey(10f, 1f);
        Assert.Equal(2, curve.Length);
    }

    [Fact]
    public void Gradient_blends_colour_and_alpha_keys_separately()
    {
        var g = new Gradient(
            [new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 0.5f)]);

        // Alpha has already reached 0 at its last key, while the colour is only halfway.
        AssertColor(new Color(0.5f, 0f, 0.5f, 0f), g.Evaluate(0.5f));
        // The two tracks run at their own pace: colour is a quarter of the way, alpha half of its
        // shorter way.
        AssertColor(new Color(0.75f, 0f, 0.25f, 0.5f), g.Evaluate(0.25f));
        // Past the last alpha key its value holds, and the colour goes on blending.
        AssertColor(new Color(0.1f, 0f, 0.9f, 0f), g.Evaluate(0.9f));
        // Times outside 0 to 1 take the nearest end.
        AssertColor(new Color(1f, 0f, 0f, 1f), g.Evaluate(-2f));
        AssertColor(new Color(0f, 0f, 1f, 0f), g.Evaluate(7f));
    }

    [Fact]
    public void Fixed_gradient_fills_each_band_with_the_key_that_ends_it()
    {
        var g = new Gradient(
            [new GradientColorKey(Color.Red, 0.2f), new GradientColorKey(Color.Green, 0.6f), new GradientColorKey(Color.Blue, 1f)],
            [], GradientMode.Fixed);

        AssertColor(Color.Red, g.Evaluate(0.1f));
        // A band includes the time of its own key, so 0.2 is still red and 0.21 already green.
        AssertColor(Color.Red, g.Evaluate(0.2f));
        AssertColor(Color.Green, g.Evaluate(0.21f));
        AssertColor(Color.Green, g.Evaluate(0.6f));
        AssertColor(Color.Blue, g.Evaluate(0.61f));
        // No alpha keys and no colour keys read as opaque white.
        AssertColor(Color.White, new Gradient([], []).Evaluate(0.3f));
    }

    [Fact]
    public void Ranged_values_follow_their_mode()
    {
        var rise = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var fall = AnimationCurve.Linear(0f, 1f, 1f, 0f);

        // The first argument is the time, the second the blend factor; a constant ignores both.
        Assert.Equal(3f, ((MinMaxCurve)3f).Evaluate(0.7f, 0.2f));
        // Between two constants only the blend counts: 2 + 0.25 * (4 - 2) = 2.5.
        Assert.Equal(2.5f, new MinMaxCurve(2f, 4f).Evaluate(0.7f, 0.25f), 5);
        // With one curve only the time counts: the curve gives 0.75, and the multiplier 2 makes it
        // 1.5.
        Assert.Equal(1.5f, new MinMaxCurve(2f, rise).Evaluate(0.75f, 0.9f), 5);
        // At t = 0.25: min curve 0.25, max curve 0.75; blend 0.5 gives 0.5, times 10.
        Assert.Equal(5f, new MinMaxCurve(10f, rise, fall).Evaluate(0.25f, 0.5f), 4);
        // Curve mode with no curve set reads as 0 and does not throw.
        Assert.Equal(0f, new MinMaxCurve { Mode = MinMaxCurveMode.Curve }.Evaluate(0.5f, 0.5f));

        var redToBlue = Gradient.Between(Color.Red, Color.Blue);
        var blackToWhite = Gradient.Between(Color.Black, Color.White);
        AssertColor(Color.Green, ((MinMaxGradient)Color.Green).Evaluate(0.3f, 0.9f));
        // Two plain colours mix by the blend factor, so the time 0.9 has no effect.
        AssertColor(new Color(0.25f, 0.75f, 0f), new MinMaxGradient(Color.Red, Color.Green).Evaluate(0.9f, 0.75f));
        // One gradient is read at the time, so here the blend 0.1 has no effect.
        AssertColor(new Color(0.25f, 0f, 0.75f), new MinMaxGradient(redToBlue).Evaluate(0.75f, 0.1f));
        // Both are read at the time, giving (0.5, 0, 0.5) and mid grey, and then averaged by the
        // blend of 0.5.
        AssertColor(new Color(0.5f, 0.25f, 0.5f), new MinMaxGradient(redToBlue, blackToWhite).Evaluate(0.5f, 0.5f));
        // A random pick reads the gradient at the blend factor, not at the time.
        var pick = new MinMaxGradient(redToBlue) { Mode = MinMaxGradientMode.RandomColor };
        AssertColor(new Color(0.75f, 0f, 0.25f), pick.Evaluate(0.9f, 0.25f));
    }

    /// <summary>
    /// Each channel may differ by less than 0.0001, which absorbs float rounding. A NaN channel
    /// fails, because its comparison is false.
    /// </summary>
    internal static void AssertColor(Color expected, Color actual)
    {
        Assert.True(
            MathF.Abs(expected.R - actual.R) < 1e-4f && MathF.Abs(expected.G - actual.G) < 1e-4f &&
            MathF.Abs(expected.B - actual.B) < 1e-4f && MathF.Abs(expected.A - actual.A) < 1e-4f,
            $"expected {expected}, got {actual}");
    }
}
