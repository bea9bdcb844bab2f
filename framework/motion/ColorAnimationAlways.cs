using Kolvex.Engine;

namespace Kolvex;

/// <summary>Tints a 3D shape every frame.</summary>
public class ColorAnimationAlways : ColorAnimation3D
{
    protected override void Update() => Step(Time.DeltaTime);
}
