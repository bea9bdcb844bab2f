/*
 * Adds position and rotation to the scale shake of ShakerBase, whose Shake and Update drive the
 * three overrides. BeforeShake records the rest pose, Shaking offsets from that pose rather than
 * the last frame's, and AfterShake restores it.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>Shakes an object's local position, rotation and scale.</summary>
public class Shaker : ShakerBase
{
    /// <summary>Degrees per axis (the pattern turns by half of it at most).</summary>
    public Vector3 rotateRange;
    public Vector3 moveRange;
    public Vector3 initialPosition;
    public Quaternion initialRotation = Quaternion.Identity;

    protected override void BeforeShake()
    {
        base.BeforeShake();
        if (!target.IsLive()) return;
        initialPosition = target.LocalPosition;
        initialRotation = target.LocalRotation;
    }

    protected override void Shaking()
    {
        if (target.IsLive())
        {
            float t = PatternTime, e = Envelope;
            if (moveRange.Any()) target.LocalPosition = initialPosition + Pattern(t, moveRange) * e;
            // In Sinus mode, a range of 10 with half a second left turns at most 10 * 0.5 * 0.5 =
            // 2.5 degrees per axis.
            if (rotateRange.Any()) target.LocalRotation = initialRotation * Euler.ToQuaternion(Pattern(t, rotateRange) * (e * 0.5f));
        }
        base.Shaking();
    }

    protected override void AfterShake()
    {
        if (target.IsLive())
        {
            if (moveRange.Any()) target.LocalPosition = initialPosition;
            if (rotateRange.Any()) target.LocalRotation = initialRotation;
        }
        base.AfterShake();
    }
}
