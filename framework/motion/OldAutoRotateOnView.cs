/*
 * Turns its object only while OnView.IsSeen passes, otherwise holding its angle.
 */
using Kolvex.Engine;

namespace Kolvex;

public class OldAutoRotateOnView : OldAutoRotateBase
{
    protected override void OnWillRender()
    {
        if (OnView.IsSeen(SceneObject)) Step(Time.DeltaTime);
    }
}
