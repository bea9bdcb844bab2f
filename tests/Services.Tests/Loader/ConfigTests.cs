/*
 * Checks the configuration values, the debug flag and the program's startup on a headless world.
 * The flag is followed from the stored preference to the property and its change event, the
 * shipped asset is read back, and one full startup is stepped until the loader is done. xUnit
 * builds a new instance for each test, so the host in the field initializer exists before a test
 * touches preferences or Config.
 */
using Infrastructure;
using Kolvex;
using Kolvex.Engine;

namespace Services.Tests.Loader;

public class ConfigTests
{
    private readonly HeadlessHost host = TestApp.Host(TestApp.NewDataDir("config"));

    [Theory]
    [InlineData(0, false)]
    [InlineData(-3, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    public void DebugMode_is_on_only_for_a_positive_preference(int stored, bool expected)
    {
        Prefs.SetInt(Config.DebugModeKey, stored);
        Assert.Equal(expected, Config.DebugMode);
    }

    [Fact]
    public void Setting_DebugMode_stores_it_and_tells_listeners_and_loading_reapplies_it()
    {
        var seen = new List<bool>();
        Action<bool> listener = seen.Add;
        Config.OnDebugModeChanged += listener;
        try
        {
            Config.DebugMode = true;
            Assert.Equal(1, Prefs.GetInt(Config.DebugModeKey));
            Config.DebugMode = false;
            Assert.Equal(0, Prefs.GetInt(Config.DebugModeKey));

            Prefs.SetInt(Config.DebugModeKey, 1);
            _ = Config.Instance; // a debug mode left on is applied again when the asset loads
            // SetInt writes the preference without raising the event, so the first two entries
            // come from the setter and the last true from the load of the asset.
            Assert.Equal(new[] { true, false, true }, seen);
        }
        finally { Config.OnDebugModeChanged -= listener; }
    }

    [Fact]
    public void The_shipped_asset_loads_with_its_defaults()
    {
        Assert.Equal(Update.Mode.Null, Config.Update.mode);
        Assert.Equal(0.075f, Config.AdPlaces.bannerHeight);
        Assert.NotNull(Config.Notifications.items);
        Assert.Equal("19.1.0", Config.Version);
    }

    [Fact]
    public void Startup_logs_both_versions_and_creates_one_persistent_loader()
    {
        using var log = new LogCapture();
        FrameworkHost.Start(host.World);
        // The lines are copied before any frame is stepped, so both versions have to be logged by
        // Start itself and not by the loader later.
        var lines = log.Of(LogLevel.Info).Select(l => l.Text).ToList();
        Assert.Contains("Kolvex version 6.3.1", lines);
        Assert.Contains("Quorvat version 19.1.0", lines);
        var loader = SceneObject.Find("Loader");
        Assert.NotNull(loader);
        Assert.True(loader!.Persistent);
        Assert.Equal(60, Application.TargetFrameRate);
        // Services joined through startup hooks (the profile) may take a few frames.
        Assert.True(host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 5));
        Log.SetStackTrace(LogLevel.Info, false);
    }
}
