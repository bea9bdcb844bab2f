using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Emits simple particles that stream outwards across its graphic's border: each is born at a point of the
/// rectangle (inside it, or on its outline) scaled by <see cref="insideScale"/> and ends at the same point
/// scaled by <see cref="outsideScale"/>. Emits by rate and by bursts, on unscaled time, until stopped.
/// </summary>
public class UiParticle : UiSimpleParticle
{
    public bool playOnStart = true;
    public Gradient startColor = new();
    public UiParticleEmitFrom emitFrom = UiParticleEmitFrom.Volume;
    public Vector2 insideScale = new(0.5f, 0.5f);
    public Vector2 outsideScale = new(1.5f, 1.5f);
    public float rateOverTime = 10f;
    public List<UiParticleBurst> bursts = new();

    [NotCopied] public bool playing;
    private float playTime, sinceRate;
    private int burstIndex;

    public bool IsPlaying => playing;

    protected override void Start()
    {
        if (playOnStart) Play();
    }

    public void Play()
    {
        playTime = 0f;
        // The first rate particle comes at once.
        sinceRate = float.MaxValue;
        burstIndex = 0;
        playing = true;
    }

    public void Stop(bool clearAll = false)
    {
        playing = false;
        if (clearAll) Clear();
    }

    protected override void Update()
    {
        if (playing)
        {
            float dt = Time.UnscaledDeltaTime;
            playTime += dt;
            sinceRate = sinceRate >= float.MaxValue ? sinceRate : sinceRate + dt;
            float interval = rateOverTime > 0f ? 1f / rateOverTime : 0f;
            if (interval > float.Epsilon && sinceRate > interval)
            {
                Emit();
                sinceRate = 0f;
            }
            if (burstIndex < bursts.Count && playTime >= bursts[burstIndex].time)
            {
                var b = bursts[burstIndex++];
                int n = (int)MathF.Ceiling(Rng.Range(b.minCount, b.maxCount));
                for (int i = 0; i < n; i++) Emit();
            }
        }
        base.Update();
    }

    /// <summary>Adds one particle from a point of the rectangle outwards.</summary>
    public void Emit()
    {
        var size = RectTransform.Rect.Size;
        Vector2 q = emitFrom == UiParticleEmitFrom.Eadge
            ? MathEx.RandomOnRectEdge(size)
            : new Vector2(Rng.Range(-size.X * 0.5f, size.X * 0.5f), Rng.Range(-size.Y * 0.5f, size.Y * 0.5f));
        var from = new Vector3(q * insideScale, 0f);
        var to = new Vector3(q * outsideScale, 0f);
        Add(from, to, startColor.Evaluate(Rng.Value));
    }
}
