namespace Kolvex.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes arriving and leaving.</summary>
/// <remarks>An infinite tangent makes the segment it belongs to a step (the curve holds the earlier key's value).</remarks>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
