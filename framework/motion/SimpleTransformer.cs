/*
 * Feeds the inherited easing two local poses: a target held in fields and the pose recorded from
 * the object itself. Play and Return each ensure that recording exists, then pass StartTransform
 * their pose and curve; the base's Update does the moving.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>Eases between the local pose its object starts in and one target pose: <see cref="Play"/> there, <see cref="Return"/> back.</summary>
public class SimpleTransformer : TransformerBase
{
    public Vector3 targetLocalPosition;
    /// <summary>Degrees.</summary>
    public Vector3 targetLocalRotation;
    public Vector3 targetLocalScale = Vector3.One;
    public AnimationCurve playCurve = new();
    public AnimationCurve returnCurve = new();
    public Vector3 initialLocalPosition;
    public Quaternion initialLocalRotation = Quaternion.Identity;
    public Vector3 initialLocalScale = Vector3.One;

    private bool recorded;

    protected override void Start()
    {
        Record();
        // A Play made before Start has already set the timer, so disabling here would cut its
        // motion off.
        if (!IsTransforming) Enabled = false;
    }

    private void Record()
    {
        // Only the first call records; a later one could take a half-moved pose as the one to
        // return to.
        if (recorded) return;
        recorded = true;
        var t = Transform;
        initialLocalPosition = t.LocalPosition;
        initialLocalRotation = t.LocalRotation;
        initialLocalScale = t.LocalScale;
    }

    public void Play()
    {
        Record();
        StartTransform(targetLocalPosition, Euler.ToQuaternion(targetLocalRotation), targetLocalScale, MotionSpace.Self, playCurve);
    }

    public void Return()
    {
        Record();
        StartTransform(initialLocalPosition, initialLocalRotation, initialLocalScale, MotionSpace.Self, returnCurve);
    }
}
