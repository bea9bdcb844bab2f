using Kolvex.Engine;

/// <summary>
/// The rate-us flow. This build has no rate-us popup yet; the console's test command says so
/// rather than doing nothing.
/// </summary>
public static class RateUs
{
    [Kolvex.Console("test", "rateus", "Display RateUs window for test.")]
    public static void TestRateUs() => Log.Info("The rate-us popup is not in this build yet");
}
