using System.Globalization;
using Kolvex;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Infrastructure;

/// <summary>
/// Cross promotion: the videos named by the remote value "adcross" are downloaded one at a time into
/// the data directory and kept there; a cached one can be played in <see cref="Popup_CrossAds"/> with an
/// install button. Every step reports to analytics. The game itself opens the popup nowhere; the
/// console's "cross show" plays the first cached video.
/// </summary>
public static partial class CrossAds
{
    public const string LogTag = "[CrossAd]";
    public const string RemoteKey = "adcross";
    /// <summary>Longest wait for remote configuration after start, in unscaled seconds.</summary>
    public const float RemoteConfigWaitLimit = 30f;
    /// <summary>A download is handled no earlier than this many real seconds after it began.</summary>
    public const float HandleAfterSeconds = 30f;
    /// <summary>Real seconds of rest after a failed download.</summary>
    public const float FailurePause = 5f;
    /// <summary>Suffix of a download still being written; such a file never counts as cached.</summary>
    public const string PartialSuffix = ".download";

    private static CrossAdsState State => World.Current.Services.Get<CrossAdsState>();

    /// <summary>Replaces the promoted games (as read from remote configuration).</summary>
    internal static void SetModel(Model model)
    {
        model.videos ??= new List<Item>();
        State.model = model;
    }

    public static Model Current => State.model;
    public static string AdId => State.adId;

    [StartupHook(StartupPhase.AfterSceneLoad)]
    private static void Startup()
    {
        Loader.OnLoadCompleted += OnLoadCompleted;
        var state = State;
        AdvertisingId.Request((id, _, _) => state.adId = id ?? "");
    }

    private static void OnLoadCompleted() => _ = CheckRemoteConfig();

    /// <summary>Waits for remote configuration (30 s of the run at most), reads "adcross" and fills the cache.</summary>
    public static async Task CheckRemoteConfig()
    {
        while (Analytics.RemoteConfig.Status == Analytics.RemoteConfigState.Fetching && Time.UnscaledTime < RemoteConfigWaitLimit)
            await TaskEx.Yield();
        Log.Info(LogTag + " Check cross remote config...");
        string? text = Analytics.RemoteConfig.Get(RemoteKey, "");
        if (text != null && text.Length >= 5)
        {
            Log.Info(LogTag + " Remote config -> adcross received! " + text);
            try { State.model = RecordJson.FromJson<Model>(text) ?? new Model(); }
            catch (System.Text.Json.JsonException e)
            {
                Log.Warning(LogTag + " The adcross value is not a list of videos: " + e.Message);
                State.model = new Model();
            }
            State.model.videos ??= new List<Item>();
        }
        await FillCache();
    }

    /// <summary>
    /// The cache file of an address: the data directory and the address's last path segment. Null when
    /// that segment is no plain file name ("..", separators, a rooted or empty name), so nothing is
    /// ever written outside the data directory.
    /// </summary>
    public static string? CachePath(string videoUrl)
    {
        string? name = CacheFileName(videoUrl);
        return name == null ? null : Path.Combine(Application.PersistentDataPath, name);
    }

    public static string? CacheFileName(string? videoUrl)
    {
        if (string.IsNullOrEmpty(videoUrl)) return null;
        string path = Uri.TryCreate(videoUrl, UriKind.Absolute, out var uri) && !uri.IsFile ? uri.AbsolutePath : videoUrl;
        string name = Uri.UnescapeDataString(path[(path.LastIndexOf('/') + 1)..]);
        if (name.Length == 0 || name == "." || name == ".." || name.Contains('/') || name.Contains('\\')
            || Path.IsPathRooted(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.EndsWith(PartialSuffix, StringComparison.Ordinal))
            return null;
        return name;
    }

    /// <summary>Downloads, one after the other, every listed video that is not cached yet.</summary>
    public static async Task FillCache()
    {
        var state = State;
        if (state.filling) return;
        state.filling = true;
        try
        {
            foreach (var item in state.model.videos.ToArray())
            {
                if (item == null) continue;
                string? file = CachePath(item.videoUrl);
                if (file == null)
                {
                    Log.Warning($"{LogTag} Not downloaded: '{item.videoUrl}' does not end in a plain file name");
                    continue;
                }
                if (File.Exists(file)) continue;
                if (!await Download(item, file)) return;
            }
        }
        finally { state.filling = false; }
    }

    /// <summary>One video; false when its file could not be written (which ends the pass).</summary>
    private static async Task<bool> Download(Item item, string file)
    {
        string name = item.EventName;
        Analytics.Design.NewEvent(Analytics.Provider.Default, "download_started", true, "name", name);
        float start = Time.UnscaledTime;
        using var request = WebRequest.Get(item.videoUrl);
        request.SetRequestHeader("Accept", "*/*");
        request.Send();
        do await TaskEx.DelayInSeconds(1f);
        while (!request.IsDone || Time.UnscaledTime - start < HandleAfterSeconds);

        // A body cut off mid-way still carries its 200: only a whole one is kept.
        if (request.ResponseCode == 200 && request.Error.Length == 0)
        {
            string partial = file + PartialSuffix;
            try
            {
                File.WriteAllBytes(partial, request.Data);
                File.Move(partial, file, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try { File.Delete(partial); }
                catch (Exception) { /* the half file never counts as cached */ }
                Log.Exception(e);
                return false;
            }
            string duration = Math.Round(Time.UnscaledTime - start, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
            Analytics.Design.NewEvent(Analytics.Provider.Default, "download_completed", true, "name", name, "duration", duration);
        }
        else
        {
            string progress = Math.Round(request.DownloadProgress * 100.0, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
            Analytics.Design.NewEvent(Analytics.Provider.Default, "download_failed", true, "name", name, "progress", progress);
            await TaskEx.DelayInSeconds(FailurePause);
        }
        return true;
    }

    /// <summary>The listed videos whose files are cached, in list order (each file once).</summary>
    public static List<(Item item, string file)> CachedVideos()
    {
        var found = new List<(Item, string)>();
        foreach (var item in State.model.videos)
        {
            if (item == null) continue;
            string? file = CachePath(item.videoUrl);
            if (file != null && File.Exists(file) && !found.Exists(f => f.Item2 == file)) found.Add((item, file));
        }
        return found;
    }

    /// <summary>The store address of an item with its placeholders filled.</summary>
    public static string InstallAddress(Item item) =>
        (item.installUrl ?? "")
            .Replace("{adid}", Uri.EscapeDataString(State.adId))
            .Replace("{source}", Uri.EscapeDataString(Core.GameName))
            .Replace("{version}", Uri.EscapeDataString(Application.Version));

    /// <summary>Opens the promoted game's store page.</summary>
    public static void Clicked(Item item) => UrlOpener.Open(InstallAddress(item));

    /// <summary>Plays the first cached promotion video in its popup.</summary>
    [Kolvex.Console("cross", "show", ": Play the first cached cross-promotion video")]
    public static void ShowFirstCached()
    {
        var cached = CachedVideos();
        if (cached.Count == 0)
        {
            Log.Info(LogTag + " No promotion video is cached yet");
            return;
        }
        var (item, file) = cached[0];
        // The popup must be seen: the console would cover it.
        Kolvex.Console.Enabled = false;
        var popup = GameManager.OpenPopup<Popup_CrossAds>();
        popup?.Setup(item, file, watched => Log.Info(LogTag + " Promotion video closed, watched to the end: " + watched));
    }
}
