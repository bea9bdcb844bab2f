using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Starts the framework on a world the way the program does: the startup hooks before the splash
/// screen, after the assemblies are loaded and before the first scene, then the first scene, then the
/// hooks after it. The frame loop (the desktop host, or a test's <see cref="HeadlessHost"/>) runs on from there.
/// </summary>
public static class FrameworkHost
{
    /// <summary>The last phase that ran, or null before the first start.</summary>
    public static StartupPhase? LastPhase => World.Current.Services.Get<Progress>().last;

    private sealed class Progress { public StartupPhase? last; }

    public static void Start(World world, Action? loadFirstScene = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        RunPhase(StartupPhase.BeforeSplashScreen);
        RunPhase(StartupPhase.AfterAssembliesLoaded);
        RunPhase(StartupPhase.BeforeSceneLoad);
        // A first scene that fails to load is fatal for the program, so it is not swallowed here.
        loadFirstScene?.Invoke();
        RunPhase(StartupPhase.AfterSceneLoad);
        // Every save is enciphered with the core settings: without them nothing could be kept, so a missing or
        // broken asset stops start-up here, naming it. Checked after the hooks, which may supply the device id.
        _ = Core.Instance;
    }

    private static void RunPhase(StartupPhase phase)
    {
        World.Current.Services.Get<Progress>().last = phase;
        StartupHooks.Run(phase);
    }
}
