/*
 * Checks that warnings, errors and exceptions in the log become "zem_error" events, and that this
 * holds up when sending fails or several threads log. Initialize connects the log to analytics, so
 * most tests just log a line and read the recorded calls. Events counts attempted sends, including
 * those where the native object throws.
 */
using System.Text.Json;
using Kolvex.Engine;
using A = Infrastructure.Analytics;

namespace Services.Tests.Analytics;

// They log from worker threads.
[Collection(nameof(ProcessWide))]
public class ErrorEventTests : AnalyticsFixture
{
    /// <summary>
    /// The base constructor runs first, so the host and the native object are in place before
    /// reporting starts.
    /// </summary>
    public ErrorEventTests() => A.Initialize();

    [Fact]
    public void A_warning_with_a_three_line_stack_is_sent_with_numbered_stack_members()
    {
        // The stack mixes line endings and holds a blank line and a trailing break. Neither takes
        // a number, so the members run from stack0 to stack2 without a gap.
        A.ApplicationLog(new LogMessage(LogLevel.Warning, "low disk", "at A()\n\nat B()\r\nat C()\n", DateTime.Now));
        var e = Assert.Single(Events());
        Assert.Equal(("firebase", "zem_error"), (e.providers, e.name));
        Assert.Equal(new[]
        {
            ("type", "\"warning\""), ("description", "\"low disk\""),
            ("stack0", "\"at A()\""), ("stack1", "\"at B()\""), ("stack2", "\"at C()\""),
        }, Members(e.json));
    }

    [Fact]
    public void Errors_and_exceptions_are_reported_as_exceptions_and_plain_lines_are_not()
    {
        Log.Info("plain");
        Log.Error("broken");
        Log.Exception(new InvalidOperationException("thrown"));
        // Filtered by name and cut to the first two members, because stack members may follow
        // them.
        var errors = Events().Where(e => e.name == "zem_error").Select(e => Members(e.json).Take(2).ToArray()).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Equal(("type", "\"exception\""), errors[0][0]);
        Assert.Equal(("description", "\"broken\""), errors[0][1]);
        Assert.Equal(("description", "\"InvalidOperationException: thrown\""), errors[1][1]);
    }

    [Fact]
    public void A_failing_send_is_logged_and_reported_once_without_recursion()
    {
        // Only logEvent throws. Reporting that failure fails in turn, and reporting again each
        // time would never end.
        native.Answer = (m, _) => m == "logEvent" ? throw new InvalidOperationException("bridge down") : null;

        A.Design.NewEvent(A.Provider.Default, "upgrade", false, "level", 2);

        // The event, then one report of its failure; the report's own failure is only logged.
        Assert.Equal(new[] { "upgrade", "zem_error" }, Events().Select(e => e.name));
        Assert.Contains(log.Of(LogLevel.Exception), l => l.Text.Contains("bridge down"));

        // The same from a line logged on another thread.
        var worker = new Thread(() => Log.Error("worker failed"));
        worker.Start();
        // Joined before counting, so the worker's attempt is in the list. The total goes from 2 to
        // 3, not 4: its failed report causes no further one.
        worker.Join();
        Assert.Equal(new[] { "upgrade", "zem_error", "zem_error" }, Events().Select(e => e.name));
    }

    [Fact]
    public void A_line_logged_while_an_event_is_built_is_reported_after_it_apart_from_its_members()
    {
        // Throws while the event is being put together. The event keeps its own pair and the
        // common members, and the report must wait until it is done.
        A.OnDefaulParams = () => throw new InvalidOperationException("bad defaults");
        A.Design.NewEvent(A.Provider.Default, "shop_start", true, "shop", 1);

        var events = Events();
        Assert.Equal(new[] { "shop_start", "zem_error" }, events.Select(e => e.name));
        Assert.Equal(new[] { "shop", "session_number", "session_time", "internet" }, Members(events[0].json).Select(m => m.Item1));
        Assert.Equal(("description", "\"InvalidOperationException: bad defaults\""), Members(events[1].json)[1]);
    }

    [Fact]
    public void Events_built_on_the_main_thread_and_errors_logged_on_another_never_mix_members()
    {
        const int count = 300;
        var worker = new Thread(() =>
        {
            for (int i = 0; i < count; i++) Log.Warning("worker " + i);
        });
        worker.Start();
        // Runs while the worker logs, so both threads build events at the same time; a shared
        // member buffer would show up as foreign keys below.
        for (int i = 0; i < count; i++)
            A.Design.NewEvent(A.Provider.Default, "main", false, "a", i, "b", "x" + i, "c", 0.5f);
        worker.Join();

        var events = Events();
        Assert.Equal(count, events.Count(e => e.name == "main"));
        // Matching the text as well leaves out reports that didn't come from the worker.
        Assert.Equal(count, events.Count(e => e.name == "zem_error" && e.json.Contains("worker")));
        foreach (var (_, name, json) in events)
        {
            var keys = Members(json).Select(m => m.Item1).ToArray();
            if (name == "main") Assert.Equal(new[] { "a", "b", "c" }, keys);
            else Assert.Equal(new[] { "type", "description" }, keys.Take(2));
            using var _ = JsonDocument.Parse(json);
        }
    }
}
