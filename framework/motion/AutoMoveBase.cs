/*
 * Moves the target by writing the position recorded at play plus the curve sample, so offsets do
 * not accumulate from step to step; stopping writes the recorded position back.
 */
using System.Numerics;

namespace Kolvex;

/// <summary>Offsets the target's position by the three curves.</summary>
public abstract class AutoMoveBase : AutoMotionBase<AutoMoveBase>
{
    /// <summary>
    /// Must not change during play, since the base is read and written in this space.
    /// </summary>
    public MotionSpace space = MotionSpace.Self;
    public Vector3 initialPosition;

    protected override void BeforAction()
        => initialPosition = space == MotionSpace.Self ? target!.LocalPosition : target!.Position;

    protected override void Action() => Apply(initialPosition + Sample(timer));

    protected override void AfterAction()
    {
        timer = 0f;
        Apply(initialPosition);
    }

    private void Apply(Vector3 position)
    {
        if (space == MotionSpace.Self) target!.LocalPosition = position;
        else target!.Position = position;
    }
}
