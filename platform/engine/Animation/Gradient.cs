namespace Kolvex.Engine;

/// <summary>
/// A colour ramp over 0..1 built from colour keys (RGB) and alpha keys, blended or in solid bands.
/// Without colour keys the colour is white; without alpha keys the alpha is 1.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    private GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys, GradientMode mode = GradientMode.Blend)
    {
        SetKeys(colorKeys, alphaKeys);
        Mode = mode;
    }

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    /// <summary>A copy of the colour keys in time order; assigning sorts a copy.</summary>
    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])colorKeys.Clone();
        set => colorKeys = Sorted(value ?? [], static k => k.Time);
    }

    /// <summary>A copy of the alpha keys in time order; assigning sorts a copy.</summary>
    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])alphaKeys.Clone();
        set => alphaKeys = Sorted(value ?? [], static k => k.Time);
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        ColorKeys = colors;
        AlphaKeys = alphas;
    }

    /// <summary>A two-key blend from <paramref name="from"/> to <paramref name="to"/> (colour and alpha).</summary>
    public static Gradient Between(Color from, Color to)
        => new([new(from, 0f), new(to, 1f)], [new(from.A, 0f), new(to.A, 1f)]);

    /// <summary>The colour at <paramref name="time"/> (clamped to the keys). Does not allocate.</summary>
    public Color Evaluate(float time)
    {
        float r = 1f, g = 1f, b = 1f, a = 1f;
        var ck = colorKeys;
        if (ck.Length > 0)
        {
            int hi = UpperKey(ck.Length, ck, time);
            Color c0 = ck[hi > 0 ? hi - 1 : 0].Color, c1 = ck[hi].Color;
            float f = hi == 0 ? 1f : Factor(ck[hi - 1].Time, ck[hi].Time, time);
            r = c0.R + (c1.R - c0.R) * f;
            g = c0.G + (c1.G - c0.G) * f;
            b = c0.B + (c1.B - c0.B) * f;
        }
        var ak = alphaKeys;
        if (ak.Length > 0)
        {
            int hi = UpperKey(ak.Length, ak, time);
            float a0 = ak[hi > 0 ? hi - 1 : 0].Alpha, a1 = ak[hi].Alpha;
            float f = hi == 0 ? 1f : Factor(ak[hi - 1].Time, ak[hi].Time, time);
            a = a0 + (a1 - a0) * f;
        }
        return new Color(r, g, b, a);
    }

    // Index of the first key at or after the time (the last key past the end).
    private static int UpperKey(int count, GradientColorKey[] k, float time)
    {
        int i = 0;
        while (i < count - 1 && k[i].Time < time) i++;
        return i;
    }

    private static int UpperKey(int count, GradientAlphaKey[] k, float time)
    {
        int i = 0;
        while (i < count - 1 && k[i].Time < time) i++;
        return i;
    }

    // Blend factor from the earlier to the later key. Past the last key both are the same key, so any
    // factor gives its value. In Fixed mode a band takes the value of the key that ends it.
    private float Factor(float t0, float t1, float time)
    {
        if (Mode == GradientMode.Fixed || time >= t1 || t1 <= t0) return 1f;
        return (time - t0) / (t1 - t0);
    }

    /// <summary>A deep copy.</summary>
    public Gradient Clone() => new() { colorKeys = (GradientColorKey[])colorKeys.Clone(), alphaKeys = (GradientAlphaKey[])alphaKeys.Clone(), Mode = Mode };

    private static T[] Sorted<T>(T[] source, Func<T, float> timeOf)
    {
        var k = (T[])source.Clone();
        for (int i = 1; i < k.Length; i++)
        {
            var key = k[i];
            int j = i - 1;
            while (j >= 0 && timeOf(k[j]) > timeOf(key)) { k[j + 1] = k[j]; j--; }
            k[j + 1] = key;
        }
        return k;
    }
}
