using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Named countdowns that survive closing the game, measured on the device's local clock plus a
/// correction from a trusted time (<see cref="SyncTimer"/>). The whole set is one object under
/// <see cref="StorageKey"/>.
/// </summary>
public sealed class Timer : Behaviour
{
    public const string StorageKey = "Kolvex.Timer";

    /// <summary>Earliest trusted time accepted (1 March 2022, 13:31:02 UTC); earlier ones are bogus.</summary>
    public const long MinTrustedUnixTime = 1646141462;

    private static readonly TimeSpan largeCorrection = TimeSpan.FromDays(1800);

    private sealed class State
    {
        public List<TimeData> data = new();
        public TimeSpan deltaTime = TimeSpan.Zero;
        // Whether the stored set was read in this run; a change made before that must not replace it.
        public bool loaded;
        public Func<DateTime> localClock = static () => DateTime.Now;
    }

    private static State S => World.Current.Services.Get<State>();

    /// <summary>The scene's timer object, if there is one.</summary>
    public static Timer? instance => SceneSingleton.Find<Timer>();

    /// <summary>The device's local clock; tests and tools may replace it.</summary>
    public static Func<DateTime> LocalClock { get => S.localClock; set => S.localClock = value; }

    internal static List<TimeData> data => S.data;

    /// <summary>Local now plus the trusted-time correction.</summary>
    public static DateTime CurrentTime => LocalClock() + S.deltaTime;

    /// <summary><see cref="CurrentTime"/> in whole seconds since 1 January of year 1.</summary>
    public static long CurrentSeconds => CurrentTime.Ticks / TimeSpan.TicksPerSecond;

    /// <summary>The correction currently added to the local clock.</summary>
    public static TimeSpan Correction => S.deltaTime;

    /// <summary>All countdowns, in creation order.</summary>
    public static IReadOnlyList<TimeData> All
    {
        get { EnsureLoaded(); return data; }
    }

    /// <summary>Creates the persistent "Timer" object once; it loads the saved countdowns when it starts.</summary>
    [StartupHook(StartupPhase.BeforeSceneLoad)]
    public static void InitializeTimer()
    {
        if (SceneSingleton.Find<Timer>().IsLive()) return;
        EngineObject.DontDestroyOnLoad(SceneSingleton.FindOrCreate<Timer>().SceneObject);
    }

    protected override void Start()
    {
        // Read once per run: a set already read (by an early call) holds changes not yet saved.
        if (!S.loaded) Load();
    }

    protected override void OnApplicationPause(bool paused) => Save();
    protected override void OnApplicationQuit() => Save();

    /// <summary>Corrects the local clock from a trusted Unix time in seconds; times before 2022-03-01 are ignored.</summary>
    public static void SyncTimer(long unixTime)
    {
        if (unixTime < MinTrustedUnixTime) return;
        var state = S;
        state.deltaTime = UnixTimeToLocalTime(unixTime) - LocalClock();
        if (state.deltaTime.Duration() > largeCorrection) Log.Info(state.deltaTime.ToString());
    }

    /// <summary>Unix seconds as a local date-time; local now when the value cannot be represented.</summary>
    public static DateTime UnixTimeToLocalTime(long date)
    {
        try
        {
            return DateTime.UnixEpoch.AddSeconds(date).ToLocalTime();
        }
        catch (ArgumentOutOfRangeException)
        {
            return LocalClock();
        }
    }

    /// <summary>Creates or restarts a countdown; a <paramref name="startTime"/> of 0 means now. Saves.</summary>
    public static void Set(int timerId, float duration, long startTime = 0)
    {
        EnsureLoaded();
        var entry = Find(timerId);
        if (entry == null)
        {
            entry = new TimeData { id = timerId };
            data.Add(entry);
        }
        entry.duration = duration;
        entry.startTime = startTime == 0 ? CurrentSeconds : startTime;
        Save();
    }

    /// <summary>
    /// Whole seconds left (negative once expired). A countdown that does not exist yet is started with
    /// <paramref name="duration"/>; an existing one keeps its own duration.
    /// </summary>
    public static int GetRemainSeconds(int timerId, float duration)
    {
        EnsureLoaded();
        var entry = Find(timerId);
        if (entry == null)
        {
            Set(timerId, duration);
            entry = Find(timerId)!;
        }
        float remain = entry.duration + (float)(entry.startTime - CurrentSeconds);
        return (int)MathF.Floor(remain);
    }

    public static bool Exist(int timerId)
    {
        EnsureLoaded();
        return Find(timerId) != null;
    }

    /// <summary>Deletes every countdown with the id; storage follows with the next save (at the latest on quit).</summary>
    public static void Remove(int timerId)
    {
        EnsureLoaded();
        data.RemoveAll(t => t.id == timerId);
    }

    public static void Save()
    {
        EnsureLoaded();
        PrefsEx.SetObject(StorageKey, data);
    }

    public static void Load()
    {
        var state = S;
        state.loaded = true;
        state.data = PrefsEx.GetObject(StorageKey, state.data) ?? new List<TimeData>();
    }

    private static void EnsureLoaded()
    {
        if (S.loaded) return;
        // A change made before the timer object started must join the stored set, not replace it.
        try { Load(); }
        catch (Exception e)
        {
            Log.Exception(e);
            S.data = new List<TimeData>();
        }
    }

    private static TimeData? Find(int timerId)
    {
        for (int i = 0; i < data.Count; i++)
            if (data[i].id == timerId) return data[i];
        return null;
    }
}
