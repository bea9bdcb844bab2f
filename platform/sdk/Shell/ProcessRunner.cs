using System.Diagnostics;
using Kolvex.Engine;

namespace Kolvex.Sdk;

/// <summary>
/// The real <see cref="IProcessRunner"/>: every run has a time limit, after which the program is stopped; a
/// program that cannot start or does not succeed is logged as a warning and reported to the caller, never thrown.
/// </summary>
public sealed class ProcessRunner : IProcessRunner
{
    public ProcessOutcome Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null, bool probe = false)
    {
        var info = Info(program, arguments);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        if (environment != null)
            foreach (var (name, value) in environment) info.Environment[name] = value;
        Process? process;
        try { process = Process.Start(info); }
        catch (Exception e)
        {
            return Warn(program, new ProcessOutcome(-1, "", e.Message), probe);
        }
        if (process == null) return Warn(program, new ProcessOutcome(-1, "", "it did not start"), probe);
        using (process)
        {
            // Both pipes are read as they fill, so a chatty program never blocks on a full one.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeout))
            {
                try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return Warn(program, new ProcessOutcome(-1, "", $"no answer within {timeout.TotalSeconds:0.#} s"), probe);
            }
            process.WaitForExit();
            var outcome = new ProcessOutcome(process.ExitCode, output.Result, null);
            if (!outcome.Succeeded && !probe)
            {
                string said = error.Result.Trim();
                Log.Warning($"[Process] {program} ended with exit code {process.ExitCode}{(said.Length > 0 ? ": " + said : "")}");
            }
            return outcome;
        }
    }

    public bool Start(string program, IReadOnlyList<string> arguments)
    {
        var info = Info(program, arguments);
        // Its own output goes where ours goes; nothing waits for it.
        try
        {
            var process = Process.Start(info);
            if (process == null)
            {
                Log.Warning($"[Process] {program} did not start");
                return false;
            }
            process.Dispose();
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"[Process] {program} could not be started: {e.Message}");
            return false;
        }
    }

    private static ProcessStartInfo Info(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        for (int i = 0; i < arguments.Count; i++) info.ArgumentList.Add(arguments[i]);
        return info;
    }

    private static ProcessOutcome Warn(string program, ProcessOutcome outcome, bool probe)
    {
        if (!probe) Log.Warning($"[Process] {program}: {outcome.Failure}");
        return outcome;
    }
}
