/*
 * Tests an amount of either sign against size bands in order, so the first match picks the
 * divisor, decimals and suffix.
 */
using System.Globalization;

namespace ExtensionMethods;

/// <summary>Compact money text: 999, 1.23K, 12.3K, 1.5M, 2B.</summary>
public static class Extensions
{
    /// <summary>
    /// Keeps the decimal point a dot whatever the device's culture.
    /// </summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static string ToKMB(this float num)
    {
        // Each comma before the point divides by 1000 and # drops trailing zeros: 1500000000 gives
        // 1.5B.
        if (num > 1000000000f || num < -1000000000f) return num.ToString("0,,,.###B", Invariant);
        if (num > 999999f || num < -999999f) return num.ToString("0,,.##M", Invariant);
        if (num > 9999f || num < -9999f) return num.ToString("0,.#K", Invariant);
        if (num > 999f || num < -999f) return num.ToString("0,.##K", Invariant);
        return num.ToString(Invariant);
    }

    public static string ToKMB(this int num)
    {
        if (num < -999999999 || num > 999999999) return num.ToString("0,,,.###B", Invariant);
        if (num < -999999 || num > 999999) return num.ToString("0,,.##M", Invariant);
        if (num < -9999 || num > 9999) return num.ToString("0,.#K", Invariant);
        if (num >= -999 && num < 1000) return num.ToString(Invariant);
        // Only 1000 to 9999 of either sign is left here: -1234 gives -1.23K.
        return num.ToString("0,.##K", Invariant);
    }
}
