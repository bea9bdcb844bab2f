using Kolvex.Engine;

namespace Infrastructure;

/// <summary>
/// The rate dialog and sharing (text, a file, the log, a screenshot), reached through the native service bridge.
/// A failure is only logged.
/// </summary>
public static class Utils
{
    public const string LogTag = "[Utils]";

    /// <summary>Shows the rating dialog; <paramref name="callback"/> hears whether the player rated.</summary>
    public static void ShowRateus(Action<bool>? callback)
    {
        Log.Info($"{LogTag} ShowRateus");
        Guard(() =>
        {
            Tarvolin.Proxy.Events.OnRateAppResult = callback;
            Tarvolin.Proxy.Utils.ShowRateus();
        });
    }

    public static void ShareText(string text)
    {
        Log.Info($"{LogTag} ShareText " + text);
        Guard(() => Tarvolin.Proxy.Utils.ShareText(text));
    }

    public static void ShareFile(string path, string text)
    {
        Log.Info($"{LogTag} ShareFile " + path + " " + text);
        Guard(() => Tarvolin.Proxy.Utils.ShareFile(path, text));
    }

    public static void ShareLog()
    {
        Log.Info($"{LogTag} ShareLog");
        Guard(Tarvolin.Proxy.Utils.ShareLog);
    }

    /// <summary>Captures the screen at twice its resolution, then shares the picture with the description.</summary>
    public static void ShareScreenshot(string description)
    {
        var o = new SceneObject(ShareScreenshoter.ObjectName);
        o.AddComponent<ShareScreenshoter>().description = description ?? "";
    }

    private static void Guard(Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
