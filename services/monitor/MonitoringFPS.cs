/*
 * Counts frames in Update while a coroutine, ticking once per real second, turns the counts into
 * readings. Two counters receive the same frames but are reset separately, so the short critical
 * windows leave the long average undisturbed. A startup hook creates the object and queues a
 * postload action that refreshes the stored threshold from remote configuration.
 */
using System.Collections;
using System.Globalization;
using Kolvex.Engine;

namespace Infrastructure;

/// <summary>
/// Watches the frame rate: the average goes to analytics every 31 seconds, and how many 2-second windows ran at
/// or below the critical threshold, when any did.
/// </summary>
public sealed partial class MonitoringFPS : Behaviour
{
    public const string ObjectName = "MonitoringFPS";
    public const string ThresholdKey = "MonitoringFPS.FpsCriticalThreshold";
    public const int DefaultThreshold = 30;

    public readonly Counter averageFPS = new();
    public readonly Counter criticalFPS = new();
    public int criticalFpsCount;

    public static int FpsCriticalThreshold
    {
        get => Prefs.GetInt(ThresholdKey, DefaultThreshold, 1, 1000);
        set => Prefs.SetInt(ThresholdKey, value);
    }

    public static MonitoringFPS Instance
    {
        // Reuses a live instance, otherwise builds one that outlives scene changes, so counting
        // continues across loads.
        get
        {
            var found = SceneSingleton.Find<MonitoringFPS>();
            if (found.IsLive()) return found;
            var o = new SceneObject(ObjectName);
            DontDestroyOnLoad(o);
            return o.AddComponent<MonitoringFPS>();
        }
    }

    [StartupHook(StartupPhase.AfterSceneLoad)]
    private static void CreateOnSceneLoaded()
    {
        _ = Instance;
        Loader.AddPostloadAction(90, async () =>
        {
            // Outside 1 to 120 every window (or none) would count as critical.
            FpsCriticalThreshold = Analytics.RemoteConfig.Get("fps_critical_threshold", FpsCriticalThreshold, 1, 120, DefaultThreshold);
            await Kolvex.TaskEx.Yield();
        });
    }

    protected override void Start() => StartRoutine(IMonitor());

    protected override void Update()
    {
        averageFPS.frameCount++;
        criticalFPS.frameCount++;
    }

    private IEnumerator IMonitor()
    {
        var step = new WaitForSecondsRealtime(1f);
        // Timers count ticks: checks fall on ticks 2, 4 and so on, the first submission on tick
        // 31, after 15 checks.
        int checkTimer = 0, submitTimer = 0;
        while (true)
        {
            yield return step;
            if (++checkTimer > 1)
            {
                checkTimer = 0;
                // With threshold 30, 61 frames in 2 seconds give 30.5, which rounds to 30 and
                // counts; 62 give 31 and do not. The threshold is read afresh here, so a remote
                // change applies from the next check.
                if (criticalFPS.GetFPS(Time.RealtimeSinceStartup) <= FpsCriticalThreshold) criticalFpsCount++;
            }
            if (++submitTimer > 30)
            {
                submitTimer = 0;
                Submit();
            }
        }
    }

    private void Submit()
    {
        int average = averageFPS.GetFPS(Time.RealtimeSinceStartup);
        Analytics.Design.NewEvent(Analytics.Provider.Default, "fps_average", true, "value", average.ToString(CultureInfo.InvariantCulture));
        if (criticalFpsCount <= 0) return;
        Analytics.Design.NewEvent(Analytics.Provider.Default, "fps_critical", true, "value", criticalFpsCount.ToString(CultureInfo.InvariantCulture));
        // Restarts the tally, so each event covers only windows since the previous submission.
        criticalFpsCount = 0;
    }
}
