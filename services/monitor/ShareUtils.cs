using System.Collections;
using Kolvex;
using Kolvex.Engine;

namespace Infrastructure;

/// <summary>
/// The rating dialog and sharing through the native bridge: a text, a file, the log and a screenshot. Each
/// logs first and calls the bridge inside a guard, so a failure is only logged.
/// </summary>
public static class ShareUtils
{
    public const string LogTag = "[Utils]";

    /// <summary>Shows the platform's rating dialog; <paramref name="callback"/> hears whether the player rated.</summary>
    public static void ShowRateus(Action<bool>? callback)
    {
        Log.Info(LogTag + " ShowRateus");
        Guard(() =>
        {
            Tarvolin.Proxy.Events.OnRateAppResult = callback;
            Tarvolin.Proxy.Utils.ShowRateus();
        });
    }

    [Kolvex.Console("share", "text", "(text) : Test share funtion with a text")]
    public static void ShareText(string text)
    {
        Log.Info(LogTag + " ShareText " + text);
        Guard(() => Tarvolin.Proxy.Utils.ShareText(text));
    }

    public static void ShareFile(string path, string text)
    {
        Log.Info(LogTag + " ShareFile " + path + " " + text);
        Guard(() => Tarvolin.Proxy.Utils.ShareFile(path, text));
    }

    [Kolvex.Console("share", "log", ": Test share log")]
    public static void ShareLog()
    {
        Log.Info(LogTag + " ShareLog");
        Guard(Tarvolin.Proxy.Utils.ShareLog);
    }

    /// <summary>Captures the next frame at twice the screen size into the data directory, then shares it.</summary>
    [Kolvex.Console("share", "screenshot", "(description) : Test sharing screenshot with a description!")]
    public static void ShareScreenshot(string description)
    {
        var o = new SceneObject("ShareScreenshoter");
        o.AddComponent<ShareScreenshoter>().description = description ?? "";
    }

    private static void Guard(Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Takes the picture at the end of its first frame and shares it once the file is there.</summary>
    private sealed class ShareScreenshoter : Behaviour
    {
        /// <summary>Real seconds to wait for the picture before giving up.</summary>
        private const float WaitLimit = 5f;

        public string description = "";

        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            string path = Path.Combine(Application.PersistentDataPath, Core.GameName + ".png");
            Log.Info(LogTag + " Capturing screenshot into " + path);
            yield return new WaitForEndOfFrame();
            var capture = HostSeams.Current.CaptureScreen;
            if (capture == null || !capture(path, 2))
            {
                Log.Warning(LogTag + " There is no screen to capture in this run");
                Destroy(SceneObject);
                yield break;
            }
            float waited = 0;
            while (!File.Exists(path) && waited < WaitLimit)
            {
                yield return new WaitForSecondsRealtime(0.1f);
                waited += 0.1f;
            }
            if (File.Exists(path)) ShareFile(path, description);
            else Log.Warning(LogTag + " The screenshot did not appear in " + path);
            Destroy(SceneObject);
        }
    }
}
