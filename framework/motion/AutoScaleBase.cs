/*
 * Adds the sampled curves to the scale recorded by BeforAction, so offsets do not build up between
 * steps; AfterAction rewinds the timer and restores that scale.
 */
using System.Numerics;

namespace Kolvex;

/// <summary>Offsets the target's local scale by the three curves.</summary>
public abstract class AutoScaleBase : AutoMotionBase<AutoScaleBase>
{
    public Vector3 initialScale = Vector3.One;

    protected override void BeforAction() => initialScale = target!.LocalScale;

    protected override void Action() => target!.LocalScale = initialScale + Sample(timer);

    protected override void AfterAction()
    {
        timer = 0f;
        target!.LocalScale = initialScale;
    }
}
