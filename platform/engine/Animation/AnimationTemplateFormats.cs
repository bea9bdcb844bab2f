/*
 * Teaches the template reader four value kinds: curves, gradients, ranged values and ranged
 * colours. Register runs when the module loads and pairs each type with a reading method and a
 * JSON Schema text that describes the same written form. The ranged readers look at the JSON's
 * shape first and hand whole curves and gradients to ReadCurve and ReadGradient, so these look the
 * same wherever they appear. Malformed input and unknown property names end in an exception from
 * the reader's Fail. The schemas and the reading methods are written separately, so a change to a
 * format has to be made in both.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Kolvex.Engine;

/// <summary>
/// How curves, gradients and ranged values are written in templates and configuration files:
/// curve <c>{ "keys": [[t, v], [t, v, in, out], ...], "preWrap": "Clamp", "postWrap": "Loop" }</c>;
/// gradient <c>{ "colors": [[t, "#hex"], ...], "alphas": [[t, a], ...], "mode": "Blend" }</c>;
/// ranged value: a number, <c>[min, max]</c>, a curve, or an object of its members;
/// ranged colour: a colour, a gradient, or an object of its members.
/// </summary>
internal static class AnimationTemplateFormats
{
#pragma warning disable CA2255 // the engine teaches the template reader its own value kinds at load
    /// <summary>
    /// The runtime calls this before other code in the module is used, so no start-up code has to
    /// call it and the readers are in place for the first template.
    /// </summary>
    [ModuleInitializer]
    internal static void Register()
    {
        TemplateValueReader.Register(typeof(AnimationCurve), static (json, _, reader) => ReadCurve(json, reader), Shape(CurveShape));
        TemplateValueReader.Register(typeof(Gradient), static (json, _, reader) => ReadGradient(json, reader), Shape(GradientShape));
        TemplateValueReader.Register(typeof(MinMaxCurve), static (json, _, reader) => ReadMinMaxCurve(json, reader), Shape(MinMaxCurveShape));
        TemplateValueReader.Register(typeof(MinMaxGradient), static (json, _, reader) => ReadMinMaxGradient(json, reader), Shape(MinMaxGradientShape));
    }
#pragma warning restore CA2255

    // The written forms above as JSON Schemas, for the editors' schemas; "type:Name" refers to the schema of that type.
    private const string NumberShape = """{ "anyOf": [{ "type": "number" }, { "enum": ["Infinity", "-Infinity"] }] }""";

    /// <summary>
    /// Puts the number schema wherever the word NUMBER stands. The match is by exact case, so
    /// "number" in descriptions is left alone, but a description must not contain the capitalised
    /// word.
    /// </summary>
    private static string Shape(string text) => text.Replace("NUMBER", NumberShape, StringComparison.Ordinal);

    /// <summary>
    /// A key has exactly 2 or 4 entries, the same rule ReadKey enforces; unknown properties are
    /// refused here and in ReadCurve's default case alike.
    /// </summary>
    private const string CurveShape = """
        { "type": "object", "additionalProperties": false,
          "description": "A curve: keys [time, value] or [time, value, inTangent, outTangent], and how it repeats before and after them.",
          "properties": {
            "keys": { "type": "array", "items": { "type": "array", "items": NUMBER,
                      "anyOf": [{ "minItems": 2, "maxItems": 2 }, { "minItems": 4, "maxItems": 4 }] } },
            "preWrap": { "$ref": "type:Kolvex.Engine.WrapMode" },
            "postWrap": { "$ref": "type:Kolvex.Engine.WrapMode" } } }
        """;

    /// <summary>
    /// The first entry of a colour key is its time and the second a colour, checked by position;
    /// alpha keys hold two numbers.
    /// </summary>
    private const string GradientShape = """
        { "type": "object", "additionalProperties": false,
          "description": "A gradient: colour keys [time, \"#hex\"], alpha keys [time, alpha] and the blend mode.",
          "properties": {
            "colors": { "type": "array", "items": { "type": "array", "minItems": 2, "maxItems": 2,
                        "prefixItems": [NUMBER, { "$ref": "type:Kolvex.Engine.Color" }] } },
            "alphas": { "type": "array", "items": { "type": "array", "minItems": 2, "maxItems": 2, "items": NUMBER } },
            "mode": { "$ref": "type:Kolvex.Engine.GradientMode" } } }
        """;

    /// <summary>
    /// Curves are written with lower-case property names and the members with capitals, which is
    /// how the object forms are told apart. The member list has to match the cases in
    /// ReadMinMaxCurve.
    /// </summary>
    private const string MinMaxCurveShape = """
        { "description": "A ranged value: a number, [min, max], a curve, or an object of its members.",
          "anyOf": [
            NUMBER,
            { "type": "array", "items": NUMBER, "minItems": 2, "maxItems": 2 },
            { "$ref": "type:Kolvex.Engine.AnimationCurve" },
            { "type": "object", "additionalProperties": false, "properties": {
                "Mode": { "$ref": "type:Kolvex.Engine.MinMaxCurveMode" },
                "Constant": NUMBER, "ConstantMax": NUMBER, "ConstantMin": NUMBER, "CurveMultiplier": NUMBER,
                "Curve": { "$ref": "type:Kolvex.Engine.AnimationCurve" }, "CurveMax": { "$ref": "type:Kolvex.Engine.AnimationCurve" },
                "CurveMin": { "$ref": "type:Kolvex.Engine.AnimationCurve" } } } ] }
        """;

    /// <summary>
    /// The members listed here match the cases in ReadMinMaxGradient, with Color and ColorMax as
    /// two spellings of one value, and likewise Gradient and GradientMax.
    /// </summary>
    private const string MinMaxGradientShape = """
        { "description": "A ranged colour: a colour, a gradient, or an object of its members.",
          "anyOf": [
            { "$ref": "type:Kolvex.Engine.Color" },
            { "$ref": "type:Kolvex.Engine.Gradient" },
            { "type": "object", "additionalProperties": false, "properties": {
                "Mode": { "$ref": "type:Kolvex.Engine.MinMaxGradientMode" },
                "Color": { "$ref": "type:Kolvex.Engine.Color" }, "ColorMax": { "$ref": "type:Kolvex.Engine.Color" },
                "ColorMin": { "$ref": "type:Kolvex.Engine.Color" },
                "Gradient": { "$ref": "type:Kolvex.Engine.Gradient" }, "GradientMax": { "$ref": "type:Kolvex.Engine.Gradient" },
                "GradientMin": { "$ref": "type:Kolvex.Engine.Gradient" } } } ] }
        """;

    private static AnimationCurve ReadCurve(JsonElement json, TemplateValueReader reader)
    {
        if (json.ValueKind != JsonValueKind.Object) throw reader.Fail("a curve is { \"keys\": [[t, v, inTangent, outTangent], ...] }");
        // Starts with no keys and Clamp on both sides, so a template names only what differs.
        // Without "keys" the curve stays empty and evaluates to 0.
        var curve = new AnimationCurve();
        var keys = new List<Keyframe>();
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "keys":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw reader.Fail("curve 'keys' must be an array of [t, v] or [t, v, inTangent, outTangent]");
                    foreach (var k in p.Value.EnumerateArray()) keys.Add(ReadKey(k, reader));
                    break;
                case "preWrap": curve.PreWrapMode = reader.Read<WrapMode>(p.Value); break;
                case "postWrap": curve.PostWrapMode = reader.Read<WrapMode>(p.Value); break;
                default: throw reader.Fail($"a curve has no '{p.Name}' (keys, preWrap, postWrap)");
            }
        }
        // The setter sorts a copy by time, so a template may list keys in any order; keys at equal
        // times keep the order in which they were written.
        curve.Keys = keys.ToArray();
        return curve;
    }

    private static Keyframe ReadKey(JsonElement k, TemplateValueReader reader)
    {
        // Anything but an array counts as length 0, so one test refuses wrong kinds and wrong
        // lengths with the same message.
        int n = k.ValueKind == JsonValueKind.Array ? k.GetArrayLength() : 0;
        if (n != 2 && n != 4) throw reader.Fail($"a curve key is [t, v] or [t, v, inTangent, outTangent], not {k.GetRawText()}");
        var f = new float[4];
        int i = 0;
        // A two-entry key leaves the last two slots at 0: [1, 5] becomes time 1, value 5 with flat
        // tangents on both sides.
        foreach (var e in k.EnumerateArray()) f[i++] = Number(e, reader);
        return new Keyframe(f[0], f[1], f[2], f[3]);
    }

    // Tangents may be "Infinity" / "-Infinity" (a stepped segment), which plain JSON numbers cannot hold.
    private static float Number(JsonElement e, TemplateValueReader reader)
    {
        // Accepts a JSON number or one of two exact strings. An infinite tangent makes
        // AnimationCurve hold the earlier key's value until the next key's time. Other strings
        // leave the switch and reach the failure below.
        if (e.ValueKind == JsonValueKind.Number) return e.GetSingle();
        if (e.ValueKind == JsonValueKind.String)
            switch (e.GetString())
            {
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        throw reader.Fail($"{e.GetRawText()} is not a number");
    }

    private static Gradient ReadGradient(JsonElement json, TemplateValueReader reader)
    {
        if (json.ValueKind != JsonValueKind.Object) throw reader.Fail("a gradient is { \"colors\": [[t, \"#hex\"], ...], \"alphas\": [[t, a], ...] }");
        var colors = new List<GradientColorKey>();
        var alphas = new List<GradientAlphaKey>();
        // Blend applies when the template gives no mode.
        var mode = GradientMode.Blend;
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "colors":
                    // The written order is time first, while the key's constructor takes the
                    // colour first, hence k[1] before k[0]. The alpha keys below are swapped in
                    // the same way.
                    foreach (var k in Pairs(p.Value, "colors", "[t, \"#hex\"]", reader))
                        colors.Add(new GradientColorKey(reader.Read<Color>(k[1]), Number(k[0], reader)));
                    break;
                case "alphas":
                    foreach (var k in Pairs(p.Value, "alphas", "[t, a]", reader))
                        alphas.Add(new GradientAlphaKey(Number(k[1], reader), Number(k[0], reader)));
                    break;
                case "mode": mode = reader.Read<GradientMode>(p.Value); break;
                default: throw reader.Fail($"a gradient has no '{p.Name}' (colors, alphas, mode)");
            }
        }
        return new Gradient(colors.ToArray(), alphas.ToArray(), mode);
    }

    /// <summary>
    /// Checks and yields the keys one by one as the caller loops, so a bad third key fails only
    /// after two have been read. That leaves nothing half built, because the exception drops the
    /// caller's lists too.
    /// </summary>
    private static IEnumerable<JsonElement[]> Pairs(JsonElement list, string what, string shape, TemplateValueReader reader)
    {
        if (list.ValueKind != JsonValueKind.Array) throw reader.Fail($"gradient '{what}' must be an array of {shape}");
        foreach (var k in list.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2) throw reader.Fail($"a gradient key is {shape}, not {k.GetRawText()}");
            yield return [k[0], k[1]];
        }
    }

    private static MinMaxCurve ReadMinMaxCurve(JsonElement json, TemplateValueReader reader)
    {
        switch (json.ValueKind)
        {
            // A bare number is a constant, so 3 and { "Constant": 3 } both give a constant value
            // of 3.
            case JsonValueKind.Number: return new MinMaxCurve(json.GetSingle());
            case JsonValueKind.Array:
                // An array is always a [min, max] pair here; a single number or a list of three is
                // refused.
                if (json.GetArrayLength() != 2) throw reader.Fail("a ranged value is a number, [min, max], a curve or an object");
                return new MinMaxCurve(Number(json[0], reader), Number(json[1], reader));
            // "keys" marks the object as a curve. This case must stay ahead of the general object
            // case, which would refuse "keys" as an unknown member.
            case JsonValueKind.Object when json.TryGetProperty("keys", out _):
                return new MinMaxCurve(1f, ReadCurve(json, reader));
            case JsonValueKind.Object:
                var v = new MinMaxCurve();
                // Remembers whether the template named a mode, since the value alone cannot show
                // whether its mode was chosen or is just the initial one.
                bool modeGiven = false;
                foreach (var p in json.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case nameof(MinMaxCurve.Mode): v.Mode = reader.Read<MinMaxCurveMode>(p.Value); modeGiven = true; break;
                        // Constant and ConstantMax set the same member, so if both are written the
                        // later one wins. Curve and CurveMax behave the same way.
                        case nameof(MinMaxCurve.Constant):
                        case nameof(MinMaxCurve.ConstantMax): v.ConstantMax = Number(p.Value, reader); break;
                        case nameof(MinMaxCurve.ConstantMin): v.ConstantMin = Number(p.Value, reader); break;
                        case nameof(MinMaxCurve.Curve):
                        case nameof(MinMaxCurve.CurveMax): v.CurveMax = ReadCurve(p.Value, reader); break;
                        case nameof(MinMaxCurve.CurveMin): v.CurveMin = ReadCurve(p.Value, reader); break;
                        case nameof(MinMaxCurve.CurveMultiplier): v.CurveMultiplier = Number(p.Value, reader); break;
                        default: throw reader.Fail($"MinMaxCurve has no '{p.Name}'");
                    }
                }
                // Without a mode, the members given decide it, curves before constants and pairs
                // before single values. ConstantMin 1 with ConstantMax 3 gives TwoConstants,
                // ConstantMax alone gives Constant, and a CurveMin gives TwoCurves whatever else
                // is there. ConstantMin is looked up in the JSON because a float cannot tell "not
                // given" from 0.
                if (!modeGiven)
                    v.Mode = v.CurveMin != null ? MinMaxCurveMode.TwoCurves
                        : v.CurveMax != null ? MinMaxCurveMode.Curve
                        : json.TryGetProperty(nameof(MinMaxCurve.ConstantMin), out _) ? MinMaxCurveMode.TwoConstants
                        : MinMaxCurveMode.Constant;
                return v;
            default:
                throw reader.Fail("a ranged value is a number, [min, max], a curve or an object");
        }
    }

    private static MinMaxGradient ReadMinMaxGradient(JsonElement json, TemplateValueReader reader)
    {
        // Either list is enough to mark a gradient, so one that has only alpha keys is recognised
        // too.
        if (json.ValueKind == JsonValueKind.Object && (json.TryGetProperty("colors", out _) || json.TryGetProperty("alphas", out _)))
            return new MinMaxGradient(ReadGradient(json, reader));
        // Whatever is not an object goes to the colour reader, which then decides whether the text
        // is a valid colour.
        if (json.ValueKind != JsonValueKind.Object) return new MinMaxGradient(reader.Read<Color>(json));
        var v = new MinMaxGradient();
        bool modeGiven = false;
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case nameof(MinMaxGradient.Mode): v.Mode = reader.Read<MinMaxGradientMode>(p.Value); modeGiven = true; break;
                // Both spellings write ColorMax, the value used for a single colour; the last one
                // in the object wins.
                case nameof(MinMaxGradient.Color):
                case nameof(MinMaxGradient.ColorMax): v.ColorMax = reader.Read<Color>(p.Value); break;
                case nameof(MinMaxGradient.ColorMin): v.ColorMin = reader.Read<Color>(p.Value); break;
                case nameof(MinMaxGradient.Gradient):
                case nameof(MinMaxGradient.GradientMax): v.GradientMax = ReadGradient(p.Value, reader); break;
                case nameof(MinMaxGradient.GradientMin): v.GradientMin = ReadGradient(p.Value, reader); break;
                default: throw reader.Fail($"MinMaxGradient has no '{p.Name}'");
            }
        }
        // Same order of choice as for ranged values: gradients before colours, and a minimum makes
        // it a pair. ColorMin is searched for in the JSON, so that any given colour counts,
        // whatever its value. An object with only Color ends as a single colour.
        if (!modeGiven)
            v.Mode = v.GradientMin != null ? MinMaxGradientMode.TwoGradients
                : v.GradientMax != null ? MinMaxGradientMode.Gradient
                : json.TryGetProperty(nameof(MinMaxGradient.ColorMin), out _) ? MinMaxGradientMode.TwoColors
                : MinMaxGradientMode.Color;
        return v;
    }
}
