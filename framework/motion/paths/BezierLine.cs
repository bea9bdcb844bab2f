using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>Lays a line renderer's points along a Bézier curve; setting any end or handle redraws it.</summary>
public class BezierLine : Base
{
    public LineRenderer? liner;
    public Vector3 startPoint, startDirection, endPoint, endDirection;

    public Vector3 StartPoint { get => startPoint; set { startPoint = value; Redraw(); } }
    public Vector3 StartDirection { get => startDirection; set { startDirection = value; Redraw(); } }
    public Vector3 EndPoint { get => endPoint; set { endPoint = value; Redraw(); } }
    public Vector3 EndDirection { get => endDirection; set { endDirection = value; Redraw(); } }

    protected override void Awake()
    {
        base.Awake();
        liner ??= GetComponent<LineRenderer>();
    }

    protected override void Start() => Redraw();

    /// <summary>Puts point i of n at t = i ÷ (n − 1); the number of points is the line renderer's.</summary>
    public void Redraw()
    {
        if (!liner.IsLive()) return;
        var points = liner.Positions;
        int n = points.Count;
        if (n < 2) return;
        for (int i = 0; i < n; i++) points[i] = GetBezierPoint(startPoint, startDirection, endPoint, endDirection, i / (float)(n - 1));
    }

    public static Vector3 GetBezierPoint(Vector3 startPoint, Vector3 startDirection, Vector3 endPoint, Vector3 endDirection, float t)
        => Bezier.GetPoint(startPoint, startDirection, endPoint, endDirection, t);

    public static Vector3 CalculateBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3) => Bezier.GetPoint(t, p0, p1, p2, p3);
}
