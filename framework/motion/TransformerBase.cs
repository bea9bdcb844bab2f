using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// An eased move, turn and scale of its own object from where it is to a target pose, timed by the easing
/// curve's last key; at the end the object sits exactly on the target.
/// </summary>
public abstract class TransformerBase : Base
{
    public MotionSpace space = MotionSpace.World;
    public Vector3 startPosition, targetPosition;
    public Quaternion startRotation = Quaternion.Identity, targetRotation = Quaternion.Identity;
    public Vector3 startScale = Vector3.One, targetScale = Vector3.One;
    public AnimationCurve? easingCurve;
    public float timer;
    public float curveDuration;

    public bool IsTransforming => timer > 0f;

    /// <summary>Starts easing from the present pose to the given one (scale is always local).</summary>
    public void StartTransform(Vector3 position, Quaternion rotaion, Vector3 scale, MotionSpace space, AnimationCurve? easing)
    {
        var t = Transform;
        startPosition = space == MotionSpace.Self ? t.LocalPosition : t.Position;
        startRotation = space == MotionSpace.Self ? t.LocalRotation : t.Rotation;
        startScale = t.LocalScale;
        targetPosition = position;
        targetRotation = rotaion;
        targetScale = scale;
        this.space = space;
        easingCurve = easing;
        timer = curveDuration = CurveInfo.LastKeyTime(easing);
        Enabled = true;
    }

    protected override void Update()
    {
        if (timer <= 0f)
        {
            Enabled = false;
            return;
        }
        timer -= Time.DeltaTime;
        if (timer > 0f)
        {
            float e = CurveInfo.Evaluate(easingCurve, curveDuration - timer);
            Apply(startPosition + (targetPosition - startPosition) * e,
                QuaternionEx.SlerpUnclamped(startRotation, targetRotation, e),
                startScale + (targetScale - startScale) * e);
        }
        else
        {
            timer = 0f;
            Apply(targetPosition, targetRotation, targetScale);
            Enabled = false;
        }
    }

    private void Apply(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var t = Transform;
        if (space == MotionSpace.Self)
        {
            t.LocalPosition = position;
            t.LocalRotation = rotation;
        }
        else t.SetPositionAndRotation(position, rotation);
        t.LocalScale = scale;
    }
}
