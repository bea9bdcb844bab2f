using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>An Xvfb server on a free display number, started for a test and stopped after it.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process process;
    public string Display { get; }

    private VirtualDisplay(Process p, string display) { process = p; Display = display; }

    public static VirtualDisplay Start(int width = 540, int height = 960)
    {
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null) throw new InvalidOperationException("Xvfb is not installed; the window test needs it (apt-get install xvfb)");
        for (int n = 90; n < 190; n++)
        {
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo(xvfb, $":{n} -screen 0 {width}x{height}x24 -nolisten tcp")
            {
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
            };
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                // Another test run may have taken the same number a moment earlier: the display is ours only
                // when the lock file names our server.
                if (File.Exists($"/tmp/.X11-unix/X{n}") && OwnsLock(n, p.Id)) return new VirtualDisplay(p, $":{n}");
                Thread.Sleep(50);
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("Xvfb could not be started on any display from :90 to :189");
    }

    // A lock left by a server that is gone does not hold the number: Xvfb clears such a lock itself.
    private static bool InUse(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try { return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int owner) || Directory.Exists($"/proc/{owner}"); }
        catch (IOException) { return true; }
    }

    private static bool OwnsLock(int n, int pid)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int owner) && owner == pid; }
        catch (IOException) { return false; }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public void Dispose()
    {
        try { if (!process.HasExited) { process.Kill(); process.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
