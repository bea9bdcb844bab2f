using System.Buffers;
using System.Text.Json;
using Kolvex;
using Kolvex.Engine;

namespace Infrastructure;

/// <summary>
/// The current world's store of the player's saved state: one <see cref="Database"/> record (or the
/// game's derived record), loaded during startup, saved as the enciphered object file of
/// <see cref="DataKey"/> whenever it changes, with the earn and spend operations of the currencies.
/// The last file that loaded well is kept beside it as a backup, so one damaged file never costs
/// the player's progress.
/// </summary>
public static class Profile
{
    public const string DataKey = "Profile.Data";
    /// <summary>The object-store key whose file holds the copy of the last profile file that loaded well.</summary>
    public const string BackupKey = "Profile.Data.Backup";
    /// <summary>The object-store key whose file holds a copy of the last good save, refreshed every <see cref="CopyInterval"/>.</summary>
    public const string RollingKey = "Profile.Data.Rolling";
    public const string ObjectName = "Profile";

    /// <summary>Real seconds of play between two refreshes of the rolling copy: what a damaged main file can cost at most.</summary>
    public const float CopyInterval = 180f;

    /// <summary>Real seconds between two attempts while saving fails.</summary>
    public const float RetryInterval = 5f;

    private static readonly JsonSerializerOptions indented = new(RecordJson.Options) { WriteIndented = true };

    private static ProfileState S => World.Current.Services.Get<ProfileState>();
    private static Database data => S.data;

    /// <summary>Seconds of real time between two checks for changes; 0 or less stops the auto-save loop.</summary>
    public static int SaveInterval { get => S.saveInterval; set => S.saveInterval = value; }

    /// <summary>Whether startup waits one frame before loading (sign-in is automatic here).</summary>
    public static bool AutoSignin { get => S.autoSignin; set => S.autoSignin = value; }

    /// <summary>The current record.</summary>
    public static Database Data => data;

    /// <summary>The record type used for loading and resetting.</summary>
    public static Type DataType => S.dataType;

    /// <summary>Raised during startup in the run whose session count became 1.</summary>
    public static event Action OnFirstSession
    {
        add => S.onFirstSession += value;
        remove => S.onFirstSession -= value;
    }

    public static void SetDataType<T>() where T : Database, new()
    {
        var state = S;
        state.dataType = typeof(T);
        state.data = new T();
        Log.Info("[Profile] Set data type to " + typeof(T).Name);
    }

    public static T? GetData<T>() where T : Database => data as T;

    public static int Sessions => data.sessions;
    public static bool IsFirstSession => data.sessions == 1;
    public static int Gems => data.gems;
    public static int Coins => data.coins;
    public static int Keys => data.keys;

    public static int Level
    {
        get => data.level;
        set => data.level = value;
    }

    public static int Score
    {
        get => data.score;
        set => data.score = value;
    }

    public static bool Instagram
    {
        get => data.instagram;
        set => data.instagram = value;
    }

    public static void EarnGems(int value, string place, string item) => Earn(ref data.gems, value, place, item, "gems");
    public static void EarnCoins(int value, string place, string item) => Earn(ref data.coins, value, place, item, "coins");
    public static void EarnKeys(int value, string place, string item) => Earn(ref data.keys, value, place, item, "keys");

    private static void Earn(ref CryptoInt counter, int value, string place, string item, string currency)
    {
        if (value <= 0) return;
        // A balance never wraps round to a negative number.
        long sum = (long)counter.Value + value;
        counter = sum > int.MaxValue ? int.MaxValue : (int)sum;
        ProfileAnalytics.Send(ProfileAnalytics.Earn, place + "_" + item, currency, value);
    }

    /// <summary>Takes <paramref name="value"/> coins when there are that many; false (and nothing changes) when not.</summary>
    public static bool SpendCoins(int value, string place, string item)
    {
        // A negative price would pay the player; it is refused like a price that cannot be paid.
        if (value < 0) return false;
        int coins = data.coins;
        if (coins < value) return false;
        data.coins = coins - value;
        ProfileAnalytics.Send(ProfileAnalytics.Spend, place + "_" + item, "coins", value);
        return true;
    }

    /// <summary>
    /// Reads the stored record into <see cref="Data"/>. A missing file keeps the current record. A damaged
    /// file is set aside and the newest good copy (the session's backup or the rolling copy) is used, and the
    /// player is told (<see cref="Notice"/>); damaged files are kept aside, never deleted.
    /// </summary>
    public static Task Load()
    {
        var state = S;
        PrefsEx.CleanStrayTemporaries();
        var loaded = ProfileFiles.Load(state.dataType, state.data);
        state.data = loaded.Record;
        if (loaded.Notice != null)
        {
            state.notice = loaded.Notice;
            state.statusChanged.SafeInvoke();
        }
        return Task.CompletedTask;
    }

    /// <summary>Why saving fails at the moment ("the disk is full" …), or null while it works.</summary>
    public static string? SaveError => S.saveError;

    /// <summary>What the player is to be told about the last load (a save restored from a copy), or null.</summary>
    public static string? Notice => S.notice;

    /// <summary>Marks <see cref="Notice"/> as shown: it is told once.</summary>
    public static void ClearNotice() => S.notice = null;

    /// <summary>Raised when <see cref="SaveError"/> or <see cref="Notice"/> changes.</summary>
    public static event Action StatusChanged
    {
        add => S.statusChanged += value;
        remove => S.statusChanged -= value;
    }

    /// <summary>Writes the record now (pause, quit and anyone who needs the file at once). A save asked for this frame is then not needed.</summary>
    public static void Save()
    {
        var state = S;
        float now = Begin(state, out bool refreshCopy);
        int attempt = state.saveAttempt;
        string? error = ProfileFiles.Save(state.dataType, state.data, refreshCopy, out bool copied);
        Finish(state, attempt, now, error, copied);
        if (error == null) state.Saved?.Invoke();
    }

    /// <summary>
    /// Saves without waiting for the disk: the record is serialized now, on the main thread, so the document
    /// is the one of this moment, and the save writer's thread puts it on disk (a burst of saves writes only the
    /// newest). How it went is told a frame or so later, as <see cref="Save"/> tells it at once. What the
    /// auto-save and the end-of-frame saves use; reads of the file wait for it (see <see cref="SaveWriter"/>).
    /// </summary>
    public static void SaveInBackground()
    {
        // Straight to UTF-8 in the state's reused buffer.
        var state = S;
        SaveInBackground(state, state.WriteText());
    }

    /// <summary>As <see cref="SaveInBackground()"/>, for a caller that has just written the record's text itself.</summary>
    internal static void SaveInBackground(ReadOnlySpan<byte> text) => SaveInBackground(S, text);

    private static void SaveInBackground(ProfileState state, ReadOnlySpan<byte> text)
    {
        float now = Begin(state, out bool refreshCopy);
        int attempt = state.saveAttempt;
        // Enciphered into a pooled buffer the writer gives back.
        int length = text.Length;
        var bytes = ArrayPool<byte>.Shared.Rent(Math.Max(1, length));
        Core.Encrypt(text, bytes);
        // What the auto-save compares against is this document, already on its way.
        state.SavedText?.Invoke(text);
        var job = state.idleSaves.Count > 0 ? state.idleSaves.Pop() : new QueuedSave();
        job.Begin(state, bytes, length, refreshCopy, DateTime.UtcNow, attempt, now);
        SaveWriter.Current.Queue(ProfileFiles.MainFile, job.Work, job.Done);
    }

    /// <summary>One save handed to the writer thread; reused save after save, so queuing one allocates nothing.</summary>
    internal sealed class QueuedSave
    {
        private ProfileState? state;
        private byte[] bytes = [];
        private int length, attempt;
        private bool refreshCopy, copied;
        private DateTime written;
        private float now;
        private string? error;

        public readonly Func<object?> Work;
        public readonly Action<object?> Done;

        public QueuedSave()
        {
            Work = Write;
            Done = Told;
        }

        public void Begin(ProfileState state, byte[] bytes, int length, bool refreshCopy, DateTime written, int attempt, float now)
        {
            this.state = state;
            this.bytes = bytes;
            this.length = length;
            this.refreshCopy = refreshCopy;
            this.written = written;
            this.attempt = attempt;
            this.now = now;
            error = null;
            copied = false;
        }

        // On the writer thread.
        private object? Write()
        {
            try { error = ProfileFiles.Write(bytes.AsSpan(0, length), refreshCopy, written, out copied); }
            catch (Exception e)
            {
                // Told as a failed save, not as a saved one.
                error = e.Message;
                throw;
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(bytes);
                bytes = [];
            }
            return this;
        }

        // On the main thread, a frame or so later.
        private void Told(object? _)
        {
            var s = state!;
            state = null;
            Finish(s, attempt, now, error, copied);
            s.idleSaves.Push(this);
        }
    }

    private static float Begin(ProfileState state, out bool refreshCopy)
    {
        state.savePending = false;
        state.saveAttempt++;
        float now = Time.RealtimeSinceStartup;
        state.lastAttempt = now;
        Log.Info("[Profile] Saving player profile...");
        refreshCopy = now - (state.lastCopy ?? 0f) >= CopyInterval
            || (state.lastCopy == null && !File.Exists(PrefsEx.FullPath(ProfileFiles.RollingFile)));
        return now;
    }

    // How a save went; an outcome older than one already told (a queued save overtaken by one made at once) is dropped.
    private static void Finish(ProfileState state, int attempt, float now, string? error, bool copied)
    {
        if (attempt < state.toldAttempt) return;
        state.toldAttempt = attempt;
        if (copied) state.lastCopy = now;
        if (error != null)
        {
            Log.Error("[Profile] The player profile was not saved: " + error);
            if (state.saveError != error)
            {
                state.saveError = error;
                state.statusChanged.SafeInvoke();
            }
            return;
        }
        // A save that went through shows the disk has room again: the log need not wait for its own next try.
        if (Log.FileProblem != null) Log.RetryFileNow();
        Log.Info("[Profile] Saved player profile");
        if (state.saveError != null)
        {
            state.saveError = null;
            Log.Info("[Profile] Saving works again");
            state.statusChanged.SafeInvoke();
        }
    }

    /// <summary>While saving fails: whether the pause between attempts has passed.</summary>
    internal static bool RetryDue
    {
        get
        {
            var state = S;
            return state.saveError != null && Time.RealtimeSinceStartup - state.lastAttempt >= RetryInterval;
        }
    }

    /// <summary>
    /// Asks for a save at the end of this frame: everything that changes the record in one frame is
    /// written once.
    /// </summary>
    public static void RequestSave()
    {
        var world = World.Current;
        world.Services.Get<ProfileState>().savePending = true;
        world.GetSystem<ProfileSaveFlush>();
    }

    /// <summary>Writes a save asked for with <see cref="RequestSave"/>, if one is still pending.</summary>
    internal static void FlushRequestedSave()
    {
        var state = S;
        if (!state.savePending) return;
        // While saving fails, asks wait for the next retry instead of failing every frame.
        if (state.saveError != null && !RetryDue) return;
        SaveInBackground();
    }

    /// <summary>Quits, clears the preferences and every stored file, and stores a fresh record.</summary>
    public static void Reset()
    {
        Application.Quit();
        Prefs.DeleteAll();
        PrefsEx.ClearData();
        S.data = NewRecord();
        Save();
    }

    /// <summary>
    /// The console's reset: asks in the window first, and before clearing keeps a copy of the stored
    /// profile and the preferences beside the data directory (see <see cref="KeepCopy"/>), where the
    /// reset does not reach, so a mistaken reset can be undone by hand.
    /// </summary>
    [Console("profile", "reset", ": Quit the game, clear all and reset profile data")]
    public static void ResetFromConsole()
    {
        // The question must be seen: the console would cover it.
        bool consoleWasOn = Kolvex.Console.Enabled;
        Kolvex.Console.Enabled = false;
        var popup = GameManager.OpenPopup<Popup_Confirm>();
        if (popup == null)
        {
            Log.Warning("[Profile] Reset not done: the confirmation could not be shown");
            if (consoleWasOn) Kolvex.Console.Enabled = true;
            return;
        }
        popup.Setup("Reset the profile?\nAll progress is cleared and the game quits.", true, true, yes =>
        {
            if (!yes)
            {
                Log.Info("[Profile] Reset cancelled");
                if (consoleWasOn) Kolvex.Console.Enabled = true;
                return;
            }
            string? copy = KeepCopy();
            if (copy != null) Log.Info("[Profile] A copy of the profile is kept in " + copy);
            Reset();
        });
    }

    /// <summary>
    /// Copies the stored profile, its backup and the preferences file into a new folder
    /// "&lt;data directory&gt;-backups/profile-&lt;time&gt;" next to the data directory; null when nothing could be kept.
    /// </summary>
    public static string? KeepCopy()
    {
        try
        {
            string data = Path.GetFullPath(Application.PersistentDataPath).TrimEnd(Path.DirectorySeparatorChar);
            string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
            string folder = Path.Combine(data + "-backups", "profile-" + stamp);
            Directory.CreateDirectory(folder);
            // What is in memory may be newer than the file: store it first.
            Save();
            Prefs.Save();
            int kept = 0;
            foreach (var file in new[] { PrefsEx.FullPath(ProfileFiles.MainFile), PrefsEx.FullPath(ProfileFiles.BackupFile), PrefsEx.FullPath(ProfileFiles.RollingFile), Prefs.FilePath })
            {
                if (!File.Exists(file)) continue;
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
                kept++;
            }
            return kept > 0 ? folder : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Profile] No copy of the profile could be kept: " + e.Message);
            return null;
        }
    }

    /// <summary>Logs the whole record as indented JSON.</summary>
    [Console("profile", "display", ": Display all profile data")]
    public static void Display()
    {
        Log.Info(JsonSerializer.Serialize(data, DataType, indented));
    }

    /// <summary>The compact JSON of the current record, as it is stored.</summary>
    public static string ToJson() => RecordJson.ToJson(data, DataType);

    /// <summary>Writer settings that give the same text as <see cref="ToJson"/>.</summary>
    internal static JsonWriterOptions WriterOptions => new() { Encoder = RecordJson.Options.Encoder, Indented = false };

    /// <summary>The record's compact JSON into <paramref name="writer"/> (no string made).</summary>
    internal static void WriteJson(Utf8JsonWriter writer) => RecordWriter.Write(writer, data, DataType);

    internal static Database NewRecord() => (Database)Activator.CreateInstance(DataType)!;

    [StartupHook(StartupPhase.AfterSceneLoad)]
    private static void RegisterStartup()
    {
        if (AutoSignin) Loader.AddPostloadAction(20, () => TaskEx.Yield());
        Loader.AddPostloadAction(50, LoadAtStartup);
        Loader.AddPostloadAction(100, CompleteStartup);
    }

    private static async Task LoadAtStartup()
    {
        ProfileAnalytics.Send(ProfileAnalytics.UniqueEvent, "app_loading_profile");
        Log.Info("[Profile] Loading player profile");
        await Load();
        data.sessions++;
        Log.Info("[Profile] Loaded player profile. session: " + Sessions);
        var o = new SceneObject(ObjectName);
        o.AddComponent<ProfileAutoSave>();
        EngineObject.DontDestroyOnLoad(o);
        ProfileNotice.Create();
    }

    private static async Task CompleteStartup()
    {
        ProfileAnalytics.Send(ProfileAnalytics.UniqueEvent, "app_loading_completed");
        if (IsFirstSession)
        {
            S.onFirstSession.SafeInvoke();
            Log.Info("[Profile] Invoked first session");
        }
        await TaskEx.Yield();
    }
}
