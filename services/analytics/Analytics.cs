using System.Text;
using Kolvex;
using Kolvex.Engine;

namespace Infrastructure;

/// <summary>
/// The service layer's analytics: design and unique events, the once-a-second currency batch, logged
/// errors and warnings as "zem_error" events, user properties and the remote configuration. Every
/// event is handed to the native bridge with its JSON parameters.
/// </summary>
public static partial class Analytics
{
    public const string LogTag = "[Analytics]";

    /// <summary>Held by whoever builds an event in the shared builders (main thread and log threads).</summary>
    internal static readonly object Gate = new();

    private static readonly List<string> providerScratch = new(8);
    private static readonly StringBuilder providerText = new(64);
    private sealed class State
    {
        public bool initialized;
        public Action<LogMessage>? logHandler;
        public Func<IEnumerable<KeyValuePair<string, object?>>>? defaultParams;
        public Func<int> sessionNumber = () => Profile.Sessions;
        public Func<DateTime> localClock = () => DateTime.Now;
    }

    private static State S => World.Current.Services.Get<State>();

    // True while this thread turns a log line into an event: what that sending logs is not reported again.
    [ThreadStatic] private static bool reporting;
    // Depth of event building on this thread; lines logged meanwhile are reported once the builder is free.
    [ThreadStatic] private static int building;
    [ThreadStatic] private static List<LogMessage>? heldLines;

    /// <summary>Extra key/value pairs added to every event with default parameters.</summary>
    public static Func<IEnumerable<KeyValuePair<string, object?>>>? OnDefaulParams { get => S.defaultParams; set => S.defaultParams = value; }

    /// <summary>The session count reported with every event with default parameters.</summary>
    internal static Func<int> SessionNumber { get => S.sessionNumber; set => S.sessionNumber = value; }

    /// <summary>The local clock of "session_time"; tests may replace it.</summary>
    internal static Func<DateTime> LocalClock { get => S.localClock; set => S.localClock = value; }

    [StartupHook(StartupPhase.BeforeSceneLoad)]
    public static void Initialize()
    {
        var world = World.Current;
        var state = world.Services.Get<State>();
        if (state.initialized) return;
        state.initialized = true;
        Log.Info(LogTag + " Initialized");
        Loader.AddPreloadAction(10, RemoteConfig.StartFetch);
        Loader.AddPostloadAction(80, RemoteConfig.WaitForStartup);
        // Held weakly: the log sinks outlive every world, and a dropped world must not stay reachable from them.
        var weak = new WeakReference<World>(world);
        Action<LogMessage>? handler = null;
        handler = message =>
        {
            if (weak.TryGetTarget(out var w)) OnLogged(w, message);
            else Log.MessageReceived -= handler;
        };
        state.logHandler = handler;
        Log.MessageReceived += handler;
        ProfileAnalytics.UniqueEvent ??= name => Design.NewUniqueEvent(Provider.Default, name, false);
        ProfileAnalytics.Earn ??= (item, currency, value) => Resources.Earn(item, currency, value);
        ProfileAnalytics.Spend ??= (item, currency, value) => Resources.Spend(item, currency, value);
        _ = Resources.RunBatchLoop();
    }

    public static void SetUserProperty(string key, string value)
    {
        try
        {
            Log.Info($"{LogTag} SetUserProperty {key} : {value}");
            Tarvolin.Proxy.Analytics.SetUserProperty(key, value);
        }
        catch (Exception e) { Log.Exception(e); }
    }

    // The log sinks are shared by every world and called on the thread that logged. A line logged
    // where this world runs is reported at once; a line from a thread without a world (a worker) is
    // reported to this world from that thread; a line of another world's thread is that world's.
    private static void OnLogged(World world, LogMessage message)
    {
        if (message.Level is not (LogLevel.Error or LogLevel.Exception or LogLevel.Warning)) return;
        if (!World.HasCurrent) world.RunAsCurrent(() => ApplicationLog(message));
        else if (ReferenceEquals(World.Current, world)) ApplicationLog(message);
    }

    /// <summary>Turns logged errors, exceptions and warnings into "zem_error" events.</summary>
    internal static void ApplicationLog(LogMessage message)
    {
        string type;
        switch (message.Level)
        {
            case LogLevel.Error:
            case LogLevel.Exception: type = "exception"; break;
            case LogLevel.Warning: type = "warning"; break;
            default: return;
        }
        if (reporting) return;
        if (building > 0)
        {
            // The shared builder holds a half-built event of this thread: report after it is sent.
            (heldLines ??= new List<LogMessage>(4)).Add(message);
            return;
        }
        reporting = true;
        try { Crash.Report(type, message.Text, SplitLines(message.StackTrace)); }
        catch { /* reporting must never break logging */ }
        finally { reporting = false; }
    }

    /// <summary>Marks the start of building an event in the shared builder on this thread.</summary>
    internal static void BeginBuild() => building++;

    internal static void EndBuild() => building--;

    /// <summary>Reports the lines held back while this thread was building (once nothing is being built).</summary>
    internal static void ReportHeldLines()
    {
        if (building > 0 || heldLines == null || heldLines.Count == 0) return;
        var lines = heldLines.ToArray();
        heldLines.Clear();
        foreach (var line in lines) ApplicationLog(line);
    }

    private static List<string> SplitLines(string? trace)
    {
        var lines = new List<string>();
        if (string.IsNullOrEmpty(trace)) return lines;
        foreach (var raw in trace.Split('\n'))
        {
            string line = raw.TrimEnd('\r');
            if (line.Length > 0) lines.Add(line);
        }
        return lines;
    }

    /// <summary>"firebase" for Default or Firebase, then "yandex", "appsflyer", "tenjin", joined by commas.</summary>
    public static string ProviderList(Provider providers)
    {
        lock (Gate)
        {
            providerScratch.Clear();
            if ((providers & (Provider.Default | Provider.Firebase)) != 0) providerScratch.Add("firebase");
            if ((providers & Provider.Yandex) != 0) providerScratch.Add("yandex");
            if ((providers & Provider.Appsflyer) != 0) providerScratch.Add("appsflyer");
            if ((providers & Provider.Tenjin) != 0) providerScratch.Add("tenjin");
            providerText.Clear();
            for (int i = 0; i < providerScratch.Count; i++)
            {
                if (i > 0) providerText.Append(',');
                providerText.Append(providerScratch[i]);
            }
            return providerText.ToString();
        }
    }
}
