using Kolvex.Engine;

namespace Tests.Shared;

/// <summary>The game's own application record, for tests whose worlds must be the game (its short name, its folder).</summary>
public static class TestApp
{
    public static readonly AppRecord Kitchen = new("Kolvex Kitchen", "com.kolvex.kitchen", "1.0.0", "kolvex-kitchen");

    /// <summary>A fresh world of the game keeping its data in <paramref name="dataDir"/>: a new run of the program.</summary>
    public static HeadlessHost Host(string dataDir) => new(dataDir, Kitchen);

    /// <summary>A fresh directory of its own for one test's data (tests run side by side).</summary>
    public static string NewDataDir(string purpose)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kolvex-" + purpose + "-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
