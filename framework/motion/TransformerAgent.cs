using Kolvex.Engine;

namespace Kolvex;

/// <summary>Eases its object to a named pose.</summary>
public class TransformerAgent : TransformerBase
{
    protected override void Start()
    {
        if (!IsTransforming) Enabled = false;
    }

    /// <summary>Goes to the first enabled pose whose object is named <paramref name="targetState"/>; nothing when none is.</summary>
    public void Play(string targetState)
    {
        var states = TransformerState.all;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.IsLive() || s.SceneObject.Name != targetState) continue;
            var t = s.Transform;
            if (s.SimulationSpace == MotionSpace.Self) StartTransform(t.LocalPosition, t.LocalRotation, t.LocalScale, MotionSpace.Self, s.EasingCurve);
            else StartTransform(t.Position, t.Rotation, t.LossyScale, MotionSpace.World, s.EasingCurve);
            return;
        }
    }
}
