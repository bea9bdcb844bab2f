using System.Numerics;

namespace Kolvex.Engine;

/// <summary>A flat strip through a list of points (guide lines, paths), drawn facing the camera.</summary>
public sealed class LineRenderer : Component
{
    /// <summary>The points; world positions when <see cref="UseWorldSpace"/>, else local to the object.</summary>
    public List<Vector3> Positions { get; set; } = new();
    public float Width { get; set; } = 0.1f;
    public Color Color { get; set; } = Color.White;
    public bool UseWorldSpace { get; set; } = true;

    internal override void OnActiveChangedInternal(bool active) => RenderRegistry.Join(this, RenderRegistry.Of(this).lines, active);
    internal override void OnDetachedInternal() { if (OwnerOrNull != null) RenderRegistry.Join(this, RenderRegistry.Of(this).lines, false); }

    public int PositionCount => Positions.Count;

    public void SetPositions(IReadOnlyList<Vector3> points)
    {
        Positions.Clear();
        for (int i = 0; i < points.Count; i++) Positions.Add(points[i]);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPosition(int index) => UseWorldSpace ? Positions[index] : Transform.TransformPoint(Positions[index]);

    protected internal override void OnCloned(Component original)
    {
        Positions = new List<Vector3>(((LineRenderer)original).Positions);
    }
}
