/*
 * Checks particle emission, motion, ageing and the particle limit by running an emitter on a
 * headless host for set amounts of time. The Emitter helper configures the component before the
 * first step, so no particle is born with default settings.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Engine.Tests.Rendering;

public sealed class ParticleEmitterTests
{
    private static ParticleEmitter Emitter(Action<ParticleEmitter> setup)
    {
        var e = new SceneObject("Sparks").AddComponent<ParticleEmitter>();
        setup(e);
        return e;
    }

    [Fact]
    public void Emitted_particles_rise_fall_under_gravity_and_die_after_their_lifetime()
    {
        var host = new HeadlessHost();
        // Automatic emission is off, so the count comes from Emit alone. Without spread or speed
        // variation the particles go straight up, and after 0.2 s the height is about 4 × 0.2 − 5
        // × 0.04 = 0.6.
        var e = Emitter(p => { p.Emitting = false; p.Lifetime = 1f; p.StartSpeed = 4f; p.SpreadAngle = 0; p.SpeedVariation = 0; p.Gravity = new Vector3(0, -10, 0); });
        e.Emit(5);
        Assert.Equal(5, e.ParticleCount);
        host.StepSeconds(0.2);
        float y = e.Particles[0].Position.Y;
        Assert.True(y > 0.4f, $"after 0.2 s a particle thrown up at 4 m/s should be well above its start, is at {y}");
        Assert.True(e.Particles[0].Velocity.Y < 4f);
        Assert.True(e.Particles[0].Color.A < 1f, "fades while it lives");
        // Brings the total to 1.1 s, just past the lifetime of 1 s.
        host.StepSeconds(0.9);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Rate_over_time_emits_on_game_time_and_the_limit_keeps_the_newest()
    {
        var host = new HeadlessHost();
        var e = Emitter(p => { p.RateOverTime = 20; p.Lifetime = 10; p.MaxParticles = 15; });
        host.StepSeconds(0.5);
        Assert.InRange(e.ParticleCount, 9, 11);
        host.StepSeconds(1);
        // 1.5 s at 20 a second makes about 30 particles, twice the limit. The newest 15 cover some
        // 0.75 s, hence the age limit below; a lifetime of 10 s rules out natural deaths.
        Assert.Equal(15, e.ParticleCount);
        var ages = e.Particles.ToArray().Select(p => p.Age).ToArray();
        Assert.True(ages.Max() < 1.0f, "the oldest made room for new ones");

        // With time scaled to zero, the host still steps but nothing may be emitted or moved.
        Time.TimeScale = 0;
        int before = e.ParticleCount;
        var pos = e.Particles[0].Position;
        host.StepSeconds(1);
        Assert.Equal(before, e.ParticleCount);
        Assert.Equal(pos, e.Particles[0].Position);
        Time.TimeScale = 1;
    }

    [Fact]
    public void Deactivating_clears_the_particles_and_a_running_emitter_does_not_allocate()
    {
        var host = new HeadlessHost();
        var e = Emitter(p => { p.RateOverTime = 60; p.Lifetime = 0.5f; });
        // Running for twice the lifetime first lets the count settle near 60 × 0.5 = 30, so
        // one-off growth is not measured.
        host.StepSeconds(1);
        // Counts this thread's allocations, so tests running beside it do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 4096, $"steady emission allocated {allocated} bytes");
        e.SceneObject.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
    }
}
