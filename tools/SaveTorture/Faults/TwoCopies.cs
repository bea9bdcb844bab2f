using System.Diagnostics;

namespace SaveTorture.Faults;

/// <summary>
/// Two copies of the game on one data folder: while the first plays, a second start must leave at once with
/// "already running" and change no file; once the first is gone (quit or killed) the next start plays.
/// </summary>
public static class TwoCopies
{
    public static Figure Run(string appDll, string root, int rounds, Action<string> print)
    {
        string dir = Session.NewDir(root, "two-copies");
        int lost = 0;
        for (int round = 0; round < rounds; round++)
        {
            var problems = new List<string>();
            // The last round's log would answer the wait below before this round's first copy holds the folder.
            string log = Path.Combine(dir, "game.log");
            File.Delete(log);
            using var first = Start(appDll, dir, frames: 1_000_000);
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!(File.Exists(log) && Read(log).Contains("[Profile] Saved player profile") && File.Exists(Path.Combine(dir, ".instance.sock")))
                   && DateTime.UtcNow < until) Thread.Sleep(50);
            if (first.HasExited) problems.Add($"the first copy ended early with {first.ExitCode}");
            var before = Snapshot(dir);
            using (var second = Start(appDll, dir, frames: 60))
            {
                if (!second.WaitForExit(60_000)) { second.Kill(true); problems.Add("the second copy did not leave"); }
                else if (second.ExitCode != 3) problems.Add($"the second copy ended with {second.ExitCode}, not 3");
            }
            foreach (var (file, stamp) in before)
                if (file is not ("game.log" or "analytics.jsonl") && Snapshot(dir).GetValueOrDefault(file) != stamp) problems.Add(file + " changed");
            // Half the rounds end the first copy by a kill, half by a terminate signal, which it answers by quitting.
            if (round % 2 == 0) first.Kill(true);
            else using (var term = Process.Start("kill", ["-TERM", first.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term.WaitForExit();
            if (!first.WaitForExit(30_000)) { first.Kill(true); problems.Add("the first copy did not quit on a terminate signal"); }
            first.WaitForExit();
            using (var next = Start(appDll, dir, frames: 30))
            {
                next.WaitForExit(60_000);
                if (next.ExitCode != 0) problems.Add($"the next start after the first ended gave {next.ExitCode}");
            }
            if (problems.Count > 0) { lost++; print($"  round {round}: {string.Join("; ", problems)}"); }
        }
        return new Figure("two copies on one data folder", rounds, lost, 0, "a second start while the first plays, then a start after it ended");
    }

    private static string Read(string path)
    {
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(s).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    private static Dictionary<string, (long, DateTime)> Snapshot(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".sock", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(dir, f), f => (new FileInfo(f).Length, File.GetLastWriteTimeUtc(f)));

    private static Process Start(string appDll, string dir, int frames)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { appDll, "--headless", "--data-dir", dir, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        return Session.StartCapturing(psi, new List<string>());
    }
}
