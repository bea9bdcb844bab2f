using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Moves, turns or scales a target along three curves (one per axis) over the seconds since play. Playing records
/// the target's present value as the base; stopping puts the base back and rewinds.
/// </summary>
public abstract class AutoMotionBase<T> : BroadcastableBase<AutoMotionBase<T>>
{
    public bool autoStart = true;
    public Transform? target;
    public AnimationCurve rangeX = new();
    public AnimationCurve rangeY = new();
    public AnimationCurve rangeZ = new();
    public float timer;
    public float curvesMaxTimeLenght;
    public bool curvesAreClamped;

    public virtual bool IsPlaying { get; set; }

    public bool IsReferenceAvailable => target;

    /// <summary>Whether a clamped motion ends by itself once its curves are over.</summary>
    protected virtual bool StopsAtCurveEnd => true;

    /// <summary>Points the widget at its own object (what the editor does when the component is added).</summary>
    public virtual void Reset() => target = Transform;

    protected override void Awake()
    {
        base.Awake();
        if (target is null) Reset();
    }

    protected override void Start()
    {
        base.Start();
        curvesMaxTimeLenght = MathF.Max(CurveInfo.LastKeyTime(rangeX), MathF.Max(CurveInfo.LastKeyTime(rangeY), CurveInfo.LastKeyTime(rangeZ)));
        curvesAreClamped = CurveInfo.HoldsEnd(rangeX) && CurveInfo.HoldsEnd(rangeY) && CurveInfo.HoldsEnd(rangeZ);
        Register();
        if (autoStart) Play(false);
        // A member that code already played before its first frame keeps playing.
        else if (!IsPlaying) Enabled = false;
    }

    public override void Play(bool reset = false)
    {
        if (!IsReferenceAvailable) return;
        IsPlaying = true;
        BeforAction();
        Enabled = true;
        if (reset) timer = 0f;
    }

    public override void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Enabled = false;
        if (IsReferenceAvailable) AfterAction();
    }

    /// <summary>Advances the motion by one step of <paramref name="deltaTime"/> scaled seconds.</summary>
    protected void Step(float deltaTime)
    {
        if (!IsPlaying || !IsReferenceAvailable) return;
        timer += deltaTime;
        Action();
        if (StopsAtCurveEnd && curvesAreClamped && timer > curvesMaxTimeLenght) Stop();
    }

    protected Vector3 Sample(float t)
        => new(CurveInfo.Evaluate(rangeX, t), CurveInfo.Evaluate(rangeY, t), CurveInfo.Evaluate(rangeZ, t));

    /// <summary>Records the base value when playing starts.</summary>
    protected abstract void BeforAction();

    /// <summary>Applies the curves at <see cref="timer"/>.</summary>
    protected abstract void Action();

    /// <summary>Rewinds and puts the base value back when playing stops.</summary>
    protected abstract void AfterAction();
}
