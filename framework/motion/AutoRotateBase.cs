using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Turns the target by the three curves: as Euler angles in degrees, or, when additive, as angular speeds in
/// degrees per second.
/// </summary>
public abstract class AutoRotateBase : AutoMotionBase<AutoRotateBase>
{
    public MotionSpace space = MotionSpace.Self;
    public bool additive;
    public Quaternion initialRotation = Quaternion.Identity;

    protected override void BeforAction()
    {
        if (!additive) initialRotation = space == MotionSpace.Self ? target!.LocalRotation : target!.Rotation;
    }

    protected override void Action()
    {
        var angles = Sample(timer);
        if (additive)
        {
            MotionMath.Rotate(target!, angles * Time.DeltaTime, space);
            return;
        }
        var rotation = Euler.ToQuaternion(angles);
        if (space == MotionSpace.Self) target!.LocalRotation = rotation;
        else target!.Rotation = rotation;
    }

    protected override void AfterAction()
    {
        timer = 0f;
        if (additive) return;
        if (space == MotionSpace.Self) target!.LocalRotation = initialRotation;
        else target!.Rotation = initialRotation;
    }
}
