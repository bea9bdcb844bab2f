using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// A timed jiggle of an object: full size until the last second of the shake, then fading to nothing, after
/// which the object is put back exactly as it was. Every started shaker of the world is in <see cref="all"/>.
/// </summary>
public abstract class ShakerBase : Base
{
    public Transform? target;
    public ShakeMode mode = ShakeMode.Sinus;
    public float speed = 8f;
    public Vector3 scaleRange;
    public float timeOffset;
    public float shakeTime;
    public Vector3 initialScale;

    /// <summary>Every started shaker of the current world that is not destroyed.</summary>
    public static List<ShakerBase> all => WorldMembers<ShakerBase>.Current;

    /// <summary>Points the shaker at its own object (what the editor does when the component is added).</summary>
    public virtual void Reset() => target = Transform;

    protected override void Awake()
    {
        base.Awake();
        if (target is null) Reset();
    }

    protected override void Start()
    {
        WorldMembers<ShakerBase>.Join(this);
        // Different offsets keep shakers started together out of step.
        timeOffset = Rng.Range(0f, 100f);
        if (!IsShaking) Enabled = false;
    }

    protected override void OnDestroy()
    {
        WorldMembers<ShakerBase>.Leave(this);
        base.OnDestroy();
    }

    public bool IsShaking => shakeTime >= float.Epsilon;

    /// <summary>Shakes for <paramref name="seconds"/>; during a shake it only sets the time left, without recording again.</summary>
    public void Shake(float seconds)
    {
        Enabled = true;
        if (!IsShaking) BeforeShake();
        shakeTime = seconds;
    }

    protected override void Update()
    {
        shakeTime -= Time.UnscaledDeltaTime;
        if (shakeTime > 0f) Shaking();
        else
        {
            shakeTime = 0f;
            AfterShake();
            Enabled = false;
        }
    }

    /// <summary>The pattern's time now.</summary>
    protected float PatternTime => (Time.GameTime + timeOffset) * speed;

    /// <summary>Full size until the last second, then down to zero with the time left.</summary>
    protected float Envelope => MathF.Min(shakeTime, 1f);

    /// <summary>The three-axis pattern at <paramref name="t"/> times <paramref name="range"/>.</summary>
    protected Vector3 Pattern(float t, Vector3 range)
    {
        if (mode == ShakeMode.Sinus) return new Vector3(MathF.Sin(4.5f * t), MathF.Sin(5f * t), MathF.Sin(5.5f * t)) * range;
        return new Vector3(2f * Noise.Perlin(t + 1f, t) - 1f, 2f * Noise.Perlin(t + 2f, t) - 1f, 2f * Noise.Perlin(t + 3f, t) - 1f) * range;
    }

    protected virtual void BeforeShake()
    {
        if (target.IsLive()) initialScale = target.LocalScale;
    }

    protected virtual void Shaking()
    {
        if (!target.IsLive() || !scaleRange.Any()) return;
        float t = PatternTime;
        float s = mode == ShakeMode.Sinus ? MathF.Sin(5f * t) : 2f * Noise.Perlin(t, t) - 1f;
        target.LocalScale = initialScale + scaleRange * (s * Envelope);
    }

    protected virtual void AfterShake()
    {
        if (target.IsLive() && scaleRange.Any()) target.LocalScale = initialScale;
    }

    /// <summary>Shakes every shaker of the world.</summary>
    public static void ShakeAll(float seconds)
    {
        var l = all;
        for (int i = 0; i < l.Count; i++) if (l[i].IsLive()) l[i].Shake(seconds);
    }

    /// <summary>Shakes the shakers whose object is tagged <paramref name="tag"/>.</summary>
    public static void ShakeAll(float seconds, string tag)
    {
        var l = all;
        for (int i = 0; i < l.Count; i++) if (l[i].IsLive() && l[i].SceneObject.Tag == tag) l[i].Shake(seconds);
    }
}
