using Kolvex.Engine;

namespace Kolvex;

/// <summary>Tints a 3D shape only in frames in which it is about to be drawn.</summary>
public class ColorAnimationOnView : ColorAnimation3D
{
    protected override void OnWillRender()
    {
        if (OnView.IsSeen(SceneObject)) Step(Time.DeltaTime);
    }
}
