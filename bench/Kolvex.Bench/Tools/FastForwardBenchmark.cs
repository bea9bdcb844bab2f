using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kolvex.Bench.Tools;

/// <summary>
/// How much faster than real time the headless bot plays: the Release build of tools/Autoplay runs the same
/// seed several times, each in a fresh process, and its own figure for the play (start-up left out) is read
/// back. The median is the figure; the results of the play must be the same every round.
/// </summary>
public sealed partial class FastForwardBenchmark : IBenchmark
{
    public string Name => "fastforward";
    public string Description => "headless bot play against real time, median of rounds (--rounds N=3 --minutes M=20 --seed S=1)";

    [GeneratedRegex(@"fast-forward: (\d+) simulated s in ([\d.]+) real s")]
    private static partial Regex Figure();

    public void Run(string[] args)
    {
        int rounds = 3, seed = 1;
        double minutes = 20;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--rounds") rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--minutes") minutes = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        string root = RepoRoot.Find();
        string project = Path.Combine(root, "tools", "Autoplay");
        if (Exec("dotnet", ["build", project, "-c", "Release", "-nologo", "-v", "q"], root, out _) != 0)
        {
            System.Console.Error.WriteLine("building tools/Autoplay failed");
            return;
        }
        string dll = Path.Combine(project, "bin", "Release", "net10.0", "Autoplay.dll");
        var ratios = new List<double>();
        string? outcome = null;
        for (int r = 0; r < rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            // 30 frames a second, as this figure has always been taken (the bot's own default is the game's 60).
            int code = Exec("dotnet", [dll, "--minutes", minutes.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--fps", "30", "--quiet"], root, out string output);
            double whole = sw.Elapsed.TotalSeconds;
            var m = Figure().Match(output);
            if (code != 0 || !m.Success)
            {
                System.Console.Error.WriteLine($"round {r + 1}: the bot failed ({code})\n{output}");
                return;
            }
            double simulated = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            double real = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            ratios.Add(simulated / real);
            // The play itself must not change between rounds.
            string earned = Regex.Match(output, @"earned \d+, spent \d+; station purchases \d+, walks that failed \d+").Value;
            if (outcome == null) outcome = earned;
            else if (outcome != earned) System.Console.WriteLine($"  round {r + 1}: the play differs ({earned} against {outcome})");
            System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  round {r + 1}: {simulated:F0} simulated s in {real:F2} s of play ({whole:F2} s with start-up): {simulated / real:F0}x"));
        }
        ratios.Sort();
        System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fast-forward median {ratios[ratios.Count / 2]:F0}x real time (min {ratios[0]:F0}x, max {ratios[^1]:F0}x, {rounds} rounds, seed {seed}, {minutes:F0} simulated min); {outcome}"));
    }

    internal static int Exec(string file, string[] args, string dir, out string output)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        output += err.Result;
        return p.ExitCode;
    }
}
