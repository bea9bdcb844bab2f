/*
 * Builds the bot once, then for each frame rate launches it round after round as a child process
 * and reads its printed figures back with regular expressions. Run parses the options and builds,
 * Rounds launches and sums up one rate, and Exec starts a process and collects its text. The
 * wording of the bot's output is therefore a contract: if it changes, a round fails or a figure
 * drops out. The first rate that fails ends the benchmark.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kolvex.Bench.Tools;

/// <summary>
/// How much faster than real time the headless bot plays: the Release build of tools/Autoplay runs the same
/// seed several times, each in a fresh process, and its own figure for the play (start-up left out) is read
/// back. The median is the figure; the results of the play must be the same every round. The bot steps at the
/// game's own 60 frames a second, then at 30 as a second figure (<c>--fps F</c>: only that rate). Each round also
/// tells the collections the play cost (every thread: the save writer's too).
/// </summary>
public sealed partial class FastForwardBenchmark : IBenchmark
{
    public string Name => "fastforward";
    public string Description => "headless bot play against real time at 60 and 30 fps, median of rounds and collections per hour (--rounds N=3 --minutes M=20 --seed S=1 --fps F)";

    /// <summary>
    /// Group 1 is whole simulated seconds, group 2 real seconds with decimals; a round without this
    /// line counts as failed even when the bot exits with 0.
    /// </summary>
    [GeneratedRegex(@"fast-forward: (\d+) simulated s in ([\d.]+) real s")]
    private static partial Regex Figure();

    [GeneratedRegex(@"collections: gen0 (\d+), gen1 (\d+), gen2 (\d+)")]
    private static partial Regex Collections();

    public void Run(string[] args)
    {
        int rounds = 3, seed = 1;
        double minutes = 20;
        double[] rates = [60, 30];
        // Stops one short of the end so that a value always follows; an option given last without
        // one is ignored, and a repeated option takes its last value.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--rounds") rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--minutes") minutes = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--fps") rates = [double.Parse(args[i + 1], CultureInfo.InvariantCulture)];
        }
        string root = RepoRoot.Find();
        string project = Path.Combine(root, "tools", "Autoplay");
        // Built once, before any round, so the rounds start the finished dll and no build time
        // enters their figures.
        if (Exec("dotnet", ["build", project, "-c", "Release", "-nologo", "-v", "q"], root, out _) != 0)
        {
            System.Console.Error.WriteLine("building tools/Autoplay failed");
            return;
        }
        // Must follow the bot project's target framework, since the folder name is spelled out
        // here.
        string dll = Path.Combine(project, "bin", "Release", "net10.0", "Autoplay.dll");
        foreach (double fps in rates)
            if (!Rounds(dll, root, fps, rounds, minutes, seed)) return;
    }

    private static bool Rounds(string dll, string root, double fps, int rounds, double minutes, int seed)
    {
        var ratios = new List<double>();
        string? outcome = null;
        var perHour = new List<(double Gen0, double Gen1, double Gen2)>();
        string rate = fps.ToString(CultureInfo.InvariantCulture);
        System.Console.WriteLine($"-- stepped at {rate} fps");
        for (int r = 0; r < rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            int code = Exec("dotnet", [dll, "--minutes", minutes.ToString(CultureInfo.InvariantCulture), "--fps", rate, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--quiet"], root, out string output);
            // Includes the runtime's start-up, so it is only printed; the ratio uses the bot's own
            // time.
            double whole = sw.Elapsed.TotalSeconds;
            var m = Figure().Match(output);
            if (code != 0 || !m.Success)
            {
                System.Console.Error.WriteLine($"round {r + 1}: the bot failed ({code})\n{output}");
                return false;
            }
            double simulated = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            double real = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            // With the default 20 minutes, 1200 simulated s played in 4 real s gives 300.
            ratios.Add(simulated / real);
            string collected = "";
            if (Collections().Match(output) is { Success: true } c)
            {
                // Scales counts to an hour of play: 1200 s is a third of an hour, so 5 collections
                // become 15 per hour.
                double hours = simulated / 3600;
                int Gen(int g) => int.Parse(c.Groups[g].Value, CultureInfo.InvariantCulture);
                perHour.Add((Gen(1) / hours, Gen(2) / hours, Gen(3) / hours));
                collected = $"; collections gen0 {Gen(1)}, gen1 {Gen(2)}, gen2 {Gen(3)}";
            }
            // The play itself must not change between rounds.
            string earned = Regex.Match(output, @"earned \d+, spent \d+; station purchases \d+, walks that failed \d+").Value;
            // The first round sets the reference; a later difference is printed but does not stop
            // the run.
            if (outcome == null) outcome = earned;
            else if (outcome != earned) System.Console.WriteLine($"  round {r + 1}: the play differs ({earned} against {outcome})");
            System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  round {r + 1}: {simulated:F0} simulated s in {real:F2} s of play ({whole:F2} s with start-up): {simulated / real:F0}x{collected}"));
        }
        // Sorting puts the minimum first and the maximum last; index Count / 2 is the middle of 3
        // rounds, and the upper middle one of 4.
        ratios.Sort();
        System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fast-forward at {rate} fps: median {ratios[ratios.Count / 2]:F0}x real time (min {ratios[0]:F0}x, max {ratios[^1]:F0}x, {rounds} rounds, seed {seed}, {minutes:F0} simulated min); {outcome}"));
        if (perHour.Count > 0)
            System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"collections per hour of play at {rate} fps (mean of rounds): gen0 {perHour.Average(p => p.Gen0):F1}, gen1 {perHour.Average(p => p.Gen1):F1}, gen2 {perHour.Average(p => p.Gen2):F1}"));
        return true;
    }

    /// <summary>
    /// Returns the exit code; output holds all of standard output, then all of standard error, not
    /// interleaved.
    /// </summary>
    internal static int Exec(string file, string[] args, string dir, out string output)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Drained in the background while standard output is read; otherwise a child that fills
        // the error pipe would block, and neither side would finish.
        var err = p.StandardError.ReadToEndAsync();
        output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        output += err.Result;
        return p.ExitCode;
    }
}
