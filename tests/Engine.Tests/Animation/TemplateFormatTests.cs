/*
 * Turns small JSON texts into curves, gradients and ranged values and checks what they evaluate
 * to. Read parses the text and hands its root element to a TemplateValueReader that believes it is
 * reading Configs/Test.json. The malformed cases look for that path in the exception message, next
 * to the words that describe the problem.
 */
using System.Text.Json;
using Kolvex.Engine;

namespace Engine.Tests.Animation;

public class TemplateFormatTests
{
    private static T Read<T>(string json)
    {
        // The document is disposed as this method returns, so a result that still held a
        // JsonElement would fail once the test evaluates it.
        using var doc = JsonDocument.Parse(json);
        return new TemplateValueReader("Configs/Test.json", null).Read<T>(doc.RootElement)!;
    }

    [Fact]
    public void Curves_gradients_and_ranged_values_read_from_files()
    {
        var curve = Read<AnimationCurve>("""{ "keys": [[0, 0, 0, 2], [1, 1], [2, 5, "Infinity", 0]], "postWrap": "PingPong" }""");
        Assert.Equal(3, curve.Length);
        // A key is time, value, in tangent, out tangent, and a short key gets flat tangents.
        // Halfway, the Hermite blend gives 0.5 * 1 from the end value plus 0.125 * 2 from the out
        // tangent, so 0.75.
        Assert.Equal(0.75f, curve.Evaluate(0.5f), 4);
        Assert.Equal(WrapMode.PingPong, curve.PostWrapMode);
        // The infinite tangent makes the stretch from 1 to 2 a step that holds the value 1.
        Assert.Equal(1f, curve.Evaluate(1.5f));

        var g = Read<Gradient>("""{ "colors": [[0, "#FF0000"], [1, [0, 0, 1]]], "alphas": [[0, 1], [1, 0]], "mode": "Blend" }""");
        CurveTests.AssertColor(new Color(0.5f, 0f, 0.5f, 0.5f), g.Evaluate(0.5f));

        Assert.Equal(MinMaxCurveMode.Constant, Read<MinMaxCurve>("2.5").Mode);
        Assert.Equal(3f, Read<MinMaxCurve>("[2, 4]").Evaluate(0f, 0.5f));
        Assert.Equal(0.5f, Read<MinMaxCurve>("""{ "keys": [[0, 0, 1, 1], [1, 1, 1, 1]] }""").Evaluate(0.5f, 0f), 4);
        var two = Read<MinMaxCurve>("""{ "CurveMin": { "keys": [[0, 0]] }, "CurveMax": { "keys": [[0, 2]] }, "CurveMultiplier": 10 }""");
        Assert.Equal(MinMaxCurveMode.TwoCurves, two.Mode);
        // The multiplier scales both curves, to 0 and 20, and the second argument picks the point
        // halfway.
        Assert.Equal(10f, two.Evaluate(0f, 0.5f), 4);

        CurveTests.AssertColor(Color.Green, Read<MinMaxGradient>("\"#00FF00\"").Evaluate(0f, 0f));
        Assert.Equal(MinMaxGradientMode.Gradient, Read<MinMaxGradient>("""{ "colors": [[0, "#000000"]] }""").Mode);
        var pick = Read<MinMaxGradient>("""{ "Mode": "RandomColor", "Gradient": { "colors": [[0, "#000000"], [1, "#FFFFFF"]] } }""");
        CurveTests.AssertColor(new Color(0.25f, 0.25f, 0.25f), pick.Evaluate(0.9f, 0.25f));
    }

    [Theory]
    [InlineData("""{ "keys": [[0]] }""", "curve key")]
    [InlineData("""{ "keys": [], "wrap": "Loop" }""", "no 'wrap'")]
    [InlineData("""{ "keys": [], "postWrap": "Sometimes" }""", "not a WrapMode")]
    public void Malformed_curves_name_the_problem_and_the_file(string json, string problem)
    {
        var e = Assert.Throws<TemplateException>(() => Read<AnimationCurve>(json));
        Assert.Contains(problem, e.Message);
        Assert.Contains("Configs/Test.json", e.Message);
    }
}
