using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>The older constant-speed rotator: turns its object by <see cref="rotation"/> degrees per second.</summary>
public abstract class OldAutoRotateBase : Base
{
    public MotionSpace space = MotionSpace.Self;
    public Vector3 rotation;

    protected void Step(float deltaTime) => MotionMath.Rotate(Transform, rotation * deltaTime, space);
}
