namespace Kolvex.Engine;

/// <summary>Smooth gradient noise.</summary>
public static class Noise
{
    private static readonly byte[] perm = BuildPermutation();

    // Unit gradients at eight even angles.
    private static readonly float[] gx = [1f, 0.70710677f, 0f, -0.70710677f, -1f, -0.70710677f, 0f, 0.70710677f];
    private static readonly float[] gy = [0f, 0.70710677f, 1f, 0.70710677f, 0f, -0.70710677f, -1f, -0.70710677f];

    /// <summary>
    /// Two-dimensional Perlin noise in 0..1: continuous, 0.5 at whole-number points, repeating every 256 units.
    /// Does not allocate.
    /// </summary>
    public static float Perlin(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int ix = (int)((long)fx & 255), iy = (int)((long)fy & 255);
        float dx = x - fx, dy = y - fy;

        float n00 = Dot(Hash(ix, iy), dx, dy);
        float n10 = Dot(Hash(ix + 1, iy), dx - 1f, dy);
        float n01 = Dot(Hash(ix, iy + 1), dx, dy - 1f);
        float n11 = Dot(Hash(ix + 1, iy + 1), dx - 1f, dy - 1f);

        float u = Fade(dx), v = Fade(dy);
        float nx0 = n00 + (n10 - n00) * u;
        float nx1 = n01 + (n11 - n01) * u;
        float n = nx0 + (nx1 - nx0) * v;
        // With unit gradients the sum stays within ±sqrt(1/2).
        return Mathf.Clamp01(0.5f + n * 0.70710677f);
    }

    private static int Hash(int x, int y) => perm[(perm[x & 255] + y) & 255] & 7;

    private static float Dot(int g, float x, float y) => gx[g] * x + gy[g] * y;

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    // A fixed shuffle of 0..255, so the noise is the same in every run.
    private static byte[] BuildPermutation()
    {
        var p = new byte[256];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        var rng = new RandomSource(0x5EED);
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        return p;
    }
}
