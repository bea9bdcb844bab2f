namespace Kolvex.Engine;

/// <summary>
/// A ranged value: a constant, a random value between two constants, a curve, or a random value between
/// two curves. <see cref="Evaluate(float, float)"/> takes the time and the blend factor (usually random, 0..1).
/// </summary>
public sealed class MinMaxCurve
{
    public MinMaxCurve() { }

    public MinMaxCurve(float constant)
    {
        Mode = MinMaxCurveMode.Constant;
        ConstantMax = constant;
    }

    public MinMaxCurve(float min, float max)
    {
        Mode = MinMaxCurveMode.TwoConstants;
        ConstantMin = min;
        ConstantMax = max;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        Mode = MinMaxCurveMode.Curve;
        CurveMultiplier = multiplier;
        CurveMax = curve;
    }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max)
    {
        Mode = MinMaxCurveMode.TwoCurves;
        CurveMultiplier = multiplier;
        CurveMin = min;
        CurveMax = max;
    }

    public MinMaxCurveMode Mode { get; set; } = MinMaxCurveMode.Constant;
    public float ConstantMin { get; set; }
    public float ConstantMax { get; set; }
    /// <summary>The curve of <see cref="MinMaxCurveMode.TwoCurves"/> at blend 0; a missing curve reads 0.</summary>
    public AnimationCurve? CurveMin { get; set; }
    /// <summary>The curve of <see cref="MinMaxCurveMode.Curve"/>, and of two curves at blend 1.</summary>
    public AnimationCurve? CurveMax { get; set; }
    /// <summary>Scales the curve modes' values.</summary>
    public float CurveMultiplier { get; set; } = 1f;

    /// <summary>The single constant (same as <see cref="ConstantMax"/>).</summary>
    public float Constant { get => ConstantMax; set => ConstantMax = value; }

    /// <summary>The single curve (same as <see cref="CurveMax"/>).</summary>
    public AnimationCurve? Curve { get => CurveMax; set => CurveMax = value; }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>The value at <paramref name="time"/> with blend factor <paramref name="lerp"/> (0 = min, 1 = max). Does not allocate.</summary>
    public float Evaluate(float time, float lerp)
    {
        switch (Mode)
        {
            case MinMaxCurveMode.TwoConstants:
                return ConstantMin + (ConstantMax - ConstantMin) * lerp;
            case MinMaxCurveMode.Curve:
                return (CurveMax?.Evaluate(time) ?? 0f) * CurveMultiplier;
            case MinMaxCurveMode.TwoCurves:
                float lo = CurveMin?.Evaluate(time) ?? 0f, hi = CurveMax?.Evaluate(time) ?? 0f;
                return (lo + (hi - lo) * lerp) * CurveMultiplier;
            default:
                return ConstantMax;
        }
    }

    /// <summary>The value at <paramref name="time"/> at the top of the range (blend 1).</summary>
    public float Evaluate(float time) => Evaluate(time, 1f);

    /// <summary>A deep copy (curves included).</summary>
    public MinMaxCurve Clone() => new()
    {
        Mode = Mode, ConstantMin = ConstantMin, ConstantMax = ConstantMax,
        CurveMin = CurveMin?.Clone(), CurveMax = CurveMax?.Clone(), CurveMultiplier = CurveMultiplier,
    };
}
