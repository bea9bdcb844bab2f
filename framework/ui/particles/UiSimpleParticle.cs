using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// A UI graphic of quads that each travel from a start point to an end point over their life, wobbling sideways
/// by their noise and drifting with wind and gravity (sparkles streaming out of a panel, a trail into a counter).
/// </summary>
public class UiSimpleParticle : MeshGraphic
{
    public struct Quad
    {
        public float lifetime;
        public float age;
        /// <summary>−1…1, drawn at birth.</summary>
        public float noise;
        public float size;
        public Color color;
        public Vector3 start, end;
        /// <summary>Unit vector square to the path in the screen plane.</summary>
        public Vector3 side;
        public Vector3 position;
    }

    public Sprite? sprite;
    /// <summary>Half the width and height of a quad at size 1, in UI units.</summary>
    public float quadHalfSize = 8f;
    /// <summary>Seconds of life, drawn between x and y.</summary>
    public Vector2 startLife = new(1f, 1f);
    /// <summary>Size factor, drawn between x and y.</summary>
    public Vector2 startSize = new(1f, 1f);
    /// <summary>Share of the way from start to end over age.</summary>
    public AnimationCurve velocityOverLife = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve gravityOverLife = AnimationCurve.Constant(0f, 1f, 0f);
    public AnimationCurve windOverLife = AnimationCurve.Constant(0f, 1f, 0f);
    /// <summary>Sideways wobble over the share of the way travelled.</summary>
    public AnimationCurve noiseOverLife = AnimationCurve.Constant(0f, 1f, 0f);
    public AnimationCurve sizeOverLife = AnimationCurve.Constant(0f, 1f, 1f);
    /// <summary>Degrees over age.</summary>
    public AnimationCurve rotateOverLife = AnimationCurve.Constant(0f, 1f, 0f);
    public Gradient colorOverLife = new();
    public PersistentEvent OnQuadStop = new();
    public PersistentEvent OnParticleStop = new();

    [NotCopied] public readonly List<Quad> quads = new(128);
    private readonly List<UiVertex> vertices = new(512);

    public override IReadOnlyList<UiVertex> Vertices => vertices;
    public override Texture? MainTexture => sprite?.Texture;

    /// <summary>A white quad from <paramref name="startPoint"/> to the graphic's centre.</summary>
    public void Add(Vector3 startPoint) => Add(startPoint, Vector3.Zero, Color.White);

    public void Add(Vector3 startPoint, Vector3 endPoint, Color quadColor, float quadSize = 1f)
    {
        var path = endPoint - startPoint;
        var flat = new Vector2(path.X, path.Y);
        float len = flat.Length();
        quads.Add(new Quad
        {
            lifetime = Rng.Range(startLife.X, startLife.Y),
            size = Rng.Range(startSize.X, startSize.Y) * quadSize,
            noise = Rng.Range(-1f, 1f),
            color = quadColor,
            start = startPoint,
            end = endPoint,
            side = len < 0.00001f ? Vector3.Zero : new Vector3(-flat.Y / len, flat.X / len, 0f),
            position = startPoint,
        });
    }

    /// <summary>Removes every quad at once, without events.</summary>
    public void Clear()
    {
        quads.Clear();
        vertices.Clear();
    }

    protected override void Update()
    {
        float scale = Canvas is { } c && c.ScaleFactor > 0f ? c.ScaleFactor : 1f;
        float s = 100f / scale;
        float dt = Time.UnscaledDeltaTime, gameDt = Time.DeltaTime;
        int kept = 0, dead = 0;
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            q.age = q.lifetime > 0f ? q.age + dt / q.lifetime : float.PositiveInfinity;
            if (q.age > 1f) { dead++; continue; }
            q.end += Vector3.UnitY * (gravityOverLife.Evaluate(q.age) * s * gameDt) + Vector3.UnitX * (windOverLife.Evaluate(q.age) * s * gameDt);
            float v = velocityOverLife.Evaluate(q.age);
            q.position = q.start + (q.end - q.start) * v + q.side * (q.noise * s * noiseOverLife.Evaluate(v));
            quads[kept++] = q;
        }
        if (kept < quads.Count) quads.RemoveRange(kept, quads.Count - kept);
        Rebuild();
        for (int i = 0; i < dead; i++) OnQuadStop.Invoke();
        if (dead > 0 && quads.Count == 0) OnParticleStop.Invoke();
    }

    private void Rebuild()
    {
        vertices.Clear();
        var tint = Color;
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            float h = quadHalfSize * q.size * sizeOverLife.Evaluate(q.age);
            float angle = rotateOverLife.Evaluate(q.age) * Mathf.Deg2Rad;
            var c = colorOverLife.Evaluate(q.age) * q.color * tint;
            UiQuads.Add(vertices, q.position, h, h, angle, c);
        }
    }
}
