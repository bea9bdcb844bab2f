using System.Numerics;
using Kolvex.Engine;

/// <summary>
/// The road outside a take-away, fitted to the shop it runs beside: its strips (sidewalk, kerb, asphalt, verge)
/// run along its local z from the shop's front line to its back line, so nothing of it sticks out past the floor
/// into empty space; lane dashes beyond those lines are hidden, and the car comes in at one end of the road and
/// leaves at the other. The strips as authored are only a default for a road with no shop round it.
/// </summary>
public sealed class RoadAlongShop : Behaviour
{
    public List<ShapeRenderer> strips = new();
    public List<SceneObject> dashes = new();
    public Transform? carStart;
    public Transform? carEnd;
    /// <summary>Half the car's length: it appears and goes away wholly on the road.</summary>
    public float carHalfLength = 1.8f;

    protected override void Start() => Fit();

    /// <summary>Fits the road to the floor of the shop it belongs to; a road outside any shop keeps its authored length.</summary>
    public void Fit()
    {
        var shop = GetComponentInParent<Shop>(true);
        var floor = shop.IsLive() ? shop.GetComponent<NavSurface>() : null;
        if (!floor.IsLive()) return;
        var centre = floor.Transform.Position;
        float half = floor.Size.Y * 0.5f;
        float a = Transform.InverseTransformPoint(centre - new Vector3(0, 0, half)).Z;
        float b = Transform.InverseTransformPoint(centre + new Vector3(0, 0, half)).Z;
        float from = MathF.Min(a, b), to = MathF.Max(a, b);
        for (int i = 0; i < strips.Count; i++)
        {
            var s = strips[i];
            if (!s.IsLive()) continue;
            s.Size = s.Size with { Z = to - from };
            s.Offset = s.Offset with { Z = (from + to) * 0.5f };
        }
        for (int i = 0; i < dashes.Count; i++)
        {
            var d = dashes[i];
            if (!d.IsLive()) continue;
            float z = Transform.InverseTransformPoint(d.Transform.Position).Z;
            d.SetActive(z - 1f >= from && z + 1f <= to);
        }
        // Each end point stays at its own end: the car keeps driving the way the part points it.
        PlaceAtEnd(carStart, from, to);
        PlaceAtEnd(carEnd, from, to);
    }

    private void PlaceAtEnd(Transform? point, float from, float to)
    {
        if (!point.IsLive()) return;
        var local = Transform.InverseTransformPoint(point.Position);
        float mid = (from + to) * 0.5f;
        float z = local.Z < mid ? MathF.Min(from + carHalfLength, mid) : MathF.Max(to - carHalfLength, mid);
        point.Position = Transform.TransformPoint(local with { Z = z });
    }
}
