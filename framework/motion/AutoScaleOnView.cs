using Kolvex.Engine;

namespace Kolvex;

/// <summary>Steps on scaled game time only in frames in which its object is about to be drawn.</summary>
public class AutoScaleOnView : AutoScaleBase
{
    protected override void OnWillRender()
    {
        if (OnView.IsSeen(SceneObject)) Step(Time.DeltaTime);
    }
}
