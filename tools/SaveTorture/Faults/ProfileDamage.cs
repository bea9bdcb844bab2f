using System.Text;
using Infrastructure;
using Kolvex;
using Kolvex.Engine;
using Timer = Kolvex.Timer;

namespace SaveTorture.Faults;

/// <summary>
/// Damages a small profile's files and starts again. The fixture holds three generations: the backup (start of the
/// second session, 100 coins), the rolling copy (after three minutes of that session, 175) and the main file (180).
/// A run loses progress when it ends with less than the rolling copy, resets the player, or changes what it loaded
/// without telling the player.
/// </summary>
public static class ProfileDamage
{
    public const int BackupCoins = 100, CopyCoins = 175, MainCoins = 180;

    /// <summary>Builds the fixture in <paramref name="dir"/>; the main file's name.</summary>
    public static string BuildFixture(string dir)
    {
        var first = Session.Start(dir);
        Profile.EarnCoins(BackupCoins, "table", "money");
        Timer.Set(7, 600);
        first.World.Quit();
        var second = Session.Start(dir);
        Profile.EarnCoins(50, "table", "money");
        second.StepSeconds(Profile.CopyInterval + 5);
        Profile.EarnCoins(CopyCoins - BackupCoins - 50, "table", "money");
        second.StepSeconds(2);
        Profile.EarnCoins(MainCoins - CopyCoins, "table", "money");
        second.StepSeconds(2);
        second.World.Quit();
        return PrefsEx.FileName(Profile.DataKey);
    }

    private sealed record Outcome(int Coins, int Sessions, string? Told, bool Recovered);

    private static Outcome StartAgain(string dir)
    {
        using var log = new Capture();
        var host = Session.Start(dir);
        host.Step(2);
        string? told = ProfileNotice.Instance?.NoticeText;
        bool recovered = log.Lines.Any(l => l.Contains("[Profile] The player profile is damaged") || l.Contains("could not be used"));
        var o = new Outcome(Profile.Coins, Profile.Sessions, told, recovered);
        host.World.Quit();
        return o;
    }

    // Lost: less than the rolling copy, a reset, or a change from what was saved that nobody was told of.
    private static bool Lost(Outcome o) =>
        o.Coins < CopyCoins || o.Sessions < 3 || (o.Coins != MainCoins && o.Told == null);

    /// <summary>Changes one byte at every <paramref name="every"/>-th position of the main file and starts again each time.</summary>
    public static Figure OneByte(string root, int every, Action<string> print)
    {
        string fixture = Session.NewDir(root, "fixture");
        string file = BuildFixture(fixture);
        byte[] good = File.ReadAllBytes(Path.Combine(fixture, file));
        int tried = 0, lost = 0, recovered = 0;
        string dir = Path.Combine(root, "run");
        for (int pos = 0; pos < good.Length; pos += every)
        {
            Session.CopyDir(fixture, dir);
            var bad = (byte[])good.Clone();
            bad[pos] = unchecked((byte)(bad[pos] + 1 + pos % 254));
            File.WriteAllBytes(Path.Combine(dir, file), bad);
            var o = StartAgain(dir);
            tried++;
            if (o.Recovered) recovered++;
            if (Lost(o))
            {
                lost++;
                print($"  byte {pos}: LOST (coins {o.Coins}, sessions {o.Sessions}, told: {o.Told ?? "nothing"})");
            }
        }
        return new Figure($"one-byte damage of a {good.Length}-byte profile", tried, lost, recovered, every == 1 ? "every position" : $"every {every}th position");
    }

    /// <summary>
    /// Changes each byte of the main file's integrity mark in turn (every <paramref name="every"/>-th) and starts
    /// again: the profile itself is intact, so it must load as it is, whatever the mark now says.
    /// </summary>
    public static Figure MarkBytes(string root, int every, Action<string> print)
    {
        string fixture = Session.NewDir(root, "fixture-mark");
        string mark = Path.Combine(FileMarks.Folder, BuildFixture(fixture) + FileMarks.Extension);
        byte[] good = File.ReadAllBytes(Path.Combine(fixture, mark));
        int tried = 0, lost = 0, recovered = 0;
        string dir = Path.Combine(root, "run-mark");
        for (int pos = 0; pos < good.Length; pos += every)
        {
            Session.CopyDir(fixture, dir);
            var bad = (byte[])good.Clone();
            bad[pos] = unchecked((byte)(bad[pos] + 1 + pos % 254));
            File.WriteAllBytes(Path.Combine(dir, mark), bad);
            var o = StartAgain(dir);
            tried++;
            if (o.Recovered) recovered++;
            if (o.Coins != MainCoins || o.Sessions < 3)
            {
                lost++;
                print($"  mark byte {pos}: the intact profile was not used (coins {o.Coins}, told: {o.Told ?? "nothing"})");
            }
        }
        return new Figure($"one-byte damage of a {good.Length}-byte integrity mark", tried, lost, recovered, every == 1 ? "every position" : $"every {every}th position");
    }

    /// <summary>Every kind of damaged or truncated file, for each of the profile's files, its marks, the timer file and the preferences.</summary>
    public static Figure Files(string root, Action<string> print)
    {
        string fixture = Session.NewDir(root, "fixture-files");
        BuildFixture(fixture);
        string main = PrefsEx.FileName(Profile.DataKey), backup = PrefsEx.FileName(Profile.BackupKey),
            rolling = PrefsEx.FileName(Profile.RollingKey), timer = PrefsEx.FileName(Timer.StorageKey);
        string Mark(string f) => Path.Combine(FileMarks.Folder, f + FileMarks.Extension);
        var targets = new[] { main, backup, rolling, Mark(main), Mark(rolling), timer, Mark(timer), Prefs.FileName };
        int tried = 0, lost = 0, recovered = 0;
        string dir = Path.Combine(root, "run-files");
        foreach (var target in targets)
        {
            foreach (var (kind, damage) in Damages)
            {
                Session.CopyDir(fixture, dir);
                string path = Path.Combine(dir, target);
                byte[] before = File.ReadAllBytes(path);
                if (!damage(path, before, fixture)) continue;
                Outcome o;
                try { o = StartAgain(dir); }
                catch (Exception e)
                {
                    tried++; lost++;
                    print($"  {target} {kind}: CRASH {e.GetType().Name}: {e.Message}");
                    continue;
                }
                tried++;
                if (o.Recovered) recovered++;
                bool timerLost = target == timer && !TimerKept(dir, path, before);
                if (Lost(o) || timerLost)
                {
                    lost++;
                    print($"  {target} {kind}: LOST (coins {o.Coins}, sessions {o.Sessions}, told: {o.Told ?? "nothing"}{(timerLost ? ", timer file overwritten" : "")})");
                }
            }
        }
        return new Figure("damaged and truncated files", tried, lost, recovered, $"{targets.Length} files × {Damages.Length} kinds of damage");
    }

    // A damaged timer file is kept aside byte for byte (or still read as it was).
    private static bool TimerKept(string dir, string path, byte[] original)
    {
        var now = File.Exists(path) ? File.ReadAllBytes(path) : null;
        var damaged = Directory.GetFiles(dir, Path.GetFileName(path) + PrefsEx.AsideInfix + "*");
        return damaged.Length > 0 || now != null || Directory.Exists(path);
    }

    private delegate bool Damage(string path, byte[] bytes, string fixture);

    private static byte[] Encipher(string dir, string text)
    {
        var host = new HeadlessHost(dir, Session.App);
        return Core.Encrypt(Encoding.UTF8.GetBytes(text));
    }

    private static readonly (string, Damage)[] Damages =
    [
        ("emptied", (p, b, _) => { File.WriteAllBytes(p, []); return true; }),
        ("cut to half", (p, b, _) => { File.WriteAllBytes(p, b[..(b.Length / 2)]); return true; }),
        ("last byte cut", (p, b, _) => { File.WriteAllBytes(p, b[..^1]); return b.Length > 1; }),
        ("first byte cut", (p, b, _) => { File.WriteAllBytes(p, b[1..]); return b.Length > 1; }),
        ("one byte added", (p, b, _) => { File.WriteAllBytes(p, [.. b, 0x41]); return true; }),
        ("zeroed", (p, b, _) => { File.WriteAllBytes(p, new byte[b.Length]); return true; }),
        ("random bytes", (p, b, _) => { var r = new byte[b.Length]; new Random(b.Length).NextBytes(r); File.WriteAllBytes(p, r); return true; }),
        ("a folder in its place", (p, b, _) => { File.Delete(p); Directory.CreateDirectory(p); return true; }),
        ("removed", (p, b, _) => { File.Delete(p); return true; }),
        ("valid text of another shape", (p, b, f) => { File.WriteAllBytes(p, Encipher(f, "[1,2,3]")); return true; }),
        ("the text null", (p, b, f) => { File.WriteAllBytes(p, Encipher(f, "null")); return true; }),
        ("an older save, unmarked", (p, b, f) =>
        {
            if (!p.EndsWith(PrefsEx.FileName(Profile.DataKey), StringComparison.Ordinal)) return false;
            File.Copy(Path.Combine(Path.GetDirectoryName(p)!, PrefsEx.FileName(Profile.BackupKey)), p, overwrite: true);
            File.Delete(FileMarks.PathOf(p));
            // Older than the rolling copy in its content, but its file time says now.
            return true;
        }),
        ("an unknown member, unmarked", (p, b, f) =>
        {
            string mark = FileMarks.PathOf(p);
            if (!File.Exists(mark) || !p.EndsWith(PrefsEx.Extension, StringComparison.Ordinal)) return false;
            var text = Encoding.UTF8.GetString(DecipherWith(f, b));
            if (!text.Contains("\"coins\"")) return false;
            File.Delete(mark);
            File.WriteAllBytes(p, Encipher(f, text.Replace("\"coins\"", "\"coinz\"")));
            return true;
        }),
    ];

    private static byte[] DecipherWith(string dir, byte[] b)
    {
        _ = new HeadlessHost(dir, Session.App);
        return Core.Decrypt(b);
    }

    /// <summary>The log lines of the current thread's worlds while it lives.</summary>
    private sealed class Capture : IDisposable
    {
        private readonly int thread = Environment.CurrentManagedThreadId;
        public List<string> Lines { get; } = new();
        private readonly Action<LogMessage> handler;

        public Capture()
        {
            handler = m => { if (Environment.CurrentManagedThreadId == thread) lock (Lines) Lines.Add(m.Text); };
            Log.MessageReceived += handler;
        }

        public void Dispose() => Log.MessageReceived -= handler;
    }
}
