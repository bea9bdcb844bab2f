using Infrastructure;
using Kolvex;
using Kolvex.Engine;

namespace SaveTorture.Faults;

/// <summary>One run of the program's startup on the manual clock, on a data directory, as a new process would start.</summary>
public static class Session
{
    public static readonly AppRecord App = new("Kolvex Kitchen", "com.kolvex.kitchen", "1.0.0", "kolvex-kitchen");

    /// <summary>Starts a world on <paramref name="dataDir"/> and runs the loader to its end; the host keeps running it.</summary>
    public static HeadlessHost Start(string dataDir)
    {
        Log.ConsoleOutput = false;
        var host = new HeadlessHost(dataDir, App) { FrameTime = 0.05 };
        FrameworkHost.Start(host.World);
        if (!host.StepUntil(() => Loader.State == Loader.LoadState.Done, 20))
            throw new InvalidOperationException("the loader did not finish");
        return host;
    }

    /// <summary>Starts a child program and gathers what it prints on either stream (lock the list to read it while it runs).</summary>
    public static System.Diagnostics.Process StartCapturing(System.Diagnostics.ProcessStartInfo psi, List<string> lines)
    {
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        var p = System.Diagnostics.Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    public static string NewDir(string root, string name)
    {
        string dir = Path.Combine(root, name);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void CopyDir(string from, string to)
    {
        if (Directory.Exists(to)) Directory.Delete(to, true);
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    /// <summary>The program built beside this assembly's repository: app/bin/&lt;configuration&gt;/&lt;framework&gt;/KolvexKitchen.dll.</summary>
    public static string AppDll
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/'));
            string tfm = here.Name, config = here.Parent!.Name;
            var dir = here;
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kolvex.slnx"))) dir = dir.Parent;
            if (dir == null) throw new InvalidOperationException("the repository root (Kolvex.slnx) was not found");
            var dll = Path.Combine(dir.FullName, "app", "bin", config, tfm, "KolvexKitchen.dll");
            if (!File.Exists(dll)) throw new InvalidOperationException($"the program is not built: {dll}");
            return dll;
        }
    }
}
