/*
 * Advances a distance by speed each frame and places the target at the spline's point for it, in
 * world space. Play starts from distance zero and notes the target's local position, which Stop
 * restores; both also switch the component on or off, so Update runs only while playing.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>Moves its target along a spline at constant speed, facing along it, round and round.</summary>
public class AutoMoveOnPath : BroadcastableBase<AutoMoveOnPath>
{
    public bool autoStart = true;
    public Transform? target;
    public Spline? path;
    public float speed = 1f;
    public bool lookAtPathDirection = true;
    public Vector3 initialPosition;
    public float distanceInSpline;

    public bool IsPlaying { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        target ??= Transform;
    }

    protected override void Start()
    {
        Register();
        // Without auto start, a Play made before Start must keep the component enabled.
        if (autoStart) Play(false);
        else if (!IsPlaying) Enabled = false;
    }

    public override void Play(bool reset = false)
    {
        if (!target.IsLive()) return;
        distanceInSpline = 0f;
        initialPosition = target.LocalPosition;
        IsPlaying = true;
        Enabled = true;
    }

    public override void Stop()
    {
        IsPlaying = false;
        Enabled = false;
        if (!target.IsLive()) return;
        distanceInSpline = 0f;
        target.LocalPosition = initialPosition;
    }

    protected override void Update()
    {
        if (!IsPlaying || !target.IsLive() || !path.IsLive()) return;
        distanceInSpline += Time.DeltaTime * speed;
        // Passing the end restarts at exactly zero and drops the overshoot: on a path of length
        // 10, reaching 10.2 gives 0, not 0.2.
        if (distanceInSpline > path.Length) distanceInSpline = 0f;
        var p = path.GetPoint(distanceInSpline);
        target.Position = p.position;
        if (lookAtPathDirection) target.LookDirection(p.forward, p.upward);
    }
}
