/*
 * Checks the order and timing of SaveWriter, which runs queued jobs by key, either on a background
 * thread or at once. The background tests block the writer with Hold, queue more work behind it
 * and then open the gate, so the order they see doesn't depend on luck. Results are gathered in a
 * list that the jobs lock, because they run on another thread. Creating TempDataDirs comes first,
 * as SaveWriter.Current is fetched after it in each test.
 */
using System.Text;
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Persistence;

public class SaveWriterTests
{
    // A job that holds the writer until let go, so what is queued behind it waits.
    private static ManualResetEventSlim Hold(SaveWriter writer, string key, List<string> done)
    {
        var gate = new ManualResetEventSlim();
        // The wait ends after five seconds, so a test that fails before opening the gate can't
        // block the writer for good.
        writer.Queue(key, () => { gate.Wait(5000); lock (done) done.Add(key); return null; });
        return gate;
    }

    [Fact]
    public void Work_runs_in_the_order_first_queued_and_a_burst_for_one_file_writes_only_the_newest()
    {
        using var dirs = new TempDataDirs();
        var writer = SaveWriter.Current;
        writer.InBackground = true;
        var done = new List<string>();
        using var gate = Hold(writer, "first", done);
        for (int v = 1; v <= 3; v++)
        {
            // The lambda needs a copy for each pass. It would otherwise share v, which has moved
            // on by the time the job runs.
            int version = v;
            writer.Queue("a", () => { lock (done) done.Add("a" + version); return null; });
            if (v == 1) writer.Queue("b", () => { lock (done) done.Add("b"); return null; });
        }
        // The held job still counts as pending while it runs. The three versions of "a" count as
        // one.
        Assert.Equal(3, writer.Pending); // the held job, a (newest), b
        gate.Set();
        writer.Flush();
        // "b" was queued before a2 and a3, yet a3 runs ahead of it: a newer job takes over the
        // place of the one it replaces.
        Assert.Equal(new[] { "first", "a3", "b" }, done);
        Assert.Equal(0, writer.Pending);
    }

    [Fact]
    public void A_read_and_a_write_made_at_once_come_after_the_writes_queued_before_them()
    {
        using var dirs = new TempDataDirs();
        var writer = SaveWriter.Current;
        writer.InBackground = true;
        var done = new List<string>();
        using var gate = Hold(writer, "first", done);
        string file = PrefsEx.FileName("Some.Record");
        writer.Queue(file, () => PrefsEx.WriteFile(file, Encoding.UTF8.GetBytes("queued"), out _));
        // Let the writer go only a moment after the read has begun waiting.
        _ = Task.Run(async () => { await Task.Delay(100); gate.Set(); });
        // Nothing is on disk yet, so a read that didn't wait for the queued write would find no
        // file.
        var read = PrefsEx.ReadFile(file);
        Assert.Equal("queued", Encoding.UTF8.GetString(read.Bytes!));
        Assert.Equal(StoredState.Good, read.State);

        writer.Queue(file, () => PrefsEx.WriteFile(file, Encoding.UTF8.GetBytes("older"), out _));
        // A direct write has to wait as well. If it overtook the queue, "older" would land on top
        // of "newer".
        Assert.True(PrefsEx.WriteFile(file, Encoding.UTF8.GetBytes("newer"), out _));
        Assert.Equal("newer", Encoding.UTF8.GetString(PrefsEx.ReadFile(file).Bytes!));
    }

    [Fact]
    public void Outcomes_are_told_on_the_main_thread_and_pausing_and_quitting_wait_for_the_disk()
    {
        using var dirs = new TempDataDirs();
        var world = dirs.Host.World;
        var writer = SaveWriter.Current;
        writer.InBackground = true;
        var done = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        // Stays -1 until the callback has run, so it tells "not yet told" from "told on the wrong
        // thread".
        int toldOn = -1;
        var gate = Hold(writer, "first", done);
        writer.Queue("told", () => 42, r => { Assert.Equal(42, r); toldOn = Environment.CurrentManagedThreadId; });
        _ = Task.Run(async () => { await Task.Delay(100); gate.Set(); });
        // Must block until the held job is done. The gate opens only after about 100 ms, so
        // returning early would leave the list empty.
        world.SetPaused(true);
        Assert.Equal(new[] { "first" }, done);
        Assert.Equal(0, writer.Pending);
        Assert.Equal(-1, toldOn); // told with the next frame
        dirs.Host.Step();
        Assert.Equal(mainThread, toldOn);
        world.SetPaused(false);

        var late = Hold(writer, "late", done);
        _ = Task.Run(async () => { await Task.Delay(100); late.Set(); });
        // Quitting waits in the same way, so a save queued just before the end still gets done.
        world.Quit();
        Assert.Equal(new[] { "first", "late" }, done);
        gate.Dispose();
        late.Dispose();
    }

    [Fact]
    public void Off_the_background_queued_work_is_done_and_told_when_the_queue_call_returns()
    {
        using var dirs = new TempDataDirs();
        var done = new List<string>();
        // InBackground is left as the test host sets it. Both the job and its callback must have
        // run before Queue returns, with no Flush and no frame in between.
        SaveWriter.Current.Queue("x", () => { lock (done) done.Add("x"); return 1; }, r => done.Add("told " + r));
        Assert.Equal(new[] { "x", "told 1" }, done);
    }
}
