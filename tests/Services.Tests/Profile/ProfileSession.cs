using System.Text;
using Kolvex;
using Kolvex.Engine;

namespace Services.Tests.Profile;

/// <summary>
/// Runs the program's startup on a fresh world as a new process would: the startup hooks, the
/// loader object and its whole sequence, on the manual clock. Each instance is one session of the
/// data directory it is given.
/// </summary>
public sealed class ProfileSession
{
    public HeadlessHost Host { get; }
    public int FirstSessionEvents { get; private set; }

    private ProfileSession(string dataDir)
    {
        Host = TestApp.Host(dataDir);
        Host.FrameTime = 0.05;
    }

    public static ProfileSession Start(string dataDir, Action? subscribe = null, Action? afterHooks = null)
    {
        var session = new ProfileSession(dataDir);
        subscribe?.Invoke();
        Infrastructure.Profile.OnFirstSession += () => session.FirstSessionEvents++;
        FrameworkHost.Start(session.Host.World);
        afterHooks?.Invoke();
        Assert.True(session.Host.StepUntil(() => Infrastructure.Loader.State == Infrastructure.Loader.LoadState.Done, 10));
        return session;
    }

    /// <summary>The stored profile document, deciphered; null when there is no file.</summary>
    public static string? StoredJson(string key = Infrastructure.Profile.DataKey)
    {
        string path = PrefsEx.FullPath(PrefsEx.FileName(key));
        return File.Exists(path) ? Encoding.UTF8.GetString(Core.Decrypt(File.ReadAllBytes(path))) : null;
    }

    public static void WriteRaw(string key, byte[] bytes) => File.WriteAllBytes(PrefsEx.FullPath(PrefsEx.FileName(key)), bytes);

    public static void WriteJson(string key, string json) => WriteRaw(key, Core.Encrypt(Encoding.UTF8.GetBytes(json)));
}
