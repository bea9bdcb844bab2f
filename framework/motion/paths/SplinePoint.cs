namespace Kolvex;

/// <summary>A marker a <see cref="Spline"/> passes through, facing the way the path goes on.</summary>
public class SplinePoint : Base
{
    /// <summary>The handle length follows the spline's power; off, it is <see cref="power"/>.</summary>
    public bool autoPower = true;
    public float power = 1f;
}
