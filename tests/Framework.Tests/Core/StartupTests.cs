/*
 * Checks that methods marked with StartupHook run phase by phase around the loading of the first
 * scene. The hooks append to the shared Calls list only while Armed is set, so the test arms them
 * just around FrameworkHost.Start and then compares the recorded order with the expected one.
 */
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Core;

public class StartupTests
{
    internal static readonly List<string> Calls = new();
    /// <summary>
    /// While this is false the hooks record nothing and Throws does not throw, so a start made
    /// outside the test leaves Calls alone.
    /// </summary>
    internal static bool Armed;

    private static void Record(string what) { if (Armed) Calls.Add(what); }

    [StartupHook(StartupPhase.AfterSceneLoad)] private static void AfterScene() => Record("after-scene");
    [StartupHook(StartupPhase.BeforeSceneLoad)] private static void BeforeScene() => Record("before-scene");
    [StartupHook(StartupPhase.AfterAssembliesLoaded)] private static void Assemblies() => Record("assemblies");
    [StartupHook(StartupPhase.BeforeSplashScreen)] private static void Splash() => Record("splash");
    /// <summary>
    /// Shares its phase with BeforeScene, whose entry must still appear along with those of the
    /// later steps, so one hook's exception may not end the start.
    /// </summary>
    [StartupHook(StartupPhase.BeforeSceneLoad)] private static void Throws() { if (Armed) throw new InvalidOperationException("hook failed"); }

    [Fact]
    public void Phases_run_in_order_around_the_first_scene_and_a_failing_hook_is_isolated()
    {
        var host = new HeadlessHost();
        using var log = new LogCapture();
        Calls.Clear();
        Armed = true;
        try
        {
            FrameworkHost.Start(host.World, () => Calls.Add("scene"));
        }
        finally { Armed = false; }

        Assert.Equal(new[] { "splash", "assemblies", "before-scene", "scene", "after-scene" }, Calls);
        Assert.Contains(log.Of(LogLevel.Exception), l => l.Text.Contains("hook failed"));
        Assert.Equal(StartupPhase.AfterSceneLoad, FrameworkHost.LastPhase);
    }
}
