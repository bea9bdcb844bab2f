/*
 * Writes a gradient colour to a graphic, reading the gradient at time divided by length. Awake
 * finds the graphic and may pick a random start, Start shows that first colour, and Update then
 * calls Advance to move time and Apply to write the result.
 */
using Kolvex.Engine;

namespace Kolvex;

/// <summary>Runs a UI graphic's colour along a gradient, once, looping or back and forth, on game time.</summary>
public class OldUIColorAnimation : Behaviour
{
    public enum CopyMode { All = 0, RGB = 1, A = 2 }

    public enum Wrap { PingPong = 0, Loop = 1, Once = 2 }

    public Graphic? graphic;
    public Gradient gradient = new();
    public CopyMode copyMode = CopyMode.All;
    public Wrap wrapMode = Wrap.PingPong;
    public float speed = 1f;
    public float length = 1f;
    public bool randomTime = true;

    private float time;
    private float timeAdvance = 1f;

    /// <summary>Where on the gradient the animation is, in seconds.</summary>
    public float CurrentTime => time;

    protected override void Awake()
    {
        graphic ??= GetComponent<Graphic>();
        // With Wrap.Once a random start also shortens the run.
        if (randomTime) time = Rng.Range(0f, length);
    }

    protected override void Start() => Apply();

    protected override void Update()
    {
        Advance(Time.DeltaTime);
        Apply();
    }

    /// <summary>Moves the animation on by <paramref name="dt"/> seconds of game time.</summary>
    public void Advance(float dt)
    {
        switch (wrapMode)
        {
            case Wrap.Once:
                if (time < length) time = Math.Clamp(time + speed * dt, 0f, length);
                break;
            case Wrap.Loop:
                time += speed * dt;
                // Overshoot is dropped, not carried: with length 1, 0.95 plus 0.1 restarts at 0.
                if (time > length) time = 0f;
                break;
            default:
                time = Math.Clamp(time + timeAdvance * speed * dt, 0f, length);
                // Clamping makes the ends exact, so the direction flips there: reaching length
                // sets -1, reaching 0 sets 1.
                if (time >= length || time <= 0f) timeAdvance = time >= length ? -1f : 1f;
                break;
        }
    }

    private void Apply()
    {
        // A length of 0 would divide by zero below.
        if (graphic == null || length <= 0f) return;
        var c = gradient.Evaluate(time / length);
        var g = graphic.Color;
        // RGB and A keep the graphic's other channels, so something else can drive them.
        graphic.Color = copyMode switch
        {
            CopyMode.RGB => new Color(c.R, c.G, c.B, g.A),
            CopyMode.A => new Color(g.R, g.G, g.B, c.A),
            _ => c,
        };
    }
}
