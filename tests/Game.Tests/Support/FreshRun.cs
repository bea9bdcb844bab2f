using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.Support;

/// <summary>
/// A new run of the program for one test: a new world on the manual clock with the game's application record,
/// on its own data directory. Every service's run state belongs to the world, so the new world is all it needs.
/// Starting again on the same data directory is how a test restarts the program.
/// </summary>
public static class FreshRun
{
    /// <summary>The game's own application record, as the program passes it in (its identifier names the saved files).</summary>
    public static readonly AppRecord Kitchen = new("Kolvex Kitchen", "com.kolvex.kitchen", "1.0.0", "kolvex-kitchen");

    public static HeadlessHost Start(string dataDir, double frameTime = 1.0 / 60.0)
    {
        Log.ConsoleOutput = false;
        return new HeadlessHost(dataDir, Kitchen) { FrameTime = frameTime };
    }

    /// <summary>
    /// Forgets what the process caches from the resource store (templates, the resource index), for tests that
    /// point the store elsewhere.
    /// </summary>
    public static void ForgetLoadedResources() => Resources.UnloadAll();
}
