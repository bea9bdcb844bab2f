using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Draws the particles of the particle emitter on the same object as UI quads, so they sort and scale with
/// the UI. The emitter's own drawing is switched off with the "Kolvex/UI/Hidden" shader, and this graphic
/// steps the emitter itself on unscaled time (it sparkles in a paused game too).
/// </summary>
public class UIParticleSystem : MeshGraphic
{
    public const string HiddenShader = Shader.UiHiddenName;

    public ParticleEmitter? particleSystem;
    /// <summary>Multiplies every particle's size (the designer's scaling to the canvas).</summary>
    public float sizeScale = 1f;

    private readonly List<UiVertex> vertices = new(512);
    private Texture? texture;

    public override IReadOnlyList<UiVertex> Vertices => vertices;
    public override Texture? MainTexture => texture;

    protected override void Awake()
    {
        base.Awake();
        particleSystem ??= GetComponent<ParticleEmitter>();
        if (!particleSystem.IsLive()) return;
        texture = particleSystem.Material?.MainTexture;
        particleSystem.Material = new Material(Shader.Find(HiddenShader)) { Name = "UIParticleSystem", HideFlags = HideFlags.DontSave };
        particleSystem.SimulatesItself = false;
        vertices.Capacity = Math.Max(vertices.Capacity, particleSystem.MaxParticles * 4);
    }

    protected override void Update()
    {
        if (!particleSystem.IsLive()) return;
        particleSystem.Simulate(Time.UnscaledDeltaTime);
        Rebuild();
    }

    /// <summary>One quad per live particle, at its place in this graphic's space.</summary>
    public void Rebuild()
    {
        vertices.Clear();
        if (!particleSystem.IsLive()) return;
        var rect = RectTransform;
        var tint = Color;
        // Particle sizes are world units, like their positions; the graphic's space may be scaled (a world canvas).
        float scale = MathF.Abs(rect.LossyScale.X);
        float toLocal = scale > 1e-6f ? 1f / scale : 1f;
        var list = particleSystem.Particles;
        for (int i = 0; i < list.Length; i++)
        {
            var p = list[i];
            var local = rect.InverseTransformPoint(p.Position);
            float h = p.Size * 0.5f * sizeScale * toLocal;
            UiQuads.Add(vertices, new Vector3(local.X, local.Y, 0f), h, h, 0f, p.Color * tint);
        }
    }
}
