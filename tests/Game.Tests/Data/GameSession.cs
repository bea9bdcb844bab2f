/*
 * Starts the program on a stepped clock and waits until loading is done, so that tests can run
 * several sessions over one data directory and read what was stored.
 */
using System.Text;
using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.Data;

/// <summary>One run of the program's startup on the manual clock, for a given data directory.</summary>
public sealed class GameSession
{
    public HeadlessHost Host { get; }

    private GameSession(string dataDir) => Host = new HeadlessHost(dataDir) { FrameTime = 0.05 };

    public static GameSession Start(string dataDir, Action? subscribe = null)
    {
        var session = new GameSession(dataDir);
        // Subscribers are added after the host exists but before startup, since events raised
        // while loading would otherwise be missed.
        subscribe?.Invoke();
        FrameworkHost.Start(session.Host.World);
        Assert.True(session.Host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 10));
        return session;
    }

    public static string? StoredJson(string key)
    {
        string path = PrefsEx.FullPath(PrefsEx.FileName(key));
        return File.Exists(path) ? Encoding.UTF8.GetString(Core.Decrypt(File.ReadAllBytes(path))) : null;
    }
}
