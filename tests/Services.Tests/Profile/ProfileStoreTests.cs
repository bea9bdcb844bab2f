/*
 * Follows the player profile through whole sessions: counting, earning and spending, saving,
 * recovery from damaged files, and reset. ProfileSession.Start runs the program's startup on a new
 * world until the loader is done, and Quit ends that session and saves. A later Start on the same
 * directory reads what the earlier one left, and tests damage or replace the stored files between
 * the two. Store is an alias for the profile class; its static members show the state of the
 * session started last.
 */
using System.Text.Json;
using Kolvex;
using Kolvex.Engine;
using Store = Infrastructure.Profile;

namespace Services.Tests.Profile;

public class ProfileStoreTests : IDisposable
{
    /// <summary>
    /// A directory of its own for each test, as the sessions of one test must share files and other
    /// tests must not see them.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kolvex-profile-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = new();
    private readonly List<(string kind, string item, string currency, int value)> reports = new();
    private readonly List<string> events = new();

    /// <summary>Takes the profile's reports over from the analytics (which connects itself during startup).</summary>
    private void ListenToReports()
    {
        // Plain assignment, so the handlers connected before hear nothing more.
        Infrastructure.ProfileAnalytics.Earn = (i, c, v) => reports.Add(("earn", i, c, v));
        Infrastructure.ProfileAnalytics.Spend = (i, c, v) => reports.Add(("spend", i, c, v));
        Infrastructure.ProfileAnalytics.UniqueEvent = events.Add;
    }

    public void Dispose()
    {
        log.Dispose();
        // A directory that is missing or still in use raises an IOException, which must not turn a
        // passed test into a failed one.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives the names in document order, so a comparison with DatabaseMembers checks order as well
    /// as presence.
    /// </summary>
    private static string[] MemberNames(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
    }

    /// <summary>
    /// The top-level names exactly as they are saved, in order and spelling; "campain" is part of
    /// the stored format.
    /// </summary>
    private static readonly string[] DatabaseMembers =
    [
        "sessions", "level", "score", "highScore", "campainLevel", "campainScore", "campainHighScore",
        "challengeLevel", "challengeScore", "challengeHighScore", "gems", "coins", "keys", "instagram", "items", "values",
    ];

    [Fact]
    public void First_and_second_sessions_count_raise_the_event_once_and_save_on_change_pause_and_quit()
    {
        // ListenToReports runs between the startup hooks and the loader. Earlier, the analytics
        // would connect over it; later, the app_loading events would already have been sent.
        var first = ProfileSession.Start(dataDir, afterHooks: ListenToReports);
        Assert.Equal((1, true, 1), (Store.Sessions, Store.IsFirstSession, first.FirstSessionEvents));
        Assert.Equal((1, 0, 0, 0, 0), (Store.Level, Store.Coins, Store.Gems, Store.Keys, Store.Score));
        Assert.Equal(new[] { "app_loading_profile", "app_loading_completed" }, events);
        var profileObject = SceneObject.Find(Store.ObjectName);
        Assert.True(profileObject != null && profileObject.Persistent && profileObject.GetComponent<Infrastructure.ProfileAutoSave>() != null);
        var lines = log.Of(LogLevel.Info).Select(l => l.Text).ToList();
        Assert.Contains("[Profile] Loaded player profile. session: 1", lines);
        Assert.Contains("[Profile] Invoked first session", lines);

        // Nothing changed since the count: no save yet. A change is saved within a second.
        first.Host.StepSeconds(3);
        Assert.Null(ProfileSession.StoredJson());
        Store.EarnCoins(40, "table", "money");
        first.Host.StepSeconds(1.1);
        var saved = ProfileSession.StoredJson()!;
        Assert.Equal(DatabaseMembers, MemberNames(saved));
        using (var doc = JsonDocument.Parse(saved))
        {
            var coins = doc.RootElement.GetProperty("coins");
            // Counters are saved as objects with three members, while instagram is a plain
            // boolean.
            Assert.Equal(new[] { "k", "v", "c" }, coins.EnumerateObject().Select(p => p.Name));
            Assert.Equal(JsonValueKind.False, doc.RootElement.GetProperty("instagram").ValueKind);
        }

        // Pausing saves at once, even without a change since the last save.
        Store.EarnGems(2, "gift", "");
        first.Host.World.SetPaused(true);
        Assert.Contains("\"gems\":", ProfileSession.StoredJson());
        first.Host.World.SetPaused(false);
        // No frame is stepped between this change and Quit, so the save made once a second cannot
        // have written the keys; only the one on quitting can.
        Store.EarnKeys(3, "chest", "gold");
        first.Host.World.Quit();

        var second = ProfileSession.Start(dataDir);
        Assert.Equal((2, false, 0), (Store.Sessions, Store.IsFirstSession, second.FirstSessionEvents));
        Assert.Equal((40, 2, 3), (Store.Coins, Store.Gems, Store.Keys));
        Assert.Contains("[Profile] Loaded player profile. session: 2", log.Of(LogLevel.Info).Select(l => l.Text));
    }

    [Fact]
    public void Earning_and_spending_change_the_balance_and_report_place_and_item()
    {
        // A bare host is enough here: without startup the analytics does not connect, so the
        // listeners can be set directly.
        _ = TestApp.Host(dataDir);
        ListenToReports();
        // Zero and negative amounts leave the balance alone and send no report.
        Store.EarnCoins(0, "x", "y");
        Store.EarnCoins(-5, "x", "y");
        Assert.Equal(0, Store.Coins);
        Assert.Empty(reports);

        Store.EarnCoins(30, "table", "money");
        Store.EarnCoins(5, "start", "");
        // The balance is 35, so 36 is refused, and so is a negative amount, which would otherwise
        // add coins. Refused spending reports nothing; spending exactly 35 is allowed and leaves
        // 0.
        Assert.False(Store.SpendCoins(36, "upgrade", "machine"));
        Assert.False(Store.SpendCoins(-10, "upgrade", "machine"));
        Assert.Equal(35, Store.Coins);
        Assert.True(Store.SpendCoins(35, "upgrade", "machine"));
        Assert.Equal(0, Store.Coins);
        Assert.Equal(new[]
        {
            ("earn", "table_money", "coins", 30),
            ("earn", "start_", "coins", 5),
            ("spend", "upgrade_machine", "coins", 35),
        }, reports);

        // The balance starts from 0 here and reaches the largest int; the next 10 leave it there
        // instead of wrapping to a negative number.
        Store.EarnCoins(int.MaxValue, "x", "y");
        Store.EarnCoins(10, "x", "y");
        Assert.Equal(int.MaxValue, Store.Coins);
    }

    [Fact]
    public void A_hand_edited_counter_reads_as_zero_and_counts_the_run_as_a_first_session_again()
    {
        // The host comes first so that the path WriteJson gets from PrefsEx lies in this test's
        // directory.
        _ = TestApp.Host(dataDir);
        ProfileSession.WriteJson(Store.DataKey, "{\"sessions\":{\"k\":5,\"v\":6,\"c\":7},\"coins\":{\"k\":1,\"v\":2,\"c\":999}}");
        var session = ProfileSession.Start(dataDir);
        // The edited sessions counter reads as 0 and startup counts it up to 1, which makes this a
        // first session again. The 999 written for the coins is not taken over.
        Assert.Equal((1, 1, 0), (Store.Sessions, session.FirstSessionEvents, Store.Coins));
        Assert.Equal(1, Store.Level); // absent members keep their initial values
    }

    [Fact]
    public void A_damaged_profile_is_recovered_from_the_backup_of_the_last_good_load()
    {
        var first = ProfileSession.Start(dataDir);
        Store.EarnCoins(75, "table", "money");
        first.Host.World.Quit();
        var second = ProfileSession.Start(dataDir); // loads well: becomes the backup
        // Brings the balance to 100, but only in the main file. Finding 75 afterwards shows that
        // the backup was read.
        Store.EarnCoins(25, "table", "money");
        second.Host.World.Quit();

        // This case is about the backup alone: no rolling copy.
        File.Delete(PrefsEx.FullPath(PrefsEx.FileName(Store.RollingKey)));
        // Written without enciphering, so the file fails before there is any JSON to parse.
        ProfileSession.WriteRaw(Store.DataKey, [1, 2, 3, 250, 17]);
        ProfileSession.Start(dataDir);
        // The backup is the file the second session loaded (75 coins after one session): this run counts as the second.
        Assert.Equal((2, 75), (Store.Sessions, Store.Coins));
        Assert.Contains(log.Of(LogLevel.Warning), l => l.Text.Contains("loaded its backup"));
        // The damaged file is kept under another name and not overwritten.
        Assert.Single(Directory.GetFiles(dataDir, "*.corrupt-*"));
        // The main file is whole again at once and loads on the next run.
        Assert.Contains("\"coins\":", ProfileSession.StoredJson());
    }

    [Fact]
    public void When_neither_file_can_be_read_both_are_kept_aside_and_a_fresh_profile_starts()
    {
        var first = ProfileSession.Start(dataDir);
        Store.EarnCoins(75, "table", "money");
        first.Host.World.Quit();
        // A second session has to load the file well, as that load is what makes the backup.
        ProfileSession.Start(dataDir).Host.World.Quit();

        // Neither file: no rolling copy either.
        File.Delete(PrefsEx.FullPath(PrefsEx.FileName(Store.RollingKey)));
        // The two files fail in different ways: the main one deciphers to JSON that is cut off,
        // the backup was never enciphered.
        ProfileSession.WriteJson(Store.DataKey, "{\"sessions\": [");
        ProfileSession.WriteRaw(Store.BackupKey, [9, 9, 9]);
        // Copied before Start moves the file aside, to check later that its bytes were kept
        // unchanged.
        var damaged = File.ReadAllBytes(PrefsEx.FullPath(PrefsEx.FileName(Store.DataKey)));
        var session = ProfileSession.Start(dataDir);

        Assert.Equal((1, 1, 0), (Store.Sessions, session.FirstSessionEvents, Store.Coins));
        Assert.Contains(log.Of(LogLevel.Error), l => l.Text.StartsWith("[Profile] The player profile and its backup could not be read"));
        var aside = Directory.GetFiles(dataDir, "*.corrupt-*");
        Assert.Equal(2, aside.Length);
        Assert.Contains(aside, f => File.ReadAllBytes(f).SequenceEqual(damaged));

        // The fresh record is saved over nothing: the damaged files stay where they were put.
        Store.EarnCoins(5, "table", "money");
        // Long enough for the save made once a second to write the new record.
        session.Host.StepSeconds(1.1);
        Assert.Equal(2, Directory.GetFiles(dataDir, "*.corrupt-*").Length);
        Assert.Contains("\"coins\":", ProfileSession.StoredJson());
    }

    [Fact]
    public void Reset_quits_and_leaves_a_fresh_record_and_empty_preferences()
    {
        var session = ProfileSession.Start(dataDir);
        Store.EarnCoins(50, "table", "money");
        Store.Level = 3;
        Prefs.SetInt("Some.Setting", 4);
        // A file the profile does not know: Reset empties the data directory and not only its own
        // files.
        File.WriteAllText(Path.Combine(dataDir, "other.txt"), "x");

        Store.Reset();
        Assert.True(Application.QuitRequested);
        Assert.False(Prefs.HasKey("Some.Setting"));
        Assert.False(File.Exists(Path.Combine(dataDir, "other.txt")));
        var stored = ProfileSession.StoredJson()!;
        Assert.Contains("\"instagram\":false", stored);
        // Sessions is 0 and not 1 because only startup counts a session, so the next run will be
        // the first.
        Assert.Equal((0, 1, 0), (Store.Coins, Store.Level, Store.Sessions));
        // The world must still get through a frame after the reset.
        session.Host.Step();
    }

    [Fact]
    public void First_session_handlers_are_each_guarded_and_can_be_removed()
    {
        var calls = new List<string>();
        Action removed = () => calls.Add("removed");
        var session = ProfileSession.Start(dataDir, () =>
        {
            // These subscribe before ProfileSession adds its own counter, so the failing handler
            // runs ahead of it. The count of 1 below shows that its exception did not stop the
            // handlers that follow.
            Store.OnFirstSession += () => throw new InvalidOperationException("subscriber failed");
            Store.OnFirstSession += removed;
            Store.OnFirstSession -= removed;
        });
        Assert.Contains(log.Of(LogLevel.Exception), l => l.Text.Contains("subscriber failed"));
        Assert.Equal(1, session.FirstSessionEvents);
        Assert.Empty(calls);
    }
}
