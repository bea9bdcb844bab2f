using Kolvex;
using Kolvex.Engine;

namespace Infrastructure;

/// <summary>
/// Brings the services up in a fixed order, once per run (world): preload actions by ascending order,
/// then every registered download in parallel (5 s of real time each at most), then postload actions
/// by ascending order, then every load-completed handler once. Each step is guarded: a failure is
/// logged and the sequence goes on.
/// </summary>
public class Loader : Behaviour
{
    public enum LoadState { Registering, Running, Done }

    /// <summary>How long the sequence waits for one download, in real seconds.</summary>
    public const float DownloadTimeout = 5f;
    public const string FingerprintKeyPrefix = "Quorvat.Loader.Request.";

    private sealed class Sequence
    {
        public readonly List<OrderedAction> preloadActions = new();
        public readonly List<OrderedAction> postloadActions = new();
        public readonly List<DownloadText> downloadTexts = new();
        public Action? onLoadCompleted;
        public bool preloadRan, postloadRan, sequenceStarted;
        public LoadState state = LoadState.Registering;
        public Action<string, Action<string?>> textDownloader = DownloadWithHttp;
    }

    private static Sequence S => World.Current.Services.Get<Sequence>();

    /// <summary>Where the sequence stands.</summary>
    public static LoadState State => S.state;

    /// <summary>
    /// Fetches a text: calls back on the main thread with the body, or null on failure. By default the
    /// framework's HTTP client, one attempt, given up after <see cref="RequestTimeout"/> seconds; the sequence itself
    /// stops waiting after <see cref="DownloadTimeout"/>.
    /// Tests put a fake network here.
    /// </summary>
    public static Action<string, Action<string?>> TextDownloader { get => S.textDownloader; set => S.textDownloader = value; }

    /// <summary>Seconds a loader request may take before it is given up (a request without a limit could hang for ever).</summary>
    public const int RequestTimeout = 20;

    private static void DownloadWithHttp(string url, Action<string?> completed) => Http.DownloadText(url, completed, RequestTimeout, 1);

    public static void AddPreloadAction(int order, Func<Task> action) => Add(S.preloadActions, S.preloadRan, "preload", order, action);

    public static void AddPostloadAction(int order, Func<Task> action) => Add(S.postloadActions, S.postloadRan, "postload", order, action);

    public static void AddDownload(string name, string url)
    {
        if (State != LoadState.Registering)
            Log.Warning($"Loader: the download '{name}' was added after the downloads started; it will not be fetched");
        S.downloadTexts.Add(new DownloadText { name = name ?? "", url = url ?? "" });
    }

    /// <summary>The downloaded text of <paramref name="name"/>; null when unknown, or when only a changed text is wanted and it did not change.</summary>
    public static string? GetDownloadedText(string name, bool onlyChanged = false)
    {
        foreach (var d in S.downloadTexts)
        {
            if (d.name != name) continue;
            if (onlyChanged && !d.changed) return null;
            return d.text;
        }
        return null;
    }

    /// <summary>Runs once when the whole sequence is done; a handler added after that is never called.</summary>
    public static event Action? OnLoadCompleted
    {
        add
        {
            if (value == null) return;
            if (State == LoadState.Done)
            {
                Log.Warning("Loader: a load-completed handler was added after loading completed; it will not run");
                return;
            }
            var state = S;
            Action? seen, next;
            do
            {
                seen = state.onLoadCompleted;
                next = (Action?)Delegate.Combine(seen, value);
            } while (Interlocked.CompareExchange(ref state.onLoadCompleted, next, seen) != seen);
        }
        remove
        {
            var state = S;
            Action? seen, next;
            do
            {
                seen = state.onLoadCompleted;
                next = (Action?)Delegate.Remove(seen, value);
            } while (Interlocked.CompareExchange(ref state.onLoadCompleted, next, seen) != seen);
        }
    }

    private static void Add(List<OrderedAction> list, bool ran, string kind, int order, Func<Task> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (ran) Log.Warning($"Loader: a {kind} action ({order}) was added after its list ran; it will not run");
        list.Add(new OrderedAction(order, action));
    }

    protected override void Awake()
    {
        Application.TargetFrameRate = 60;
        Time.TimeScale = 1;
    }

    protected override void Start()
    {
        if (S.sequenceStarted)
        {
            Log.Warning("Loader: the load sequence already ran in this process; this loader does nothing");
            return;
        }
        S.sequenceStarted = true;
        _ = RunSequence();
    }

    private static async Task RunSequence()
    {
        // Held for the whole sequence: its continuations belong to the world that started it.
        var s = S;
        s.state = LoadState.Running;
        try
        {
            await RunActions(s.preloadActions);
            s.preloadRan = true;

            var tasks = new List<Task>(16);
            foreach (var d in s.downloadTexts) tasks.Add(Download(d, s));
            await Task.WhenAll(tasks);

            await RunActions(s.postloadActions);
            s.postloadRan = true;
        }
        catch (Exception e)
        {
            // Steps are guarded one by one; this only catches a fault of the sequence itself.
            Log.Exception(e);
        }

        var handlers = Interlocked.Exchange(ref s.onLoadCompleted, null);
        s.state = LoadState.Done;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private static async Task RunActions(List<OrderedAction> list)
    {
        // Stable by order; actions registered while the list runs are not run (the list is cleared after).
        var ordered = list.OrderBy(a => a.order).ToArray();
        foreach (var a in ordered)
        {
            try
            {
                var task = a.action();
                if (task != null) await task;
            }
            catch (Exception e) { Log.Exception(e); }
        }
        list.Clear();
    }

    private static async Task Download(DownloadText d, Sequence s)
    {
        bool waiting = true;
        var watch = Kolvex.Utils.StopWatch.Create(0);
        try
        {
            s.textDownloader(d.url, text =>
            {
                waiting = false;
                OnDownloaded(d, text);
            });
        }
        catch (Exception e)
        {
            Log.Exception(e);
            waiting = false;
        }
        while (waiting && watch.RealtimeTimer < DownloadTimeout) await TaskEx.Yield();
    }

    private static void OnDownloaded(DownloadText d, string? text)
    {
        try
        {
            if (string.IsNullOrEmpty(text)) return;
            string fingerprint = text.ComputeMD5();
            string key = FingerprintKeyPrefix + d.name;
            string stored = Prefs.GetString(key, "");
            d.text = text;
            d.changed = fingerprint != stored;
            if (d.changed) Prefs.SetString(key, fingerprint);
        }
        catch (Exception e) { Log.Exception(e); }
    }

    [StartupHook(StartupPhase.BeforeSplashScreen)]
    private static void LogVersions()
    {
        Log.Info("Kolvex version " + Core.Version);
        Log.Info("Quorvat version " + Config.Version);
        Log.SetStackTrace(LogLevel.Info, false);
    }

    [StartupHook(StartupPhase.AfterSceneLoad)]
    private static void CreateLoaderObject() => DontDestroyOnLoad(SceneSingleton.FindOrCreate<Loader>().SceneObject);

}
