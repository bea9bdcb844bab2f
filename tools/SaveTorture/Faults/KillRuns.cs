using System.Diagnostics;
using System.Text.RegularExpressions;

namespace SaveTorture.Faults;

/// <summary>
/// Kills the real program (headless, on its own data directory) with SIGKILL at random moments of its first
/// seconds, where it loads, counts the session and saves, then starts it again. A finished save is one the
/// program reported ("Saved player profile"); the next start must load at least that session count, so a run
/// loses progress when it loads fewer sessions than a finished save held, or when the program ends by itself.
/// Every third run of a lane starts a new player, whose first session saves while it seeds the shops.
/// </summary>
public static partial class KillRuns
{
    [GeneratedRegex(@"\[Profile\] Loaded player profile\. session: (\d+)")]
    private static partial Regex LoadedLine();

    private sealed class Lane
    {
        public int lastSaved, kills, lost, crashes, recovered, saves, inSave;
    }

    public static Figure Run(string appDll, string root, int kills, int lanes, int seed, double minSeconds, double maxSeconds, Action<string> print)
    {
        var all = new Lane[lanes];
        int perLane = (kills + lanes - 1) / lanes;
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var state = all[lane] = new Lane();
            var rng = new Random(seed + lane);
            string dir = Session.NewDir(root, "kills-" + lane);
            int todo = Math.Min(perLane, kills - lane * perLane);
            for (int i = 0; i < todo; i++)
            {
                // Every third run starts a new player: the first session saves as it seeds the shops, so the
                // kills keep landing near saves, not only on runs with nothing new to write.
                if (i % 3 == 0)
                {
                    dir = Session.NewDir(root, "kills-" + lane);
                    state.lastSaved = 0;
                }
                double delay = minSeconds + rng.NextDouble() * (maxSeconds - minSeconds);
                var lines = RunOnce(appDll, dir, delay, out bool endedAlone);
                state.kills++;
                Judge(state, lines, endedAlone, print, $"lane {lane} kill {i} at {delay:F2} s");
            }
            // A last, orderly run must load every finished save.
            var last = RunOnce(appDll, dir, 0, out _, frames: 30);
            Judge(state, last, false, print, $"lane {lane} final run");
        });
        int lost = all.Sum(l => l.lost + l.crashes);
        return new Figure("kill -9 of the running program", all.Sum(l => l.kills), lost, all.Sum(l => l.recovered),
            $"{lanes} lanes, kills {minSeconds:F1}–{maxSeconds:F1} s after start, {all.Sum(l => l.saves)} finished saves seen, {all.Sum(l => l.inSave)} kills inside a save, {all.Sum(l => l.crashes)} crashes");
    }

    private static void Judge(Lane state, List<string> lines, bool endedAlone, Action<string> print, string what)
    {
        int loaded = -1;
        bool savedAfterLoad = false, saving = false;
        foreach (var l in lines)
        {
            var m = LoadedLine().Match(l);
            if (m.Success) { loaded = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture); continue; }
            if (l.Contains("[Profile] Saving player profile...")) saving = true;
            if (l.Contains("[Profile] Saved player profile")) { saving = false; if (loaded > 0) { savedAfterLoad = true; state.saves++; } }
            if (l.Contains("[Profile] The player profile is damaged") || l.Contains("[Profile] The player profile could not be used")) state.recovered++;
        }
        if (saving) state.inSave++;
        if (endedAlone)
        {
            state.crashes++;
            print($"  {what}: the program ended by itself");
        }
        if (loaded > 0 && loaded < state.lastSaved + 1)
        {
            state.lost++;
            print($"  {what}: LOST — loaded session {loaded}, a finished save held {state.lastSaved}");
        }
        if (loaded > 0 && savedAfterLoad) state.lastSaved = Math.Max(state.lastSaved, loaded);
    }

    /// <summary>
    /// Kills the program at every write step of its saves, one step per run: under strace, the k-th fsync or
    /// rename of a run is replaced by SIGKILL (so the data is written but not yet flushed, or flushed but not yet
    /// renamed into place). Each run starts from the same saved state; the next orderly start must load every
    /// finished save. Null when strace is not there to do it.
    /// </summary>
    public static Figure? AtWriteSteps(string appDll, string root, int steps, int lanes, Action<string> print)
    {
        if (!File.Exists("/usr/bin/strace")) { print("  skipped: needs strace (/usr/bin/strace) to stop the program inside a write"); return null; }
        string fixture = Session.NewDir(root, "steps-fixture");
        var seed = new Lane();
        Judge(seed, RunOnce(appDll, fixture, 0, out _, frames: 300), false, print, "fixture");
        var results = new Lane[steps];
        Parallel.For(1, steps + 1, new ParallelOptions { MaxDegreeOfParallelism = lanes }, k =>
        {
            var lane = results[k - 1] = new Lane { lastSaved = seed.lastSaved };
            string dir = Path.Combine(root, "steps-" + k);
            Session.CopyDir(fixture, dir);
            var killed = RunOnce(appDll, dir, 0, out _, frames: 600, injectKillAt: k);
            lane.kills++;
            Judge(lane, killed, false, print, $"write step {k}");
            Judge(lane, RunOnce(appDll, dir, 0, out _, frames: 30), false, print, $"after write step {k}");
        });
        return new Figure("kill at every write step (fsync, rename)", steps, results.Sum(l => l.lost), results.Sum(l => l.recovered),
            $"steps 1–{steps} of a session that loads, plays and saves");
    }

    /// <summary>Runs the program and kills it after <paramref name="killAfter"/> seconds (0: let it end after <paramref name="frames"/>).</summary>
    private static List<string> RunOnce(string appDll, string dir, double killAfter, out bool endedAlone, int frames = 0, int injectKillAt = 0)
    {
        var psi = new ProcessStartInfo(injectKillAt > 0 ? "strace" : "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (injectKillAt > 0)
        {
            string calls = "fsync,fdatasync,rename,renameat,renameat2";
            foreach (var a in new[] { "-f", "-qq", "-o", "/dev/null", "-e", "trace=" + calls, "-e", $"inject={calls}:signal=KILL:when={injectKillAt}", "dotnet" })
                psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(appDll);
        psi.ArgumentList.Add("--headless");
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dir);
        if (frames > 0) { psi.ArgumentList.Add("--frames"); psi.ArgumentList.Add(frames.ToString(System.Globalization.CultureInfo.InvariantCulture)); }
        var lines = new List<string>();
        using var p = Session.StartCapturing(psi, lines);
        endedAlone = false;
        if (killAfter > 0)
        {
            if (p.WaitForExit(TimeSpan.FromSeconds(killAfter))) endedAlone = true;
            else p.Kill(entireProcessTree: true); // SIGKILL: no quit, no flush
        }
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) { p.Kill(true); endedAlone = true; }
        p.WaitForExit();
        lock (lines) return new List<string>(lines);
    }
}
