/*
 * Keeps a label in step with a stored currency value and animates the difference. Add starts one
 * routine per active counter; the routine splits the amount into particles through Prepare and
 * hands each to the renderer through EmitParticle. The renderer's events then lead back: each dead
 * particle raises the label by one step in OnParticleArrived, and Finished sets it to the stored
 * value. The store must therefore be updated before Add or Remove is called. Counters join the
 * per-currency list in OnEnable and leave it in OnDisable.
 */
using System.Globalization;
using System.Numerics;
using Kolvex;
using Kolvex.Engine;

namespace Infrastructure;

/// <summary>
/// A HUD counter of one currency. A grant flies particles from where it came from into the counter, and the
/// label steps up as each one lands; a spend shows at once. <typeparamref name="T"/> is the concrete counter,
/// so every currency keeps its own list of counters, click-sound rhythm and number format.
/// </summary>
public abstract class UiResourcePresenter<T> : Base where T : UiResourcePresenter<T>
{
    public SourceType source;
    public Text? text;
    public Vector2 textShakeRange = new(0.1f, 0.5f);
    public Image? icon;
    public Vector2 iconShakeRange = new(0.1f, 0.5f);
    public MinMaxCurve startLifetime = 2f;
    public MinMaxCurve startSpeed = 50f;
    public int maxParticles = 20;
    /// <summary>
    /// Particles per real second; it counts only with burst off and a value above 0.1, otherwise
    /// the whole grant leaves at once.
    /// </summary>
    public float rateOverTime;
    public bool burst = true;
    public EmitFrom emitFrom = EmitFrom.Volume;
    public AudioClip? particleSound;
    public AudioClip? finishedSound;
    public UiParticleRenderer? particleRenderer;

    private Canvas? canvas;
    private float shakeTime;
    private float currentValue;
    /// <summary>
    /// What one landing particle adds to the label. Prepare overwrites it, so particles still
    /// flying from an earlier grant land with the newest step.
    /// </summary>
    private float currentStepValue = 1f;
    private Action? onParticleDead;
    private Action? onFinished;
    /// <summary>
    /// The renderer actually subscribed to. The public field may be reassigned while the counter is
    /// enabled, and OnDisable must unsubscribe from the old one.
    /// </summary>
    private UiParticleRenderer? listenedRenderer;
    private readonly Action particleArrived;
    private readonly Action particlesFinished;

    // Per world and per currency (each T has its own).
    private sealed class State
    {
        public readonly List<T> all = new();
        public int soundCounter;
        public Func<float, string> convertFunction = DefaultConvert;
    }

    /// <summary>
    /// Static calls use the current world's state, while Mine uses the world that owns this object,
    /// so a counter registers, formats and leaves in its own world whichever one is current.
    /// </summary>
    private static State S => World.Current.Services.Get<State>();
    private State Mine => SceneObject.World.Services.Get<State>();

    protected UiResourcePresenter()
    {
        particleArrived = OnParticleArrived;
        particlesFinished = Finished;
    }

    /// <summary>The enabled counters of this currency.</summary>
    public static IReadOnlyList<T> All => S.all;

    /// <summary>The stored value this counter shows.</summary>
    public abstract float Value { get; }

    /// <summary>The number on the label now (it lags behind <see cref="Value"/> while particles fly).</summary>
    public float CurrentValue => currentValue;

    public Canvas? Canvas => canvas;

    public event Action OnParticleDead
    {
        add => Subscribe(ref onParticleDead, value, true);
        remove => Subscribe(ref onParticleDead, value, false);
    }

    public event Action OnFinished
    {
        add => Subscribe(ref onFinished, value, true);
        remove => Subscribe(ref onFinished, value, false);
    }

    /// <summary>
    /// Swaps in the new delegate only if the field still holds the one it was built from, and
    /// retries otherwise, so simultaneous subscriptions don't lose each other.
    /// </summary>
    private static void Subscribe(ref Action? field, Action value, bool add)
    {
        Action? seen, next;
        do
        {
            seen = field;
            next = add ? (Action?)Delegate.Combine(seen, value) : (Action?)Delegate.Remove(seen, value);
        } while (Interlocked.CompareExchange(ref field, next, seen) != seen);
    }

    private static string DefaultConvert(float value) => MathF.Round(value, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>Replaces the number format of every counter of this currency.</summary>
    public static void SetConvertFunction(Func<float, string>? function)
    {
        var state = S;
        // Null brings back the default format, whole numbers rounded half to even: 2.5 shows as 2
        // and 3.5 as 4.
        state.convertFunction = function ?? DefaultConvert;
        for (int i = 0; i < state.all.Count; i++) state.all[i].Refresh();
    }


    /// <summary>Animates a grant of <paramref name="amount"/> (already stored) from <paramref name="startTransform"/> on every counter.</summary>
    public static void Add(Transform? startTransform, int amount)
    {
        if (amount < 1) return;
        // Copy first: a routine's first step may disable a counter and change the list.
        var counters = S.all.ToArray();
        // The kind of start decides the path: a UI rectangle is converted between transforms,
        // while a world object, or null, goes through the main camera.
        var uiStart = startTransform as RectTransform;
        foreach (var presenter in counters)
        {
            if (!presenter || !presenter.Enabled || !presenter.SceneObject.ActiveInHierarchy) continue;
            if (uiStart != null) presenter.StartRoutine(presenter.EmitFromUi(uiStart, amount));
            else presenter.StartRoutine(presenter.EmitFromWorld(startTransform, amount));
        }
    }

    /// <summary>A spend: every counter of this currency shows its stored value at once.</summary>
    public static void Remove(int amount)
    {
        for (int i = 0; i < S.all.Count; i++)
        {
            var p = S.all[i];
            // The label comes from the store and not from the amount, so the spend must already be
            // stored.
            p.currentValue = p.Value;
            p.Refresh();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var all = Mine.all;
        // A second entry would make Add animate the same grant twice on this counter.
        if (!all.Contains((T)this)) all.Add((T)this);
        // Changes made while the counter was disabled show at once, without animation.
        currentValue = Value;
        Refresh();
        if (particleRenderer != null)
        {
            listenedRenderer = particleRenderer;
            particleRenderer.OnParticleDead.AddListener(particleArrived);
            particleRenderer.OnFinished.AddListener(particlesFinished);
        }
    }

    protected override void OnDisable()
    {
        Mine.all.Remove((T)this);
        if (listenedRenderer != null)
        {
            listenedRenderer.OnParticleDead.RemoveListener(particleArrived);
            listenedRenderer.OnFinished.RemoveListener(particlesFinished);
            listenedRenderer = null;
        }
        base.OnDisable();
    }

    protected override void Start()
    {
        canvas = GetComponentInParent<Canvas>(true);
        Refresh();
    }

    protected override void Update()
    {
        // Each landing sets 0.1 s of shaking, counted in unscaled time so it also ends while the
        // game is paused. Outside a shake the scale is set to one every frame, which overrides any
        // scale set elsewhere on the label or icon.
        if (shakeTime > 0f)
        {
            shakeTime -= Time.UnscaledDeltaTime;
            if (text != null) text.Transform.LocalScale = Shake(textShakeRange);
            if (icon != null) icon.Transform.LocalScale = Shake(iconShakeRange);
        }
        else
        {
            if (text != null) text.Transform.LocalScale = Vector3.One;
            if (icon != null) icon.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>
    /// X and Y of the range are the spreads of the two axes, not a minimum and maximum: (0.1, 0.5)
    /// gives a width of 0.9 to 1.1 and a height of 0.5 to 1.5.
    /// </summary>
    private static Vector3 Shake(Vector2 range)
        => new(1f + Rng.Range(-range.X, range.X), 1f + Rng.Range(-range.Y, range.Y), 0f);

    /// <summary>Writes the shown number into the label.</summary>
    public void Refresh()
    {
        // Reference test, not liveness: while a screen is being copied its label is not live yet, and must still be set.
        if (text is not null) text.Value = Mine.convertFunction(currentValue);
    }

    private System.Collections.IEnumerator EmitFromUi(RectTransform start, int amount)
    {
        // With no renderer nothing can land, so the label goes straight to the stored value and
        // the finished handlers still run.
        if (particleRenderer == null) { Finished(); yield break; }
        int count = Prepare(amount);
        var renderer = particleRenderer.RectTransform;
        var position = ToRendererLocal(renderer, start.TransformPoint(new Vector3(RectCentre(start), 0f)));
        // Half the size, because EmitParticle spreads to both sides of the centre.
        var spread = start.Rect.Size * 0.5f;
        for (int i = 0; i < count; i++)
        {
            EmitParticle(position, spread, i / (float)count);
            // A rate of 20 waits 0.05 real seconds between particles; without the wait the loop
            // emits them all in one frame.
            if (!burst && rateOverTime > 0.1f) yield return new WaitForSecondsRealtime(1f / rateOverTime);
        }
    }

    private System.Collections.IEnumerator EmitFromWorld(Transform? start, int amount)
    {
        if (particleRenderer == null) { Finished(); yield break; }
        int count = Prepare(amount);
        var renderer = particleRenderer.RectTransform;
        var extents = Vector3.One;
        var shape = start != null ? start.SceneObject.GetComponentInChildren<ShapeRenderer>() : null;
        // Half the shape's scaled size; the offset below halves it again. A size of 4 at scale 1
        // gives extents of 2 and births within 1 of the origin on each axis.
        if (shape != null) extents = Vector3.Abs(start!.LossyScale * shape.Size) * 0.5f;
        var origin = start != null ? start.Position : Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            var offset = new Vector3(Rng.Range(-extents.X, extents.X), Rng.Range(-extents.Y, extents.Y), Rng.Range(-extents.Z, extents.Z)) * 0.5f;
            var position = WorldToRendererLocal(renderer, origin + offset);
            EmitParticle(position, Vector2.One, i / (float)count);
            if (!burst && rateOverTime > 0.1f) yield return new WaitForSecondsRealtime(1f / rateOverTime);
        }
    }

    private int Prepare(int amount)
    {
        // With a maximum of 20, a grant of 50 flies 20 particles worth 2.5 each, and a grant of 5
        // flies 5 worth 1 each.
        currentStepValue = amount > maxParticles ? amount / (float)maxParticles : 1f;
        return Math.Min(amount, maxParticles);
    }

    private static Vector2 RectCentre(RectTransform rect) => rect.Rect.Center;

    private static Vector2 ToRendererLocal(RectTransform renderer, Vector3 world)
    {
        var local = renderer.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    private Vector2 WorldToRendererLocal(RectTransform renderer, Vector3 world)
    {
        var cam = Camera.Main;
        if (cam == null) return Vector2.Zero;
        var screen = cam.WorldToScreenPoint(world, Screen.Width, Screen.Height);
        // The canvas field is filled in Start, so the renderer's own canvas stands in until then.
        // Only a world-space canvas contributes a camera to the conversion.
        var rootCanvas = canvas ?? renderer.Canvas;
        IUiCamera? uiCamera = rootCanvas != null && rootCanvas.RenderMode == RenderMode.WorldSpace ? rootCanvas.WorldCamera : null;
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(renderer, new Vector2(screen.X, screen.Y), uiCamera, out var local)
            ? local
            : Vector2.Zero;
    }

    private void EmitParticle(Vector2 p, Vector2 spread, float t)
    {
        Vector2 q;
        var r = Rng.InsideUnitCircle;
        switch (emitFrom)
        {
            // The random point scales straight into the spread: (0.3, 0.4) with a spread of (50,
            // 20) is born (15, 8) from the start.
            case EmitFrom.Volume: q = p + spread * r; break;
            case EmitFrom.Eadge:
                // Dividing by the length pushes the point onto the rim: (0.3, 0.4) has length 0.5
                // and becomes (0.6, 0.8), so the same spread gives (30, 16). The test avoids
                // dividing by zero at the centre.
                float len = r.Length();
                q = p + spread * (len <= 0.00001f ? Vector2.Zero : r / len);
                break;
            default: q = Vector2.Zero; break;
        }
        // The curves are read at the particle's place in the grant, from 0 up to just below 1,
        // with separate random draws for speed and lifetime.
        float speed = startSpeed.Evaluate(t, Rng.Value);
        float lifetime = startLifetime.Evaluate(t, Rng.Value);
        var d = q - p;
        float dist = d.Length();
        // Particles head outward from the start point; one born exactly on it has no direction and
        // gets no velocity.
        var velocity = dist <= 0.00001f ? Vector2.Zero : d / dist * speed;
        particleRenderer!.Add(lifetime, 1f, 0f, Color.White, new Vector3(q, 0f), new Vector3(velocity, 0f), Vector3.Zero);
    }

    private void OnParticleArrived()
    {
        // Capped at the stored value, so overlapping grants or uneven steps can't show more than
        // the player has.
        currentValue = MathF.Min(currentValue + currentStepValue, Value);
        shakeTime = 0.1f;
        Refresh();
        var state = Mine;
        // Plays on the first of every three landings, counted over all counters of this currency,
        // with a slight random variation.
        if (state.soundCounter == 0) AudioManager.PlaySound(particleSound, Rng.Range(0.98f, 1.02f));
        state.soundCounter = (state.soundCounter + 1) % 3;
        BehaviourEx.SafeInvoke(onParticleDead);
    }

    private void Finished()
    {
        // Settles whatever the steps left over. It runs before the handlers, which therefore read
        // the final number.
        currentValue = Value;
        Refresh();
        AudioManager.PlaySound(finishedSound, 1f);
        BehaviourEx.SafeInvoke(onFinished);
    }
}
