using System.Numerics;
using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>
/// Turns animator parameters into motion of a figure's parts at draw time; the scene itself is
/// never changed.
/// </summary>
internal sealed class FigureMotion
{
    public Matrix4x4 ShapeToWorld(ShapeRenderer s) => s.ShapeToWorld;

    /// <summary>Where the shape's shadow sits (below the figure, not below a hop).</summary>
    public Vector3 GroundPoint(ShapeRenderer s) => s.WorldCenter;
}
