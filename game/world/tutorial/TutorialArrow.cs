using System.Numerics;
using Kolvex.Engine;

/// <summary>A 3D arrow over an object of the tutorial; whenever it is shown it points the guide line at itself.</summary>
public sealed class TutorialArrow : Behaviour
{
    /// <summary>The arrow's place in the tutorial sequence (for designers; nothing depends on it).</summary>
    public int tutorialOrder;

    protected override void OnEnable()
    {
        var p = Transform.Position;
        TutorialLine.SetDestination(new Vector3(p.X, 0, p.Z));
        TutorialLine.SetActiveState(true);
    }
}
