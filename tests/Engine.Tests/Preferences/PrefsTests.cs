/*
 * Runs the static Prefs store against a real file in a temporary directory that each test has to
 * itself. xUnit builds a new instance for each test, so the constructor starts a HeadlessHost on
 * that directory and the Prefs calls that follow work on its files. Restart puts a second host on
 * the same directory, so whatever is read after it must have come from disk. Log lines are
 * gathered in a list on the side, which the tests for damage, leftovers and ranges search for the
 * expected message.
 */
using Kolvex.Engine;

namespace Engine.Tests.Preferences;

public class PrefsTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly List<LogMessage> log = new();
    /// <summary>
    /// Not readonly because Restart replaces it; the pause and quit test must go through the
    /// current host's World.
    /// </summary>
    private HeadlessHost host;

    public PrefsTests()
    {
        Log.ConsoleOutput = false;
        // Subscribed before the host is built, so anything logged while it starts is captured too.
        Log.MessageReceived += Capture;
        host = new HeadlessHost(dir.Path);
    }

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this finished instance alive and go
        // on being called during later tests.
        Log.MessageReceived -= Capture;
        dir.Dispose();
    }

    /// <summary>
    /// Set by a field initialiser, so it is ready before the constructor subscribes Capture. The
    /// filter needs the test body to stay on this thread; messages logged after an await that
    /// resumes elsewhere would be dropped.
    /// </summary>
    private readonly int thread = Environment.CurrentManagedThreadId;

    // Only this test's lines: other tests log on their own threads at the same time.
    private void Capture(LogMessage m)
    {
        if (Environment.CurrentManagedThreadId == thread) lock (log) log.Add(m);
    }

    // A new run: a new world on the same directory, nothing in memory, everything read back from the file.
    private void Restart() => host = new HeadlessHost(dir.Path);

    [Fact]
    public void Values_survive_a_restart_and_keep_their_type()
    {
        Prefs.SetInt("LocalKit.Index", 3);
        Prefs.SetFloat("AudioManager.MusicVolume", 0.35f);
        // JSON has no number literal for NaN, so this value needs a form of its own in the file to
        // come back.
        Prefs.SetFloat("Odd.Value", float.NaN);
        Prefs.SetString("Quorvat.Loader.Request.news", "A1B2 \"quoted\" ünïcödé");
        Prefs.SetInt("Gone", 1);
        Prefs.DeleteKey("Gone");
        Assert.True(Prefs.Save());
        Assert.Equal(Path.Combine(dir.Path, Prefs.FileName), Prefs.FilePath);

        Restart();
        Assert.Equal(3, Prefs.GetInt("LocalKit.Index"));
        Assert.Equal(0.35f, Prefs.GetFloat("AudioManager.MusicVolume"));
        Assert.True(float.IsNaN(Prefs.GetFloat("Odd.Value")));
        Assert.Equal("A1B2 \"quoted\" ünïcödé", Prefs.GetString("Quorvat.Loader.Request.news"));
        Assert.False(Prefs.HasKey("Gone"));

        // Another type under the same key reads as the default.
        Assert.Equal(-1f, Prefs.GetFloat("LocalKit.Index", -1f));
        Assert.Equal("none", Prefs.GetString("LocalKit.Index", "none"));
        Assert.Equal(7, Prefs.GetInt("AudioManager.MusicVolume", 7));
        Assert.Equal(9, Prefs.GetInt("Missing", 9));

        // A key takes the type of its last write.
        Prefs.SetString("LocalKit.Index", "two");
        // The string replaced the int 3 instead of standing beside it, so the int read falls to
        // the implicit default 0.
        Assert.Equal(0, Prefs.GetInt("LocalKit.Index"));

        Prefs.DeleteAll();
        Prefs.Save();
        Restart();
        Assert.False(Prefs.HasKey("AudioManager.MusicVolume"));
    }

    [Fact]
    public void Changes_reach_the_disk_on_save_pause_or_quit_only()
    {
        Prefs.SetInt("Vibration.Enabled", 1);
        Restart();
        // Nothing saved, paused or quit before the restart, so the value was lost with the old
        // host.
        Assert.False(Prefs.HasKey("Vibration.Enabled"));

        Prefs.SetInt("LocalKit.Rtl", 1);
        host.World.SetPaused(true);
        host.World.SetPaused(false);
        Restart();
        Assert.Equal(1, Prefs.GetInt("LocalKit.Rtl"));

        Prefs.SetInt("Vibration.Enabled", 0);
        host.World.Quit();
        Restart();
        Assert.True(Prefs.HasKey("Vibration.Enabled"));
        // The default 5 differs from the stored 0, so a missing key could not pass for a stored
        // zero.
        Assert.Equal(0, Prefs.GetInt("Vibration.Enabled", 5));
    }

    [Fact]
    public void A_write_killed_half_way_leaves_the_previous_values_readable()
    {
        Prefs.SetInt("Rateing.Current", 4);
        Prefs.Save();
        string file = Prefs.FilePath;
        string before = File.ReadAllText(file);

        // What a process killed during a save leaves behind: a truncated temporary file beside the old one.
        Prefs.SetInt("Rateing.Current", 5);
        File.WriteAllText(file + ".tmp", before[..(before.Length / 2)]);
        Restart();

        // The 5 was only ever in memory and the temporary file is cut off, so 4 can come only from
        // the untouched main file.
        Assert.Equal(4, Prefs.GetInt("Rateing.Current"));
        Assert.False(File.Exists(file + ".tmp"));
        Assert.Contains(log, m => m.Level == LogLevel.Warning && m.Text.Contains("unfinished"));

        Prefs.SetInt("Rateing.Current", 6);
        Assert.True(Prefs.Save());
        Restart();
        Assert.Equal(6, Prefs.GetInt("Rateing.Current"));
    }

    [Fact]
    public void A_damaged_file_is_logged_and_kept_aside_never_overwritten()
    {
        string file = Path.Combine(dir.Path, Prefs.FileName);
        const string damaged = "{ \"version\": 1, \"values\": { \"Ad.InterstitialInterval\": { \"int\": 4";
        // The host already exists here, so the test relies on the file being read at the first
        // value access and not when the host is built. Keep this write ahead of any such access.
        File.WriteAllText(file, damaged);

        Assert.Equal(30, Prefs.GetInt("Ad.InterstitialInterval", 30));
        Assert.Contains(log, m => m.Level == LogLevel.Error && m.Text.Contains("damaged"));
        var aside = Directory.GetFiles(dir.Path, Prefs.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllText(aside[0]));

        Prefs.SetInt("Ad.InterstitialInterval", 45);
        Assert.True(Prefs.Save());
        Restart();
        Assert.Equal(45, Prefs.GetInt("Ad.InterstitialInterval"));
        Assert.Equal(damaged, File.ReadAllText(aside[0]));
    }

    [Theory]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"version\": 1, \"values\": { \"k\": { \"int\": \"three\" } } }")]
    [InlineData("{ \"version\": 1, \"values\": { \"k\": { \"bool\": true } } }")]
    [InlineData("{ \"version\": 9, \"values\": { } }")]
    [InlineData("")]
    public void Files_of_the_wrong_shape_count_as_damaged(string content)
    {
        File.WriteAllText(Path.Combine(dir.Path, Prefs.FileName), content);
        // This call also makes the file be read; without it there would be no copy set aside to
        // count.
        Assert.False(Prefs.HasKey("k"));
        Assert.Single(Directory.GetFiles(dir.Path, Prefs.FileName + ".corrupt-*"));
    }

    [Fact]
    public void A_changed_byte_that_still_parses_is_found_by_the_check_told_and_kept_aside()
    {
        Prefs.SetInt("LocalKit.Index", 3);
        Prefs.SetFloat("Music.Volume", 0.5f);
        Assert.True(Prefs.Save());
        string file = Path.Combine(dir.Path, Prefs.FileName);
        byte[] good = File.ReadAllBytes(file);
        string text = System.Text.Encoding.UTF8.GetString(good);
        Assert.Contains("\"check\"", text);

        // Every single-byte change inside a key name or a value.
        var places = new[] { text.IndexOf("LocalKit", StringComparison.Ordinal) + 2, text.IndexOf("\"int\": 3", StringComparison.Ordinal) + 7 };
        // Both offsets are character positions used as byte positions, which holds while the text
        // before them is ASCII. The first hits the 'c' of LocalKit and makes it 'd'; the second
        // skips the seven characters before the 3 and makes it '4'.
        foreach (int at in places)
        {
            var bad = (byte[])good.Clone();
            bad[at] = (byte)(bad[at] == (byte)'3' ? '4' : bad[at] + 1);
            File.WriteAllBytes(file, bad);
            // Copies and messages from the previous round go first, so the assertions below judge
            // this change alone.
            foreach (var old in Directory.GetFiles(dir.Path, Prefs.FileName + ".corrupt-*")) File.Delete(old);
            log.Clear();
            Restart();
            // With the key renamed, 0 would come back even without a check, so there the log line
            // and the copy are the proof. With 3 turned into 4, the 0 itself shows the value was
            // refused.
            Assert.Equal(0, Prefs.GetInt("LocalKit.Index", 0));
            Assert.Contains(log, m => m.Level == LogLevel.Error && m.Text.Contains("do not match their check"));
            Assert.Single(Directory.GetFiles(dir.Path, Prefs.FileName + ".corrupt-*"));
        }

        // A file of an earlier version has no check and is read as it is.
        File.WriteAllText(file, "{ \"version\": 1, \"values\": { \"LocalKit.Index\": { \"int\": 2 } } }");
        Restart();
        Assert.Equal(2, Prefs.GetInt("LocalKit.Index", 0));
    }

    /// <summary>
    /// The range read is 0 to 7 with both ends allowed, as the stored 7 shows. 12345 gives the
    /// default 0 and not 7, so values outside are replaced, not clamped.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(12345, 0)]
    [InlineData(7, 7)]
    public void A_value_outside_its_readers_range_gives_the_default_and_is_told_once(int stored, int read)
    {
        Prefs.SetInt("LocalKit.Index", stored);
        Assert.Equal(read, Prefs.GetInt("LocalKit.Index", 0, 0, 7));
        Assert.Equal(read, Prefs.GetInt("LocalKit.Index", 0, 0, 7));
        // Two reads of a bad value must leave one warning, and a value in range none.
        Assert.Equal(stored == read ? 0 : 1, log.Count(m => m.Level == LogLevel.Warning && m.Text.Contains("'LocalKit.Index'")));
        Prefs.SetFloat("Music.Volume", float.NaN);
        // Comparisons with NaN are false, so a plain test for below minimum or above maximum would
        // let it through.
        Assert.Equal(1f, Prefs.GetFloat("Music.Volume", 1f, 0f, 1f));
    }
}
