using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// Sprays small camera-facing squares from the object, upwards (+Y local) within a cone. The
/// simulation runs in the engine on game time, so it behaves the same with or without a window;
/// the renderer only reads <see cref="Particles"/>. Storage is a fixed ring of
/// <see cref="MaxParticles"/>: no allocation once running.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] buffer = Array.Empty<Particle>();
    private int count;
    private float emitDebt;
    private uint sequence;

    /// <summary>Whether particles are emitted over time at <see cref="RateOverTime"/>.</summary>
    public bool Emitting { get; set; } = true;
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public float Lifetime { get; set; } = 1f;
    public float StartSpeed { get; set; } = 2f;
    public float StartSize { get; set; } = 0.15f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Size at the end of life as a fraction of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;
    /// <summary>Fades the colour's alpha to zero over the lifetime.</summary>
    public bool FadeOut { get; set; } = true;
    /// <summary>Acceleration in world units per second squared (e.g. [0, -9.81, 0]).</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Half-angle of the emission cone around the object's up, in degrees.</summary>
    public float SpreadAngle { get; set; } = 25f;
    /// <summary>Relative spread of the start speed (0.2 = ±20 %).</summary>
    public float SpeedVariation { get; set; } = 0.2f;
    public int MaxParticles { get; set; } = 200;

    /// <summary>The particles' material; a hidden shader keeps them out of the 3D picture (a UI copy draws them).</summary>
    public Material? Material { get; set; }

    /// <summary>Whether the emitter simulates by itself each frame; off when something else steps it (a UI copy).</summary>
    public bool SimulatesItself { get; set; } = true;

    public int ParticleCount => count;

    /// <summary>The live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> Particles => buffer.AsSpan(0, count);

    internal override void OnActiveChangedInternal(bool active)
    {
        RenderRegistry.Join(this, RenderRegistry.Of(this).emitters, active);
        if (!active) Clear();
    }

    internal override void OnDetachedInternal() { if (OwnerOrNull != null) RenderRegistry.Join(this, RenderRegistry.Of(this).emitters, false); }

    protected internal override void OnCloned(Component original)
    {
        buffer = Array.Empty<Particle>();
        count = 0;
        emitDebt = 0;
        sequence = 0;
    }

    public void Clear() { count = 0; emitDebt = 0; }

    /// <summary>Emits <paramref name="n"/> particles now (beyond the limit the oldest make room).</summary>
    public void Emit(int n)
    {
        if (n <= 0 || MaxParticles <= 0) return;
        EnsureCapacity();
        var t = Transform;
        var origin = t.Position;
        var rot = t.Rotation;
        for (int i = 0; i < n; i++)
        {
            if (count == buffer.Length) DropOldest();
            ref var p = ref buffer[count++];
            p.Position = origin;
            p.Velocity = Vector3.Transform(NextDirection(), rot) * StartSpeed * (1f + SpeedVariation * (NextUnit() * 2f - 1f));
            p.Age = 0;
            p.Lifetime = MathF.Max(0.01f, Lifetime);
            p.Size = StartSize;
            p.Color = StartColor;
        }
    }

    /// <summary>Advances every particle by <paramref name="dt"/> game seconds and emits over time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var g = Gravity;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var p = buffer[r];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            float life = p.Life01;
            p.Size = StartSize * (1f + (EndSizeFactor - 1f) * life);
            p.Color = FadeOut ? StartColor with { A = StartColor.A * (1f - life) } : StartColor;
            buffer[w++] = p;
        }
        count = w;
        if (Emitting && RateOverTime > 0)
        {
            emitDebt += RateOverTime * dt;
            int n = (int)emitDebt;
            emitDebt -= n;
            if (n > 0) Emit(n);
        }
    }

    private void EnsureCapacity()
    {
        if (buffer.Length == MaxParticles) return;
        var next = new Particle[MaxParticles];
        count = Math.Min(count, MaxParticles);
        Array.Copy(buffer, 0, next, 0, count);
        buffer = next;
    }

    private void DropOldest()
    {
        Array.Copy(buffer, 1, buffer, 0, count - 1);
        count--;
    }

    // A low-discrepancy sequence spreads the sprays evenly and repeats run to run.
    private float NextUnit()
    {
        sequence++;
        return (float)(sequence * 0.6180339887498949 % 1.0);
    }

    private Vector3 NextDirection()
    {
        sequence++;
        float u = (float)(sequence * 0.7548776662466927 % 1.0);
        float v = (float)(sequence * 0.5698402909980532 % 1.0);
        float cosMax = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * Mathf.Deg2Rad);
        float cos = 1f - u * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = v * MathF.Tau;
        return new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
    }
}
