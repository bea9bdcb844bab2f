namespace Kolvex.Desktop;

/// <summary>How the 3D part of the picture is sized against the window.</summary>
public enum RenderQuality
{
    /// <summary>Drawn at the window's own size.</summary>
    Full,
    /// <summary>Drawn smaller when the frame would not keep its rate, and back up to full size when there is room.</summary>
    Dynamic,
}

/// <summary>
/// Picks the share of the window's width and height the 3D pass is drawn at. A software renderer's cost is mostly
/// pixel fill, so a smaller 3D picture, scaled up under a full-size UI, can hold the frame rate on a large window;
/// but scaling up costs a filtered pass over the whole window, so a smaller picture is not always cheaper. In the
/// dynamic mode it watches what drawing costs, a short window of frames at a time: over the budget it steps down
/// (by as much as the overrun says, at least one step) and keeps the step only if the next window shows it
/// helped, else it goes back and leaves that size alone for a while; well under the budget, when even one step
/// up is foreseen to fit, it steps up again. Sizes move in whole steps, so the target behind them is remade only
/// when the size really changes.
/// </summary>
public sealed class SceneResolution
{
    public const float Lowest = 0.5f, Step = 0.05f;
    private const int Window = 15;
    /// <summary>
    /// Windows (of <see cref="Window"/> frames) a measured size's cost is trusted for: about ten seconds at 60 fps,
    /// doubled each time a step down to that size turned out not to help (up to sixteen times), so a machine where
    /// smaller is never cheaper pays for a try seldom.
    /// </summary>
    private const int Remembered = 40, MostDoublings = 4;
    private static readonly int Sizes = (int)MathF.Round((1f - Lowest) / Step) + 1;

    private readonly double[] samples = new double[Window];
    private readonly double[] sorted = new double[Window];
    // What each size cost when last drawn at, and in which window.
    private readonly double[] costAt = new double[Sizes];
    private readonly long[] seenAt = new long[Sizes];
    private readonly int[] failedAt = new int[Sizes];
    private int count, settle;
    private long windows;
    // A step down being tried: the size it came from and what that cost.
    private float triedFrom;
    private double costBefore;
    private RenderQuality quality;

    /// <summary>Full or dynamic; back to full size at once when set to full.</summary>
    public RenderQuality Quality
    {
        get => quality;
        set
        {
            quality = value;
            if (value == RenderQuality.Full) Scale = 1f;
            count = 0;
            triedFrom = 0;
            Array.Clear(seenAt);
            Array.Clear(failedAt);
        }
    }

    /// <summary>The share of the window's size per axis the 3D pass is drawn at now (1: full size).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Milliseconds one frame may take (60 frames a second).</summary>
    public double FrameBudgetMs { get; set; } = 1000.0 / 60.0;

    /// <summary>The share of a frame the drawing may take; the rest is for the simulation and showing the picture.</summary>
    public double DrawShare { get; set; } = 0.8;

    /// <summary>Times the scale went down and up since start, for the figures.</summary>
    public int Lowered { get; private set; }
    public int Raised { get; private set; }

    /// <summary>Told what drawing one frame cost, in milliseconds; may change <see cref="Scale"/> for the next.</summary>
    public void Tell(double drawMs)
    {
        if (quality != RenderQuality.Dynamic || !double.IsFinite(drawMs) || drawMs < 0) return;
        samples[count++] = drawMs;
        if (count < Window) return;
        count = 0;
        windows++;
        // The frames just after a change pay for the new target: they judge nothing.
        if (settle > 0) { settle--; return; }
        Array.Copy(samples, sorted, Window);
        Array.Sort(sorted);
        // Nearly the slowest of the window, so the odd slow frame counts and a single spike does not.
        double cost = sorted[Window * 9 / 10];
        int here = Index(Scale);
        costAt[here] = cost;
        seenAt[here] = windows;
        double budget = FrameBudgetMs * DrawShare;

        if (triedFrom > 0)
        {
            // A step down that did not make drawing cheaper goes back.
            float from = triedFrom;
            triedFrom = 0;
            if (cost >= costBefore * 0.97)
            {
                failedAt[here] = Math.Min(MostDoublings, failedAt[here] + 1);
                Set(from);
                Raised++;
                return;
            }
            failedAt[here] = 0;
        }
        if (cost > budget && Scale > Lowest)
        {
            // Fill goes with the area; not all the cost is fill, so this undershoots a little, never overshoots.
            float down = Math.Max(Lowest, Math.Min(Scale - Step, Quantize(Scale * Math.Sqrt(budget * 0.95 / cost))));
            // Known lately not to be cheaper: stay.
            if (Known(down, out double there) && there >= cost * 0.97) return;
            triedFrom = Scale;
            costBefore = cost;
            Set(down);
            Lowered++;
        }
        else if (Scale < 1f && cost < budget * 0.8)
        {
            float up = Math.Min(1f, Scale + Step);
            double foreseen = Known(up, out double there) ? there : cost * (up * up) / (Scale * Scale);
            if (foreseen < budget * 0.9)
            {
                Set(up);
                Raised++;
            }
        }
    }

    private bool Known(float scale, out double cost)
    {
        int i = Index(scale);
        cost = costAt[i];
        return seenAt[i] > 0 && windows - seenAt[i] <= (long)Remembered << failedAt[i];
    }

    private static int Index(float scale) => Math.Clamp((int)MathF.Round((scale - Lowest) / Step), 0, Sizes - 1);

    private void Set(float scale)
    {
        // Whole steps, so repeated steps never drift off them.
        Scale = Math.Clamp(MathF.Round(scale / Step) * Step, Lowest, 1f);
        settle = 1;
    }

    // Down to a whole step.
    private static float Quantize(double scale) => (float)(Math.Floor(scale / Step + 1e-4) * Step);

    /// <summary>The size of the 3D picture for a window of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public (int Width, int Height) SizeFor(int width, int height)
        => (Math.Max(1, (int)MathF.Round(width * Scale)), Math.Max(1, (int)MathF.Round(height * Scale)));
}
