/*
 * Tests particle graphics that build their quads as canvas meshes. UiSimpleParticle moves quads
 * between given points, UiParticle emits them by rate and burst, and UIParticleSystem draws a
 * scene ParticleEmitter inside the canvas and takes over its stepping. Objects are made inactive,
 * given their components and settings, and then activated, so that the settings are in place
 * before anything runs.
 */
using System.Numerics;
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Particles;

public class SimpleAndSystemParticleTests
{
    /// <summary>
    /// Both anchors sit at the parent's centre, so SizeDelta is the object's actual size. It is
    /// returned inactive, and the caller activates it when set up.
    /// </summary>
    private static SceneObject UiObject(string name, Vector2 size)
    {
        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        var o = new SceneObject(name, canvas.Transform, ui: true);
        o.SetActive(false);
        var r = (RectTransform)o.Transform;
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
        r.SizeDelta = size;
        return o;
    }

    /// <summary>
    /// Each quad owns four vertices in a row, so quad 1 uses 4 to 7; their mean is its centre.
    /// </summary>
    private static Vector3 Centre(MeshGraphic g, int quad)
    {
        var v = g.Vertices;
        return (v[quad * 4].Position + v[quad * 4 + 1].Position + v[quad * 4 + 2].Position + v[quad * 4 + 3].Position) / 4f;
    }

    [Fact]
    public void A_simple_quad_travels_from_its_start_to_its_end_and_dies_with_its_events()
    {
        var host = new HeadlessHost();
        var o = UiObject("Trail", new Vector2(100, 100));
        var g = o.AddComponent<UiSimpleParticle>();
        o.SetActive(true);
        int stops = 0, finished = 0;
        g.OnQuadStop.AddListener(() => stops++);
        g.OnParticleStop.AddListener(() => finished++);
        g.Add(new Vector3(-40, 0, 0), new Vector3(40, 20, 0), Color.White);
        host.StepSeconds(0.5);
        // Halfway between (-40, 0) and (40, 20) is (0, 10). By 1.1 seconds the quad's life is
        // over.
        var mid = Centre(g, 0);
        Assert.InRange(mid.X, -4f, 4f);
        Assert.InRange(mid.Y, 8f, 12f);
        host.StepSeconds(0.6);
        Assert.Empty(g.quads);
        Assert.Equal((1, 1), (stops, finished));
    }

    [Fact]
    public void Simple_particles_stream_out_across_the_border_by_rate_and_burst()
    {
        var host = new HeadlessHost();
        var o = UiObject("Glow", new Vector2(200, 100));
        var p = o.AddComponent<UiParticle>();
        // With no steady rate, the burst at 0.5 seconds is the only source of quads.
        p.rateOverTime = 0f;
        p.emitFrom = UiParticleEmitFrom.Eadge;
        // Equal limits leave no spread in lifetime, and five seconds outlasts the checks.
        p.startLife = new Vector2(5, 5);
        p.bursts.Add(new UiParticleBurst(0.5f, 2.2f, 2.2f));
        o.SetActive(true);
        host.StepSeconds(0.4);
        Assert.Empty(p.quads);
        host.StepSeconds(0.2);
        // A burst count of 2.2 comes out as three quads.
        Assert.Equal(3, p.quads.Count);
        // The rect reaches 100 by 50 from its centre, so births lie on a 50 by 25 outline; a quad
        // born at x = 50 heads for 150.
        foreach (var q in p.quads)
        {
            // Born at half the outline, heading to one and a half times it.
            Assert.True(MathF.Abs(q.start.X) >= 49.9f || MathF.Abs(q.start.Y) >= 24.9f, $"{q.start}");
            Assert.Equal(q.start * 3f, q.end);
        }
        p.Stop(clearAll: true);
        Assert.Empty(p.quads);
    }

    [Fact]
    public void A_particle_system_drawn_in_the_ui_is_hidden_from_the_scene_and_stepped_on_unscaled_time()
    {
        var host = new HeadlessHost();
        var o = UiObject("Sparkle", new Vector2(100, 100));
        var emitter = o.AddComponent<ParticleEmitter>();
        // With its own emission off, the only particles are those from the explicit Emit calls.
        emitter.Emitting = false;
        emitter.StartSize = 10f;
        emitter.Lifetime = 1f;
        var ui = o.AddComponent<UIParticleSystem>();
        o.SetActive(true);
        host.Step();
        Assert.True(emitter.Material!.IsHidden);
        Assert.Equal(Shader.UiHiddenName, emitter.Material.ShaderName);
        // The graphic steps the emitter instead; if both did, particles would age twice as fast.
        Assert.False(emitter.SimulatesItself);

        emitter.Emit(5);
        // Scaled time stands still here, so particles that rise and later expire must be running
        // on unscaled time.
        Time.TimeScale = 0f;
        host.StepSeconds(0.5);
        Time.TimeScale = 1f;
        Assert.Equal(5, emitter.ParticleCount);
        Assert.Equal(20, ui.Vertices.Count);
        // The particles rise from the graphic's centre.
        Assert.True(Centre(ui, 0).Y > 0.5f);
        // 1.1 seconds exceeds the one-second lifetime, and the mesh must empty along with the
        // emitter.
        host.StepSeconds(0.6);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.Empty(ui.Vertices);

        // On a canvas scaled down (a canvas in the world), sizes are turned into its units like positions.
        o.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        emitter.Emit(1);
        host.Step();
        var v = ui.Vertices;
        // Vertices 0 and 2 are opposite corners, so their x difference is the width: size 10
        // divided by the scale of 0.01 gives 1000 local units.
        Assert.Equal(1000f, v[2].Position.X - v[0].Position.X, 1);
    }
}
