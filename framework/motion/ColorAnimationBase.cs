using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Tints a target along a ranged colour over a 0…1 time, once, looping or back and forth. Playing records the
/// target's present colour; stopping puts it back.
/// </summary>
public abstract class ColorAnimationBase<T> : BroadcastableBase<ColorAnimationBase<T>> where T : class
{
    public bool autoStart = true;
    public ColorAnimationMode animationMode = ColorAnimationMode.PingPong;
    public ColorCopyMode copyMode = ColorCopyMode.All;
    public MinMaxGradient color = new(Engine.Color.White);
    public float speed = 1f;
    public T? target;
    public float time;
    public float timeDirection = 1f;

    // One blend between the two ends of a random ranged colour per play, so the tint does not flicker.
    private float colorBlend;

    public abstract bool IsReferenceAvailable { get; }

    protected override void Start()
    {
        base.Start();
        if (IsReferenceAvailable) Register();
        if (autoStart)
        {
            BeforeAnimate();
            Enabled = IsReferenceAvailable;
        }
        else
        {
            Enabled = false;
        }
    }

    public override void Play(bool reset = false)
    {
        BeforeAnimate();
        Enabled = IsReferenceAvailable;
        if (reset) time = 0f;
    }

    public override void Stop()
    {
        Enabled = false;
        AfterAnimate();
    }

    /// <summary>Advances the time by one step of <paramref name="deltaTime"/> scaled seconds and applies the colour.</summary>
    protected void Step(float deltaTime)
    {
        if (!IsReferenceAvailable) return;
        Animating(deltaTime);
        SetColor();
    }

    protected virtual void Animating(float deltaTime)
    {
        switch (animationMode)
        {
            case ColorAnimationMode.Once:
                if (time < 1f) time = Mathf.Clamp01(time + speed * deltaTime);
                break;
            case ColorAnimationMode.Loop:
                time += speed * deltaTime;
                if (time > 1f) time = 0f;
                break;
            default:
                time = Mathf.Clamp01(time + timeDirection * speed * deltaTime);
                if ((time >= 1f && timeDirection > 0) || (time <= 0f && timeDirection < 0)) timeDirection = -timeDirection;
                break;
        }
    }

    public virtual void SetColor()
    {
        if (!IsReferenceAvailable) return;
        var c = color.Evaluate(time, colorBlend);
        var present = TargetColor;
        TargetColor = copyMode switch
        {
            ColorCopyMode.RGB => c with { A = present.A },
            ColorCopyMode.Alpha => present with { A = c.A },
            _ => c,
        };
    }

    /// <summary>Records the target's present colour as the one to restore.</summary>
    protected virtual void BeforeAnimate()
    {
        colorBlend = Rng.Value;
        if (IsReferenceAvailable) InitialColor = TargetColor;
    }

    /// <summary>Puts the recorded colour back.</summary>
    protected virtual void AfterAnimate()
    {
        if (IsReferenceAvailable) TargetColor = InitialColor;
    }

    /// <summary>The colour recorded when the animation last started.</summary>
    protected abstract Color InitialColor { get; set; }

    /// <summary>The target's colour, read and written.</summary>
    protected abstract Color TargetColor { get; set; }
}
