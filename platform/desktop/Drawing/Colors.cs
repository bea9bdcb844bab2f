/*
 * Converts float colours to Raylib's byte channels, clamping out-of-range values.
 */
using RL = Raylib_cs;

namespace Kolvex.Desktop;

internal static class Colors
{
    public static RL.Color ToRaylib(this Engine.Color c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    public static RL.Color ToRaylib(this Engine.Color c, float alpha) => new(B(c.R), B(c.G), B(c.B), B(c.A * alpha));

    /// <summary>
    /// 0.5 gives 127.5, which rounds to 128.
    /// </summary>
    private static byte B(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}
