using System.Collections;
using Kolvex;
using Kolvex.Engine;

namespace Infrastructure;

/// <summary>Lives for one screenshot: captures after the frame is drawn, waits for the file, shares it, then goes.</summary>
public sealed class ShareScreenshoter : Behaviour
{
    public const string ObjectName = "ShareScreenshoter";
    /// <summary>Real seconds to wait for the picture before giving up (a host without capture never writes one).</summary>
    public const float GiveUpSeconds = 10f;

    public string description = "";

    protected override void Start() => StartRoutine(IShare());

    private IEnumerator IShare()
    {
        string name = Core.GameName + ".png";
        string path = Path.Combine(Application.PersistentDataPath, name);
        Log.Info($"{Utils.LogTag} Capturing screenshot into " + path);
        yield return WaitForEndOfFrame.Instance;
        var capture = HostSeams.Current.ScreenCapture;
        bool asked = false;
        try
        {
            if (File.Exists(path)) File.Delete(path);
            asked = capture != null && capture.Capture(path, 2);
        }
        catch (Exception e) { Log.Exception(e); }
        if (!asked)
        {
            Log.Warning($"{Utils.LogTag} No screenshot could be taken on this system");
            Destroy(SceneObject);
            yield break;
        }
        var poll = new WaitForSecondsRealtime(0.1f);
        float waited = 0f;
        while (!File.Exists(path))
        {
            if (waited >= GiveUpSeconds)
            {
                Log.Warning($"{Utils.LogTag} The screenshot did not appear: " + path);
                Destroy(SceneObject);
                yield break;
            }
            yield return poll;
            waited += 0.1f;
        }
        Utils.ShareFile(path, description);
        Destroy(SceneObject);
    }
}
