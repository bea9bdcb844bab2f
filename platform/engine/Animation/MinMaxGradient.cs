namespace Kolvex.Engine;

/// <summary>
/// A ranged colour: a colour, a random blend of two colours, a gradient over time, a random blend of two
/// gradients, or a random pick from one gradient. <see cref="Evaluate(float, float)"/> takes the time 0..1
/// and the blend factor (usually random, 0..1).
/// </summary>
public sealed class MinMaxGradient
{
    public MinMaxGradient() { }

    public MinMaxGradient(Color color)
    {
        Mode = MinMaxGradientMode.Color;
        ColorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        Mode = MinMaxGradientMode.TwoColors;
        ColorMin = min;
        ColorMax = max;
    }

    public MinMaxGradient(Gradient gradient)
    {
        Mode = MinMaxGradientMode.Gradient;
        GradientMax = gradient;
    }

    public MinMaxGradient(Gradient min, Gradient max)
    {
        Mode = MinMaxGradientMode.TwoGradients;
        GradientMin = min;
        GradientMax = max;
    }

    public MinMaxGradientMode Mode { get; set; } = MinMaxGradientMode.Color;
    public Color ColorMin { get; set; } = Color.White;
    public Color ColorMax { get; set; } = Color.White;
    /// <summary>The gradient of two gradients at blend 0; a missing gradient reads white.</summary>
    public Gradient? GradientMin { get; set; }
    /// <summary>The gradient of the gradient and random-colour modes, and of two gradients at blend 1.</summary>
    public Gradient? GradientMax { get; set; }

    /// <summary>The single colour (same as <see cref="ColorMax"/>).</summary>
    public Color Color { get => ColorMax; set => ColorMax = value; }

    /// <summary>The single gradient (same as <see cref="GradientMax"/>).</summary>
    public Gradient? Gradient { get => GradientMax; set => GradientMax = value; }

    public static implicit operator MinMaxGradient(Color color) => new(color);
    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);

    /// <summary>The colour at <paramref name="time"/> with blend factor <paramref name="lerp"/> (0 = min, 1 = max). Does not allocate.</summary>
    public Color Evaluate(float time, float lerp)
    {
        switch (Mode)
        {
            case MinMaxGradientMode.TwoColors:
                return LerpUnclamped(ColorMin, ColorMax, lerp);
            case MinMaxGradientMode.Gradient:
                return GradientMax?.Evaluate(time) ?? Color.White;
            case MinMaxGradientMode.TwoGradients:
                return LerpUnclamped(GradientMin?.Evaluate(time) ?? Color.White, GradientMax?.Evaluate(time) ?? Color.White, lerp);
            case MinMaxGradientMode.RandomColor:
                return GradientMax?.Evaluate(lerp) ?? Color.White;
            default:
                return ColorMax;
        }
    }

    /// <summary>The colour at <paramref name="time"/> at the top of the range (blend 1).</summary>
    public Color Evaluate(float time) => Evaluate(time, 1f);

    /// <summary>A deep copy (gradients included).</summary>
    public MinMaxGradient Clone() => new()
    {
        Mode = Mode, ColorMin = ColorMin, ColorMax = ColorMax,
        GradientMin = GradientMin?.Clone(), GradientMax = GradientMax?.Clone(),
    };

    private static Color LerpUnclamped(Color a, Color b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
