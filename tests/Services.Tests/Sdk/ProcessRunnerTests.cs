/*
 * Runs real system programs through one runner and checks the outcome, the time taken and the log
 * lines. Run is checked for output, failure and timeout, and Start for returning early. A
 * LogCapture is opened around the calls whose warnings count, so earlier lines stay out of the
 * tally.
 */
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Services.Tests.Sdk;

/// <summary>The real runner on real programs of the system.</summary>
[Collection(nameof(ProcessWide))]
public class ProcessRunnerTests
{
    private readonly ProcessRunner runner = new();

    [Fact]
    public void A_run_gives_the_output_and_the_environment_reaches_the_program()
    {
        // sh takes "ignored" as $0. The quoted expansion is not evaluated again, so $(x) must come
        // back as plain text.
        var outcome = runner.Run("sh", ["-c", "printf '%s' \"$KOLVEX_PROBE\"", "ignored"], TimeSpan.FromSeconds(5), new Dictionary<string, string> { ["KOLVEX_PROBE"] = "a b; $(x)" });
        Assert.True(outcome.Succeeded, outcome.Reason);
        Assert.Equal("a b; $(x)", outcome.Output);
    }

    /// <summary>
    /// The sleep outlasts the 300 ms limit. The empty reason matches whatever text the system gives
    /// for a missing program.
    /// </summary>
    [Theory]
    [InlineData("sleep", "10", "no answer")]
    [InlineData("false", null, "exit code 1")]
    [InlineData("kolvex-no-such-program", null, "")]
    public void A_failure_is_reported_and_warned_unless_it_was_a_probe(string program, string? argument, string reason)
    {
        string[] args = argument != null ? [argument] : [];
        using (var log = new LogCapture())
        {
            var started = DateTime.UtcNow;
            var outcome = runner.Run(program, args, TimeSpan.FromMilliseconds(300));
            Assert.False(outcome.Succeeded);
            Assert.Contains(reason, outcome.Reason);
            Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(5));
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(program));
        }
        // As a probe, the same failure must leave the log empty.
        using (var log = new LogCapture())
        {
            Assert.False(runner.Run(program, args, TimeSpan.FromMilliseconds(300), probe: true).Succeeded);
            Assert.Empty(log.Lines);
        }
    }

    [Fact]
    public void Start_does_not_wait_for_the_program_and_a_missing_one_is_a_warning()
    {
        var started = DateTime.UtcNow;
        Assert.True(runner.Start("sleep", ["2"]));
        // The limit lies below the two seconds of the sleep, so waiting for its end would fail
        // here.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(1.5));
        using var log = new LogCapture();
        Assert.False(runner.Start("kolvex-no-such-program", []));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
    }
}
