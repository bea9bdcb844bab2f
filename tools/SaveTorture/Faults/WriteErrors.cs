/*
 * Breaks the place a running session saves to, then checks that the failure is shown, that saving
 * is retried and that no coins are lost. CannotMount tells the caller whether Run may add the
 * tmpfs cases. Run takes its cases one after another through Prepare, Try and clean-up; Try starts
 * a session in the case's folder, calls Inject and later Mend around timed steps, and returns the
 * problems as text, an empty list being a pass. Log, Profile and ProfileNotice are reached through
 * static members, so the order of steps within a case matters.
 */
using System.Diagnostics;
using Infrastructure;
using Kolvex;
using Kolvex.Engine;

namespace SaveTorture.Faults;

/// <summary>
/// Saves that fail: the save file's place taken by a folder, a full disk and a read-only file system (the last two
/// on a small tmpfs, where the machine lets this process mount one). Each must show the banner, retry without a
/// change, never log "Saved" for a failed write, and keep everything once writing works again.
/// </summary>
public static class WriteErrors
{
    /// <summary>
    /// Prepare runs before the session starts and returns null when the folder is ready, or the
    /// reason to skip the case. Inject makes writing fail and Mend must undo it, both while the
    /// session lives. LogOnIt opens the log file in the same folder, so the outage reaches it too.
    /// </summary>
    public sealed record Case(string Name, Func<string, string?> Prepare, Action<string> Inject, Action<string> Mend, bool LogOnIt = false);

    /// <summary>Why a tmpfs cannot be mounted here, or null when it can.</summary>
    public static string? CannotMount(string root)
    {
        string probe = Path.Combine(root, "mount-probe");
        Directory.CreateDirectory(probe);
        string? why = Mount(probe, "size=64k");
        // A successful probe is unmounted at once; only the answer is kept.
        if (why == null) Sh("umount", probe);
        return why;
    }

    private static string? Mount(string dir, string options) =>
        Sh("mount", "-t", "tmpfs", "-o", options, "tmpfs", dir) is { } error ? "mounting a tmpfs failed: " + error : null;

    /// <summary>
    /// Null means exit code 0. Otherwise the text is the trimmed error output, or "exit code N"
    /// when that is blank; a tool that cannot be started gives the exception's message instead of
    /// throwing.
    /// </summary>
    private static string? Sh(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : (err.Trim().Length > 0 ? err.Trim() : "exit code " + p.ExitCode);
        }
        catch (Exception e) { return e.Message; }
    }

    public static Figure Run(string root, bool withMounts, Action<string> print)
    {
        // The folder case ignores its argument and asks PrefsEx for the path when the lambda runs,
        // which is inside Try after Session.Start. Its Mend deletes without recursion, so the
        // folder has to be empty still.
        var cases = new List<Case>
        {
            new("the save file's place taken by a folder", _ => null,
                d => { var f = PrefsEx.FullPath(PrefsEx.FileName(Profile.DataKey)); File.Delete(f); Directory.CreateDirectory(f); },
                d => Directory.Delete(PrefsEx.FullPath(PrefsEx.FileName(Profile.DataKey)))),
        };
        if (withMounts)
        {
            cases.Add(new("a full disk", d => Mount(d, "size=256k"), Fill, d => File.Delete(Path.Combine(d, "filler"))));
            cases.Add(new("a full disk under the log file too", d => Mount(d, "size=256k"), Fill, d => File.Delete(Path.Combine(d, "filler")), LogOnIt: true));
            cases.Add(new("a read-only file system", d => Mount(d, "size=256k"),
                d => Sh("mount", "-o", "remount,ro", d), d => Sh("mount", "-o", "remount,rw", d)));
        }
        int tried = 0, lost = 0;
        foreach (var c in cases)
        {
            string dir = Session.NewDir(root, "write-" + tried);
            // A skipped case leaves before the try block, so nothing is unmounted for it and it
            // does not count as tried.
            if (c.Prepare(dir) is { } why) { print($"  {c.Name}: skipped, {why}"); continue; }
            try
            {
                tried++;
                var problems = Try(dir, c);
                if (problems.Count > 0)
                {
                    lost++;
                    print($"  {c.Name}: FAILED — {string.Join("; ", problems)}");
                }
                else print($"  {c.Name}: told, retried, nothing lost");
            }
            finally
            {
                // The log file lies on the mount, so it is closed before the unmount.
                if (c.LogOnIt) Log.CloseFile();
                // Every case but the first is taken to have mounted a tmpfs; a new case without a
                // mount needs this condition changed. The lazy unmount (-l) detaches the folder
                // even while files on it are open.
                if (withMounts && c.Name != cases[0].Name) Sh("umount", "-l", dir);
            }
        }
        return new Figure("failing writes", tried, lost, 0, withMounts ? "" : "no tmpfs here: only the folder case");
    }

    /// <summary>
    /// Writes until the disk refuses, so it must only be pointed at a size-limited mount: 256k
    /// takes at most 64 of these 4096-byte blocks.
    /// </summary>
    private static void Fill(string dir)
    {
        using var f = new FileStream(Path.Combine(dir, "filler"), FileMode.Create);
        var block = new byte[4096];
        try { while (true) { f.Write(block); f.Flush(); } }
        catch (IOException) { }
    }

    private static List<string> Try(string dir, Case c)
    {
        var problems = new List<string>();
        var lines = new List<string>();
        // Only messages logged on this thread are collected, so other threads' saves cannot be
        // counted as this session's.
        int thread = Environment.CurrentManagedThreadId;
        Action<LogMessage> listen = m => { if (Environment.CurrentManagedThreadId == thread) lines.Add(m.Text); };
        Log.MessageReceived += listen;
        try
        {
            var host = Session.Start(dir);
            string logFile = Path.Combine(dir, "game.log");
            if (c.LogOnIt) Log.OpenFile(logFile);
            // These 40 coins are earned while writing works and the 60 below during the outage;
            // the restart at the end must find both, 100 in all.
            Profile.EarnCoins(40, "table", "money");
            host.StepSeconds(1.5);
            c.Inject(dir);
            // Cleared once the fault is in place, so a "Saved" line from the first 40 coins cannot
            // be mistaken for a failed write reported as saved.
            lines.Clear();
            Log.Info("[faults] while the disk is full");
            Profile.EarnCoins(60, "table", "money");
            host.StepSeconds(1.5);
            if (c.LogOnIt && Log.FileProblem == null) problems.Add("the log file's failure was not noticed");
            string? banner = ProfileNotice.Instance?.FailureText;
            if (c.LogOnIt && banner != null && !banner.EndsWith(ProfileNotice.LogAlsoFailing, StringComparison.Ordinal)) problems.Add("the banner does not say the log fails too");
            if (banner == null || !banner.StartsWith(ProfileNotice.FailurePrefix, StringComparison.Ordinal)) problems.Add("no banner");
            else if (banner.Length <= ProfileNotice.FailurePrefix.Length + 2) problems.Add("the banner gives no reason");
            // Attempts made so far are subtracted below, leaving only the retries of the timed
            // wait. That wait is two intervals and half a second, long enough for two retries.
            int attempts = lines.Count(l => l == "[Profile] Saving player profile...");
            host.StepSeconds(Profile.RetryInterval * 2 + 0.5);
            int retries = lines.Count(l => l == "[Profile] Saving player profile...") - attempts;
            if (retries < 2) problems.Add($"{retries} retries in {Profile.RetryInterval * 2 + 0.5} s");
            if (lines.Contains("[Profile] Saved player profile")) problems.Add("\"Saved\" logged for a failed write");
            c.Mend(dir);
            // No coins are earned after Mend, so the save expected here has to come from a retry,
            // due within one interval.
            host.StepSeconds(Profile.RetryInterval + 1);
            if (ProfileNotice.Instance?.FailureText != null) problems.Add("the banner stays after saving works again");
            if (!lines.Contains("[Profile] Saved player profile")) problems.Add("no save once writing works again");
            if (banner != null) lines.Add("banner: " + banner);
            if (c.LogOnIt)
            {
                Log.Info("[faults] after the disk has room again");
                if (Log.FileProblem != null) problems.Add("the log file is still failing once the disk has room");
                string written = File.ReadAllText(logFile);
                if (!written.Contains("[faults] after the disk has room again")) problems.Add("the log did not resume");
                if (!written.Contains("[faults] while the disk is full")) problems.Add("the lines of the outage were not kept");
            }
            // Starting again on the same folder makes the coin count come from what was saved, not
            // from the session that earned it.
            host.World.Quit();
            Session.Start(dir);
            if (Profile.Coins != 100) problems.Add($"{Profile.Coins} coins after a restart, not 100");
        }
        finally { Log.MessageReceived -= listen; }
        return problems;
    }
}
