using Kolvex.Engine;

namespace Kolvex;

/// <summary>Steps every frame on scaled game time.</summary>
public class AutoScaleAlways : AutoScaleBase
{
    protected override void Update() => Step(Time.DeltaTime);
}
