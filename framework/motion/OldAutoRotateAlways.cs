/*
 * Turns its object in Update, whether or not it is in view.
 */
using Kolvex.Engine;

namespace Kolvex;

public class OldAutoRotateAlways : OldAutoRotateBase
{
    protected override void Update() => Step(Time.DeltaTime);
}
