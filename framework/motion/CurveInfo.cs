using Kolvex.Engine;

namespace Kolvex;

/// <summary>What the motion widgets need to know about a curve beyond its value.</summary>
internal static class CurveInfo
{
    /// <summary>Time of the last key; a curve without keys counts 0.</summary>
    public static float LastKeyTime(AnimationCurve? curve)
    {
        if (curve == null || curve.Length == 0) return 0f;
        return curve[curve.Length - 1].Time;
    }

    /// <summary>Whether the curve holds its last value after its end.</summary>
    public static bool HoldsEnd(AnimationCurve? curve)
        => curve == null || curve.PostWrapMode == WrapMode.Clamp;

    public static float Evaluate(AnimationCurve? curve, float t) => curve == null ? 0f : curve.Evaluate(t);
}
