using Kolvex.Engine;

namespace Kolvex;

/// <summary>A check for a spline in a scene: sits at <see cref="distance"/> along it, facing along it.</summary>
public class TestSpline : Base
{
    public Spline? spline;
    public float distance;

    protected override void Update()
    {
        if (!spline.IsLive()) return;
        var p = spline.GetPoint(distance);
        Transform.Position = p.position;
        Transform.LookDirection(p.forward, p.upward);
    }
}
