using System.Numerics;
using Kolvex.Engine;

/// <summary>
/// The floor mark of a tray's hand-over zone: an outlined pad drawn from the zone's own trigger box, so the
/// mark and the place where goods change hands are one rectangle. It lights while the avatar stands in it.
/// </summary>
public sealed class TrayPad : Behaviour
{
    /// <summary>The tray's colour: the outline, and the fill at a low opacity.</summary>
    public Color color = new(1f, 0.82f, 0.3f);
    public float outlineWidth = 0.08f;
    /// <summary>Height of the mark above the floor (world units), clear of the floor's own seams.</summary>
    public float floorHeight = 0.03f;

    private ShapeRenderer? fill;
    private readonly List<ShapeRenderer> outline = new();
    private int inside;

    /// <summary>Whether the avatar stands in the zone now.</summary>
    public bool IsLit => inside > 0;

    /// <summary>The zone's trigger box, which the mark follows.</summary>
    public BoxCollider? Zone
    {
        get
        {
            var boxes = SceneObject.GetComponents<BoxCollider>();
            foreach (var b in boxes) if (b.IsTrigger) return b;
            return null;
        }
    }

    /// <summary>The drawn fill (its footprint is the mark's rectangle).</summary>
    public ShapeRenderer? Fill => fill;

    protected override void Start() => Build();

    private void Build()
    {
        var zone = Zone;
        if (zone == null || fill.IsLive()) return;
        // The zone's centre and size in the tray's own frame, brought down to the floor.
        float y = floorHeight - Transform.Position.Y;
        var c = new Vector3(zone.Center.X, y, zone.Center.Z);
        float w = zone.Size.X, d = zone.Size.Z, t = outlineWidth;
        fill = ShapeRenderer.Create("PadFill", Transform, PrimitiveShape.Cube, c, new Vector3(w, 0.01f, d), FillColor(false), false);
        outline.Add(ShapeRenderer.Create("PadEdgeN", Transform, PrimitiveShape.Cube, c + new Vector3(0, 0.005f, (d - t) / 2), new Vector3(w, 0.02f, t), color, false));
        outline.Add(ShapeRenderer.Create("PadEdgeS", Transform, PrimitiveShape.Cube, c + new Vector3(0, 0.005f, -(d - t) / 2), new Vector3(w, 0.02f, t), color, false));
        outline.Add(ShapeRenderer.Create("PadEdgeE", Transform, PrimitiveShape.Cube, c + new Vector3((w - t) / 2, 0.005f, 0), new Vector3(t, 0.02f, d), color, false));
        outline.Add(ShapeRenderer.Create("PadEdgeW", Transform, PrimitiveShape.Cube, c + new Vector3(-(w - t) / 2, 0.005f, 0), new Vector3(t, 0.02f, d), color, false));
    }

    private Color FillColor(bool lit) => color.WithAlpha(lit ? 0.55f : 0.18f);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        inside++;
        if (fill.IsLive()) fill.Color = FillColor(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        inside = Math.Max(0, inside - 1);
        if (inside == 0 && fill.IsLive()) fill.Color = FillColor(false);
    }

    protected override void OnDisable()
    {
        inside = 0;
        if (fill.IsLive()) fill.Color = FillColor(false);
    }
}
