using System.Diagnostics;
using System.Text;

namespace Desktop.Tests;

/// <summary>Runs the built program (its dll through dotnet) and collects what it prints.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>The program built next to this test: app/bin/&lt;configuration&gt;/&lt;framework&gt;/KolvexKitchen.dll.</summary>
    public static string AppDll
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/'));
            string tfm = here.Name, config = here.Parent!.Name;
            var dir = here;
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kolvex.slnx"))) dir = dir.Parent;
            if (dir == null) throw new InvalidOperationException("the repository root (Kolvex.slnx) was not found above the tests");
            var dll = Path.Combine(dir.FullName, "app", "bin", config, tfm, "KolvexKitchen.dll");
            if (!File.Exists(dll)) throw new InvalidOperationException($"the program is not built: {dll}");
            return dll;
        }
    }

    private static readonly string RuntimeDir = Directory.CreateTempSubdirectory("kolvex-test-runtime-").FullName;

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?> env, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A developer's own session would otherwise get reminder timers from every run that quits:
        // no session bus and an empty runtime folder leave the program without a user service manager.
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        psi.Environment["XDG_RUNTIME_DIR"] = RuntimeDir;
        foreach (var (k, v) in env)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not end within {timeout.TotalSeconds:F0} s\n{output}\n{errors}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.ToString(), errors.ToString());
    }
}
