/*
 * Adds a size wobble to the inherited shake: the size is captured before shaking, offset while
 * shaking and put back afterwards. Each override also calls its base, which keeps the rest of the
 * shake running.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>Shakes a UI element's size (and its scale, like every shaker).</summary>
public class UiShaker : ShakerBase
{
    public Vector2 sizeRange;
    public RectTransform? rect;
    public Vector2 initialSize;

    public override void Reset()
    {
        base.Reset();
        rect = Transform as RectTransform;
    }

    protected override void Awake()
    {
        base.Awake();
        rect ??= target as RectTransform;
    }

    protected override void BeforeShake()
    {
        base.BeforeShake();
        if (rect.IsLive()) initialSize = rect.Rect.Size;
    }

    protected override void Shaking()
    {
        if (rect.IsLive() && sizeRange.Any())
        {
            float t = PatternTime;
            float s = mode == ShakeMode.Sinus ? 0.5f * MathF.Sin(5f * t) : Noise.Perlin(t, t) - 0.5f;
            // Offsets the captured size, not the present one, so frames don't accumulate. In Sinus
            // mode s stays within ±0.5: a range of 20 at envelope 1 gives at most 10 either way.
            rect.SetAnchordSize(initialSize + sizeRange * (s * Envelope));
        }
        base.Shaking();
    }

    protected override void AfterShake()
    {
        if (rect.IsLive() && sizeRange.Any()) rect.SetAnchordSize(initialSize);
        base.AfterShake();
    }
}
