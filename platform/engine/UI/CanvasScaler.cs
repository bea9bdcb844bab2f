using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// Gives its canvas a scale factor. In <see cref="ScaleMode.ScaleWithScreenSize"/> the factor blends
/// the width ratio and the height ratio to the reference resolution on a logarithmic scale, so
/// match 0 fits the width, 1 fits the height and 0.5 sits halfway in "zoom" terms.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private ScaleMode scaleMode = ScaleMode.ScaleWithScreenSize;
    private Vector2 referenceResolution = new(1080, 1920);
    private float match;
    private float constantScale = 1f;

    public ScaleMode ScaleMode { get => scaleMode; set { scaleMode = value; RectTransform.Invalidate(); } }
    public Vector2 ReferenceResolution { get => referenceResolution; set { referenceResolution = value; RectTransform.Invalidate(); } }
    /// <summary>0 = match the width, 1 = match the height.</summary>
    public float MatchWidthOrHeight { get => match; set { match = Mathf.Clamp01(value); RectTransform.Invalidate(); } }

    /// <summary>The factor in use; settable for <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => scaleMode == ScaleMode.ConstantPixelSize ? constantScale : Compute(Screen.Size, referenceResolution, match);
        set { constantScale = value; RectTransform.Invalidate(); }
    }

    /// <summary>The scale-with-screen-size factor for a screen and reference size.</summary>
    public static float Compute(Vector2 screen, Vector2 reference, float matchWidthOrHeight)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        float t = Mathf.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, logW + (logH - logW) * t);
    }

    protected override void OnEnable() => RectTransform.Invalidate();
    protected override void OnDisable() => RectTransform.Invalidate();
}
