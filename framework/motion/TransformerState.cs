using Kolvex.Engine;

namespace Kolvex;

/// <summary>A named pose (its object's name and transform) that a <see cref="TransformerAgent"/> can be sent to.</summary>
public class TransformerState : Base
{
    public MotionSpace space = MotionSpace.World;
    public AnimationCurve easingCurve = new();

    /// <summary>The enabled poses of the current world.</summary>
    public static List<TransformerState> all => WorldMembers<TransformerState>.Current;

    public MotionSpace SimulationSpace => space;
    public AnimationCurve EasingCurve => easingCurve;

    protected override void OnEnable() => WorldMembers<TransformerState>.Join(this);

    protected override void OnDisable() => WorldMembers<TransformerState>.Leave(this);
}
