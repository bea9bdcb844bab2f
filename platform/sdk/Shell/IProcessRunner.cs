namespace Kolvex.Sdk;

/// <summary>What a finished (or failed) program run gave back.</summary>
/// <param name="ExitCode">The program's exit code; -1 when it did not start or was stopped at its time limit.</param>
/// <param name="Output">What it wrote to its standard output.</param>
/// <param name="Failure">Why it did not run to its end (not found, timed out), or null.</param>
public sealed record ProcessOutcome(int ExitCode, string Output, string? Failure)
{
    public bool Succeeded => Failure == null && ExitCode == 0;

    /// <summary>A readable reason for a run that did not succeed.</summary>
    public string Reason => Failure ?? $"exit code {ExitCode}";
}

/// <summary>
/// Runs other programs from an argument list, never through a shell. Tests pass their own to see the exact
/// arguments.
/// </summary>
public interface IProcessRunner
{
    /// <summary>
    /// Runs <paramref name="program"/> to its end, stopping it after <paramref name="timeout"/>; it gets this
    /// process's environment plus <paramref name="environment"/>. A <paramref name="probe"/> asks a question that
    /// may well fail on this system: its failure is the caller's to report.
    /// </summary>
    ProcessOutcome Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null, bool probe = false);

    /// <summary>Starts <paramref name="program"/> on its own and does not wait for it; false when it could not start.</summary>
    bool Start(string program, IReadOnlyList<string> arguments);
}
