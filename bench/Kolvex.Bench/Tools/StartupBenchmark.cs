using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kolvex.Bench.Tools;

/// <summary>
/// How long the real program takes from being started to its first frame on screen: app/ published as the
/// release archives publish it (self-contained, compiled ahead) is launched under X (its own Xvfb when no display is set) with <c>--startup-time</c>, which quits once the
/// first frame is shown and prints when that was; the time to that line is taken from outside as well. Several
/// programs (<c>--program PATH</c>, repeatable) take turns round by round; <c>--bare</c> adds a bare Raylib-cs
/// window (bench/BareWindow), the floor any Raylib program starts on, published the same way in the same run, and
/// tells each program's time against it.
/// </summary>
public sealed partial class StartupBenchmark : IBenchmark
{
    public string Name => "startup";
    public string Description => "process start to the first frame shown, median of rounds (--rounds N=7, --program PATH..., --bare)";

    [GeneratedRegex(@"first frame: (\d+) ms after the process started")]
    private static partial Regex Line();

    public void Run(string[] args)
    {
        int rounds = 7;
        bool bare = false;
        var programs = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--program" && i + 1 < args.Length) programs.Add(Path.GetFullPath(args[++i]));
            else if (args[i] == "--bare") bare = true;
        }
        string root = RepoRoot.Find();
        var builds = new List<string>();
        // What a player starts: published as the release archives publish it (self-contained, compiled ahead).
        string? Publish(string project, string exe)
        {
            string dir = Path.Combine(Path.GetTempPath(), "kolvex-startup-build-" + Guid.NewGuid().ToString("N"));
            builds.Add(dir);
            if (FastForwardBenchmark.Exec("dotnet", ["publish", Path.Combine(root, project), "-c", "Release", "-r", "linux-x64",
                    "--self-contained", "true", "-p:PublishTrimmed=false", "-p:PublishSingleFile=false", "-p:KolvexPlayerBuild=true", "-o", dir, "-nologo", "-v", "q"], root, out string log) != 0)
            {
                System.Console.Error.WriteLine($"publishing {project} failed\n" + log);
                return null;
            }
            return Path.Combine(dir, exe);
        }
        if (programs.Count == 0 && Publish(Path.Combine("app", "KolvexKitchen.csproj"), "KolvexKitchen") is { } game) programs.Add(game);
        if (programs.Count == 0) { Clean(builds); return; }
        var runs = programs.Select(p => (name: p, file: p, args: new[] { "--startup-time" })).ToList();
        if (bare)
        {
            if (Publish(Path.Combine("bench", "BareWindow", "BareWindow.csproj"), "BareWindow") is not { } window) { Clean(builds); return; }
            runs.Add(("bare Raylib-cs window", window, Array.Empty<string>()));
        }

        using var display = Display.Ensure();
        var outside = runs.Select(_ => new List<double>()).ToList();
        var inside = runs.Select(_ => new List<double>()).ToList();
        string data = Path.Combine(Path.GetTempPath(), "kolvex-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            // One run of each first, not counted: the disk cache and the shader cache warm up.
            for (int r = -1; r < rounds; r++)
                for (int k = 0; k < runs.Count; k++)
                {
                    var (ms, own) = Launch(runs[k].file, [.. runs[k].args, "--data-dir", data], display.Name);
                    if (ms < 0) { System.Console.Error.WriteLine($"{runs[k].name}: no first-frame line"); return; }
                    if (r < 0) continue;
                    outside[k].Add(ms);
                    inside[k].Add(own);
                }
        }
        finally
        {
            Clean([data, .. builds]);
        }
        for (int k = 0; k < runs.Count; k++)
            System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {runs[k].name}: first frame {Median(outside[k]):F0} ms from launch (min {outside[k].Min():F0}, max {outside[k].Max():F0}), {Median(inside[k]):F0} ms by its own clock; {rounds} rounds"));
        if (bare)
            for (int k = 0; k < runs.Count - 1; k++)
                System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {runs[k].name}: {Median(outside[k]) / Median(outside[^1]):F2} x the bare window from launch, {Median(inside[k]) / Median(inside[^1]):F2} x by their own clocks (target 1.5 x or less)"));
    }

    private static void Clean(IEnumerable<string> dirs)
    {
        foreach (var dir in dirs)
            try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static (double outside, double inside) Launch(string file, string[] args, string display)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        double seen = -1, own = -1;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            var m = Line().Match(line);
            if (m.Success && seen < 0)
            {
                seen = sw.Elapsed.TotalMilliseconds;
                own = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            }
        }
        p.WaitForExit();
        _ = err.Result;
        return (seen, own);
    }

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>The display the runs use: the one set, or an Xvfb of our own for as long as the benchmark runs.</summary>
    private sealed class Display : IDisposable
    {
        public string Name { get; }
        private readonly Process? server;

        private Display(string name, Process? server) { Name = name; this.server = server; }

        public static Display Ensure()
        {
            var set = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(set)) return new Display(set, null);
            for (int n = 90; n < 140; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock")) continue;
                var psi = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(50);
                if (!p.HasExited) return new Display($":{n}", p);
            }
            throw new InvalidOperationException("no display, and Xvfb could not be started");
        }

        public void Dispose()
        {
            if (server is { HasExited: false }) { server.Kill(); server.WaitForExit(); }
            server?.Dispose();
        }
    }
}
