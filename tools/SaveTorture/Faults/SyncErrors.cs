/*
 * Runs the program twice on one data directory, first under strace with fsync and fdatasync
 * failing, then plainly, and judges both sessions by exit code and by game.log. The two-stream
 * output of the child is kept only to print its tail when a check fails. CannotInject is a
 * separate probe that Run does not call, so a caller has to ask it first.
 */
using System.Diagnostics;

namespace SaveTorture.Faults;

/// <summary>
/// A disk whose sync fails (injected with strace: every fsync returns EIO): the program must tell the save as
/// failed, never log it as saved, go on playing, and save once syncing works again.
/// </summary>
public static class SyncErrors
{
    /// <summary>Why strace cannot inject here, or null when it can.</summary>
    public static string? CannotInject()
    {
        try
        {
            // The traced command, true, exits with 0, so any other code comes from strace itself;
            // a missing strace throws and is caught below.
            using var p = Process.Start(new ProcessStartInfo("strace", "-qq -o /dev/null -e trace=fsync -e inject=fsync:error=EIO true")
                { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : "strace cannot trace here: " + err.Trim();
        }
        catch (Exception e) { return "no strace: " + e.Message; }
    }

    public static Figure Run(string appDll, string root, Action<string> print)
    {
        string dir = Session.NewDir(root, "sync");
        var problems = new List<string>();
        var failing = Run(appDll, dir, inject: true, out int exit);
        // Read before the second session, which uses the same directory.
        string log = ReadLog(dir);
        if (exit != 0) problems.Add($"the program ended with {exit} while syncing failed");
        if (!log.Contains("[Profile] The player profile was not saved")) problems.Add("no failed save told");
        if (log.Contains("[Profile] Saved player profile")) problems.Add("\"Saved\" logged while every sync failed");
        // The pattern only lets the session run inside the condition; exit now holds the second
        // run's code.
        if (Run(appDll, dir, inject: false, out exit) is var _ && exit != 0) problems.Add($"the program ended with {exit} once syncing worked");
        // If the first session logged no save, this line can only come from the second, even if
        // the log is appended to.
        if (!ReadLog(dir).Contains("[Profile] Saved player profile")) problems.Add("no save once syncing worked again");
        foreach (var p in problems) print("  failing sync: " + p);
        if (problems.Count == 0) print("  failing sync: told as a failed save, never as saved; saved once it worked");
        if (problems.Count > 0) print("  output: " + string.Join(" | ", failing.TakeLast(8)));
        // Several problems still count as one lost case.
        return new Figure("failing fsync", 1, problems.Count > 0 ? 1 : 0, 0, "every fsync of a session returns EIO");
    }

    private static string ReadLog(string dir)
    {
        string path = Path.Combine(dir, "game.log");
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    private static List<string> Run(string appDll, string dir, bool inject, out int exit)
    {
        var psi = new ProcessStartInfo(inject ? "strace" : "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // strace passes on the exit code of the program, so exit means the same in both modes.
        if (inject)
            foreach (var a in new[] { "-f", "-qq", "-o", "/dev/null", "-e", "trace=fsync,fdatasync", "-e", "inject=fsync,fdatasync:error=EIO", "dotnet" })
                psi.ArgumentList.Add(a);
        foreach (var a in new[] { appDll, "--headless", "--data-dir", dir, "--frames", "240" }) psi.ArgumentList.Add(a);
        var lines = new List<string>();
        using var p = Session.StartCapturing(psi, lines);
        // A hung program is killed, which gives a non-zero exit code and so a reported problem.
        if (!p.WaitForExit(TimeSpan.FromSeconds(90))) p.Kill(true);
        // Without a timeout this also waits for the redirected output to end.
        p.WaitForExit();
        exit = p.ExitCode;
        lock (lines) return new List<string>(lines);
    }
}
