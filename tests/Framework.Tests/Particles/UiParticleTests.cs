/*
 * Runs UiParticleRenderer and UiParticleEmitter in a headless host and checks what they leave in
 * the particle list, the vertex list and the two events. Build sets up a canvas with one graphic.
 * The tests then step the host by frames or seconds and read the renderer, since emission and
 * ageing advance only with those steps. Tests of the renderer alone switch playOnStart off and
 * call Add themselves, so no emitted particle gets in the way. xUnit makes a new instance of the
 * class for each test case, so each has its own host.
 */
using System.Numerics;
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Particles;

public class UiParticleTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The object is inactive while the components are added and configured, so the settings are
    /// already in place when SetActive(true) brings them to life. Settings such as playOnStart
    /// would come too late after that. The size of 100 by 50 is what the sprite size test measures.
    /// </summary>
    private (UiParticleRenderer Renderer, UiParticleEmitter Emitter) Build(Action<UiParticleEmitter> configure)
    {
        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        var obj = new SceneObject("Coins", canvas.Transform, ui: true);
        obj.SetActive(false);
        ((RectTransform)obj.Transform).SizeDelta = new Vector2(100, 50);
        var renderer = obj.AddComponent<UiParticleRenderer>();
        var emitter = obj.AddComponent<UiParticleEmitter>();
        configure(emitter);
        obj.SetActive(true);
        return (renderer, emitter);
    }

    /// <summary>
    /// Each particle owns four vertices in a row, so quad 2 uses vertices 8 to 11. The mean of the
    /// four corners is the centre, however the quad is turned or scaled.
    /// </summary>
    private static Vector3 QuadCentre(UiParticleRenderer r, int quad)
    {
        var v = r.Vertices;
        return (v[quad * 4].Position + v[quad * 4 + 1].Position + v[quad * 4 + 2].Position + v[quad * 4 + 3].Position) / 4f;
    }

    [Fact]
    public void First_rate_particle_comes_at_once_then_at_most_one_per_frame()
    {
        var (renderer, _) = Build(e => { e.rateOverTime = 10f; e.startLifetime = 100f; });
        host.Step();
        Assert.Single(renderer.particles);
        // A gap of 0.1 s is 6 frames, or 7 when rounding makes the watch miss by a hair. Sixty
        // frames then add 10 or 8 particles to the first one, which gives the range of 9 to 11.
        host.StepSeconds(1.0);
        // The watch restarts at each emission, so at 60 frames a second the gap is a whole number of frames.
        Assert.InRange(renderer.particles.Count, 9, 11);

        // A rate of 1000 would owe about 16 particles a frame, so a count equal to the 30 frames
        // shows the limit of one per frame.
        var fast = Build(e => { e.rateOverTime = 1000f; e.startLifetime = 100f; }).Renderer;
        host.Step(30);
        Assert.Equal(30, fast.particles.Count);
    }

    /// <summary>
    /// Equal min and max take the chance out of the count. The second case shows that a fraction is
    /// rounded up: 2.2 gives 3 particles.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3f, 3f, 3)]
    [InlineData(0f, 2.2f, 2.2f, 3)]
    public void A_burst_emits_its_count_once_at_its_time(float time, float min, float max, int expected)
    {
        var (renderer, _) = Build(e =>
        {
            e.rateOverTime = 0f;
            e.startLifetime = 100f;
            e.bursts = new() { new UiParticleBurst(time, min, max) };
        });
        // Stops just short of the burst, at 0.45 s for a burst at 0.5 s, and the next 0.1 s
        // carries the clock past it. Math.Max keeps the time from going negative for a burst at 0.
        host.StepSeconds(Math.Max(0, time - 0.05f));
        if (time > 0) Assert.Empty(renderer.particles);
        host.StepSeconds(0.1);
        Assert.Equal(expected, renderer.particles.Count);
        // Loop is left at its default, which the looping test shows to be on. The count therefore
        // stays the same only while the default duration is longer than the time stepped here,
        // about 2.1 s in the second case.
        host.StepSeconds(2);
        Assert.Equal(expected, renderer.particles.Count);
    }

    [Fact]
    public void Without_loop_emission_ends_after_duration_and_live_particles_finish()
    {
        int dead = 0, finished = 0;
        var (renderer, emitter) = Build(e =>
        {
            e.loop = false;
            e.duration = 1f;
            e.rateOverTime = 10f;
            e.startLifetime = 0.5f;
        });
        renderer.OnParticleDead.AddListener(() => dead++);
        renderer.OnFinished.AddListener(() => finished++);

        // Just past the duration of 1 s: emission is over, but particles born in the last half
        // second are still alive.
        host.StepSeconds(1.1);
        Assert.False(emitter.IsPlaying);
        Assert.NotEmpty(renderer.particles);
        int live = renderer.particles.Count;
        // 0.6 s is longer than the lifetime of 0.5 s, so even the last particle emitted has died
        // by now.
        host.StepSeconds(0.6);
        Assert.Empty(renderer.particles);
        Assert.Equal(1, finished);
        // Ten a second for one second plus the one that comes at once makes about 11, with one
        // either way for frame rounding.
        Assert.InRange(dead, 10, 12);
        Assert.True(live > 0);
        Assert.Empty(renderer.Vertices);
    }

    [Fact]
    public void Looping_emitter_starts_over_after_its_duration()
    {
        var (renderer, emitter) = Build(e =>
        {
            e.duration = 1f;
            e.rateOverTime = 0f;
            e.startLifetime = 100f;
            e.bursts = new() { new UiParticleBurst(0.5f, 1, 1) };
        });
        // Bursts fall at 0.5, 1.5 and 2.5 s. The fourth would come at 3.5 s, after the end of this
        // step.
        host.StepSeconds(3.2);
        Assert.True(emitter.IsPlaying);
        Assert.Equal(3, renderer.particles.Count);
    }

    [Fact]
    public void Stop_with_clear_empties_at_once_without_events()
    {
        int events = 0;
        // The lifetime of 5 s outlasts the 1.5 s of the test, so no particle dies of age and an
        // event could only come from Stop.
        var (renderer, emitter) = Build(e => { e.rateOverTime = 20f; e.startLifetime = 5f; });
        renderer.OnParticleDead.AddListener(() => events++);
        renderer.OnFinished.AddListener(() => events++);
        host.StepSeconds(0.5);
        Assert.NotEmpty(renderer.particles);

        emitter.Stop(true);
        // Checked before any further frame, so Stop itself has to empty both lists. The second
        // stepped below would show an event that came late, or emission that went on.
        Assert.Empty(renderer.particles);
        Assert.Empty(renderer.Vertices);
        host.StepSeconds(1);
        Assert.Equal(0, events);
        Assert.Empty(renderer.particles);
    }

    [Fact]
    public void Pulled_particles_land_on_the_end_point_at_the_end_of_life()
    {
        var end = new Vector3(300, 200, 0);
        var (renderer, emitter) = Build(e =>
        {
            // The end point is handed over with Play, so the emitter must not start by itself
            // before that.
            e.playOnStart = false;
            e.rateOverTime = 0f;
            e.startSpeed = new MinMaxCurve(100f, 400f);
            e.startLifetime = 1f;
            e.bursts = new() { new UiParticleBurst(0, 5, 5) };
        });
        // The pull grows in a straight line from 0 at birth to 1 at the end of life, where it
        // outweighs the particle's own flight completely.
        renderer.destinationFactor = new MinMaxCurve(1f, AnimationCurve.Linear(0, 0, 1, 1));
        host.Step();
        emitter.Play(end);
        host.StepSeconds(0.5);
        Assert.Equal(5, renderer.particles.Count);
        Assert.All(renderer.particles, p => Assert.Equal(UiParticleRenderer.MovementMode.GotoEnd, p.movementMode));
        Assert.All(renderer.particles, p => Assert.Equal(end, p.endPoint));

        // At the very end of life every particle sits exactly on the end point, whatever its speed.
        for (int i = 0; i < renderer.particles.Count; i++)
        {
            // The lifetime is 1 s, so an age of 1 is its very end. Stepping that far would remove
            // the particles, so the age is set by hand, stored back into the list, and Rebuild
            // draws the quads without a frame passing.
            var p = renderer.particles[i];
            p.age = 1f;
            renderer.particles[i] = p;
        }
        renderer.Rebuild();
        for (int i = 0; i < 5; i++)
            Assert.True(Vector3.Distance(end, QuadCentre(renderer, i)) < 0.01f, $"quad {i} at {QuadCentre(renderer, i)}");
    }

    [Fact]
    public void Free_particles_fly_with_their_speed_and_gravity()
    {
        var (renderer, _) = Build(e => { e.playOnStart = false; });
        renderer.gravityOverLife = -5f; // 50 units per second downwards
        host.Step();
        renderer.Add(10f, 1f, 0f, Color.White, new Vector3(10, 0, 0), new Vector3(100, 0, 0));
        host.StepSeconds(1.0);
        var p = renderer.particles[0];
        // X starts at 10 and gains 100 in one second, so about 110. Y moves at a steady 50 a
        // second and reaches about -50; treated as an acceleration, the same number would give
        // only about -25. The margin of 2 covers a frame more or less.
        Assert.InRange(p.position.X, 108f, 112f);
        Assert.InRange(p.position.Y, -52f, -48f);
        var c = QuadCentre(renderer, 0);
        Assert.Equal(p.position.X, c.X, 3);
    }

    [Fact]
    public void Default_sprite_size_draws_quads_as_large_as_the_graphic()
    {
        var (renderer, _) = Build(e => { e.playOnStart = false; });
        host.Step();
        renderer.Color = new Color(1, 1, 1, 0.5f);
        renderer.Add(10f, 1f, 0f, Color.Red, Vector3.Zero, Vector3.Zero);
        host.Step();
        var v = renderer.Vertices;
        Assert.Equal(4, v.Count);
        // Vertices 0 and 2 are opposite corners, so their difference gives the full width and
        // height: size 1 times the 100 by 50 of the graphic.
        Assert.Equal(100f, v[2].Position.X - v[0].Position.X, 3);
        Assert.Equal(50f, v[2].Position.Y - v[0].Position.Y, 3);
        // The particle's colour is multiplied by the graphic's: red stays 255, and half alpha is
        // 127.5, stored as 128.
        Assert.Equal((255, 0, 0, 128), (v[0].R, v[0].G, v[0].B, v[0].A));
        Assert.Equal(new Vector2(0, 0), v[0].Uv);
        Assert.Equal(new Vector2(1, 1), v[2].Uv);
    }

    [Fact]
    public void Particles_age_on_unscaled_time_and_a_lifeless_one_dies_at_once()
    {
        var (renderer, _) = Build(e => { e.playOnStart = false; });
        host.Step();
        renderer.Add(1f, 1f, 0f, Color.White, Vector3.Zero, Vector3.Zero);
        renderer.Add(0f, 1f, 0f, Color.White, Vector3.Zero, Vector3.Zero);
        // With scaled time standing still, only unscaled time can age the particles. The value is
        // static, so the finally block puts it back even when an assertion fails.
        Time.TimeScale = 0f;
        try
        {
            // One frame is enough to remove the particle with lifetime 0, while the one with a
            // lifetime of 1 s stays until the next step.
            host.Step();
            Assert.Single(renderer.particles);
            host.StepSeconds(1.1);
            Assert.Empty(renderer.particles);
        }
        finally { Time.TimeScale = 1f; }
    }
}
