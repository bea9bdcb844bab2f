/*
 * Decides when a particle is born and with which starting values, then hands it to a
 * UiParticleRenderer, which ages, moves and draws it. Play picks free or pulled flight through
 * endPoint and calls ResetAndPlay, which restarts the three watches and the burst index together.
 * While playing, Update checks the duration, the rate and the next burst, and calls Emit for what
 * is due. Emit picks a point in the shape and a direction, then evaluates the start values with
 * fresh random numbers.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Creates particles into a <see cref="UiParticleRenderer"/> by rate and by bursts, from a rectangle or a circle,
/// on unscaled time. <see cref="Play(Vector3)"/> pulls every particle to an end point (coins flying to a counter).
/// </summary>
public class UiParticleEmitter : Base
{
    public UiParticleRenderer? particleRenderer;
    public bool playOnStart = true;
    public float duration = 5f;
    public bool loop = true;
    public MinMaxCurve startLifetime = new(2f);
    public MinMaxGradient startColor = new(Color.White);
    public MinMaxCurve startSize = new(1f);
    public MinMaxCurve startRotation = new(0f);
    public MinMaxCurve startSpeed = new(50f);
    public float rateOverTime = 10f;
    public List<UiParticleBurst> bursts = new();
    public UiParticleEmitShape emitShape = UiParticleEmitShape.Rectangle;
    /// <summary>
    /// X and Y shift the shape in UI units, while Width and Height are shares of the emitter's
    /// size: a Width of 0.5 on 200 units spawns x from -50 to 50 around the shift.
    /// </summary>
    public Rect emitShapeRect = new(0, 0, 1, 1);
    /// <summary>
    /// X and Y shift the centre; Z scales the half size, so 1 on a 200 by 100 rectangle gives half
    /// axes of 100 and 50.
    /// </summary>
    public Vector3 emitShapeCircle = new(0, 0, 1);
    public UiParticleEmitFrom emitFrom = UiParticleEmitFrom.Volume;
    public UiParticleDirection overrideDirection = new();

    private RectTransform? rect;
    private bool playing;
    private Utils.StopWatch playWatch, rateWatch, burstWatch;
    private int burstIndex;
    /// <summary>
    /// W is a flag, 1 for pulled and 0 for free, so the origin stays usable as an end point.
    /// </summary>
    private Vector4 endPoint;

    /// <summary>Whether it emits. Setting true restarts the play; false stops without clearing.</summary>
    public bool IsPlaying
    {
        get => playing;
        set
        {
            if (value) ResetAndPlay();
            else playing = false;
        }
    }

    protected override void Start()
    {
        base.Start();
        rect = Transform as RectTransform;
        if (!particleRenderer) particleRenderer = GetComponentInChildren<UiParticleRenderer>(true);
        // Play() clears the end point, so one set by Play(end) before Start survives just when
        // playOnStart is off.
        if (playOnStart) Play();
    }

    /// <summary>Plays with free particles.</summary>
    public void Play()
    {
        endPoint = Vector4.Zero;
        ResetAndPlay();
    }

    /// <summary>Plays with particles pulled to <paramref name="end"/> (in the renderer's space).</summary>
    public void Play(Vector3 end)
    {
        endPoint = new Vector4(end, 1f);
        ResetAndPlay();
    }

    /// <summary>
    /// Leaves endPoint alone, so a loop or IsPlaying = true repeats the last kind of play.
    /// </summary>
    public void ResetAndPlay()
    {
        playWatch.Reset();
        burstWatch.Reset();
        // Far in the past, so the first rate particle comes at once.
        rateWatch.Reset(-99999f);
        burstIndex = 0;
        playing = true;
    }

    /// <summary>Stops emitting; with <paramref name="clearAll"/> the live particles vanish too (no events).</summary>
    public void Stop(bool clearAll = false)
    {
        playing = false;
        if (clearAll && particleRenderer.IsLive()) particleRenderer.Clear();
    }

    protected override void Update()
    {
        if (!playing) return;
        if (playWatch.UnscaledTimer > duration)
        {
            if (loop) ResetAndPlay();
            else playing = false;
        }

        var size = RectSize;
        // A rate of 0 or less gives interval 0, which the test below reads as no rate emission. A
        // rate of 10 emits one particle once more than 0.1 s has passed, and at most one per
        // frame.
        float interval = rateOverTime > 0f ? 1f / rateOverTime : 0f;
        if (interval > float.Epsilon && rateWatch.UnscaledTimer > interval)
        {
            Emit(size);
            rateWatch.Reset();
        }

        // Bursts are taken in list order, one per frame, so keep the list sorted by time: a late
        // entry holds back those after it.
        if (burstIndex < bursts.Count && burstWatch.UnscaledTimer >= bursts[burstIndex].time)
        {
            var burst = bursts[burstIndex];
            // Rounds up, with a small allowance for float error: 5.00005 gives 5 and 5.2 gives 6.
            int count = (int)MathF.Ceiling(Rng.Range(burst.minCount, burst.maxCount) - 1e-4f);
            for (int i = 0; i < count; i++) Emit(size);
            burstIndex++;
        }
    }

    private Vector2 RectSize => rect != null ? rect.Rect.Size : Vector2.Zero;

    /// <summary>Creates one particle in the shape of an emitter of size <paramref name="rectsize"/>.</summary>
    public void Emit(Vector2 rectsize)
    {
        if (!particleRenderer) return;
        float w = rectsize.X, h = rectsize.Y;
        float t = playWatch.UnscaledTimer;
        float speed = startSpeed.Evaluate(t, Rng.Value);

        Vector2 q, o;
        if (emitShape == UiParticleEmitShape.Rectangle)
        {
            o = new Vector2(emitShapeRect.X, emitShapeRect.Y);
            float rw = w * emitShapeRect.Width, rh = h * emitShapeRect.Height;
            q = emitFrom == UiParticleEmitFrom.Volume
                ? new Vector2(Rng.Range(-rw * 0.5f, rw * 0.5f), Rng.Range(-rh * 0.5f, rh * 0.5f))
                : MathEx.RandomOnRectEdge(rw, rh);
        }
        else
        {
            o = new Vector2(emitShapeCircle.X, emitShapeCircle.Y);
            float s = emitShapeCircle.Z * 0.5f;
            var point = Rng.InsideUnitCircle;
            if (emitFrom == UiParticleEmitFrom.Eadge)
                point = point.LengthSquared() > 0f ? Vector2.Normalize(point) : Vector2.Zero;
            q = point * new Vector2(w * s, h * s);
        }

        var direction = overrideDirection.active
            ? new Vector2(overrideDirection.x.Evaluate(t, Rng.Value), overrideDirection.y.Evaluate(t, Rng.Value))
            : q - o;
        // A near-zero vector becomes zero, as normalizing it could give NaN; such a particle gets
        // no start velocity.
        direction = direction.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(direction);

        float lifetime = startLifetime.Evaluate(t, Rng.Value);
        float size = startSize.Evaluate(t, Rng.Value);
        float rotation = startRotation.Evaluate(t, Rng.Value);
        var color = startColor.Evaluate(Rng.Value, Rng.Value);
        var at = new Vector3(q + o, 0f);
        var velocity = new Vector3(direction * speed, 0f);
        if (endPoint.W >= 0.5f)
            particleRenderer!.Add(lifetime, size, rotation, color, at, velocity, new Vector3(endPoint.X, endPoint.Y, endPoint.Z));
        else
            particleRenderer!.Add(lifetime, size, rotation, color, at, velocity);
    }
}
