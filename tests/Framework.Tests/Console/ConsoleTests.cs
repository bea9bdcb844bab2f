/*
 * Runs the in-game console on a headless host and checks its lines, colours, figures, saved log
 * and command input. Lines are queued first and move into the visible list over later frames, so
 * tests call Drain between logging and reading. The console is static while xUnit builds a new
 * test object for each case, so Dispose has to switch it off before the next case starts.
 */
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Console;

public class ConsoleTests : IDisposable
{
    private readonly string dir = TestApp.NewDataDir("console");
    private readonly LogCapture log = new();
    private readonly HeadlessHost host;

    /// <summary>
    /// Field initialisers run before this body, so the directory exists and the log capture is
    /// already listening when the host starts.
    /// </summary>
    public ConsoleTests() => host = TestApp.Host(dir);

    public void Dispose()
    {
        // The console goes off first, while its log and directory are still there. A directory
        // that can't be deleted because of an IOException is left behind rather than failing the
        // test.
        if (Kolvex.Console.Enabled) Kolvex.Console.Enabled = false;
        log.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static string[] Texts() => Kolvex.Console.Lines.Select(l => l.text).ToArray();

    /// <summary>One line moves from the queue every third frame.</summary>
    private void Drain() => host.Step(3 * (ConsoleState.Current.threadedList.Count + 1));

    [Fact]
    public void Enabled_makes_the_console_from_its_resource_and_its_lines_survive_switching_it_off()
    {
        Kolvex.Console.Enabled = true;
        Assert.True(Kolvex.Console.Enabled);
        Assert.NotNull(Kolvex.Console.Instance!.userInput);
        // Drain steps three frames per queued line plus one spare round: two waiting lines take 9
        // frames.
        Drain();
        Assert.StartsWith("Start Version 1.0.0 on ", Texts()[0]);
        Assert.Contains(Kolvex.Console.Commands, c => c.space == "save" && c.name == "log");

        Kolvex.Console.Enabled = false;
        Assert.False(Kolvex.Console.Enabled);
        Log.Info("while off");
        Kolvex.Console.Enabled = true;
        Drain();
        // A line logged while the console is off is dropped, not queued for later, whereas the
        // lines from before are kept.
        Assert.DoesNotContain("while off", Texts());
        Assert.StartsWith("Start Version", Texts()[0]);
    }

    [Fact]
    public void Lines_logged_on_another_thread_arrive_in_order_and_only_lines_in_view_get_a_text()
    {
        Kolvex.Console.Enabled = true;
        // Half through the log, half added straight to the console with a colour: both come from a thread with no world.
        var blue = new Color(0f, 0f, 1f, 1f);
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 60; i++)
                if (i % 2 == 0) Log.Info("worker line " + i);
                else Kolvex.Console.AddLog("worker line " + i, blue);
        });
        worker.Start();
        // Drain reads the queue length once, so the worker must have finished, or late lines would
        // still be waiting.
        worker.Join();
        Drain();
        // The console has lines of its own, such as the start line, so the worker's are picked out
        // by prefix before their order is compared.
        var worked = Texts().Where(t => t.StartsWith("worker line ")).ToArray();
        Assert.Equal(Enumerable.Range(0, 60).Select(i => "worker line " + i), worked);
        Assert.Equal(blue, Kolvex.Console.Lines.First(l => l.text == "worker line 1").color);
        // Scrolled to the end: the newest line has its text element, the first ones do not.
        var lines = Kolvex.Console.Lines;
        Assert.NotNull(lines[^1].visual);
        Assert.Null(lines[0].visual);
        Assert.Equal("worker line 59", lines[^1].visual!.Value);
    }

    [Fact]
    public void A_line_repeated_three_times_shows_once_with_its_count_and_keeps_its_colour()
    {
        Kolvex.Console.Enabled = true;
        // Empties the queue first, so that the three warnings arrive one after another and end up
        // as the last line.
        Drain();
        for (int i = 0; i < 3; i++) Log.Warning("low on trays");
        Drain();
        var line = Kolvex.Console.Lines[^1];
        Assert.Equal(3, line.repeated);
        Assert.StartsWith("(3) low on trays", line.VisualText);
        Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), line.color);
    }

    [Fact]
    public void A_text_longer_than_the_limit_is_split_in_order_with_the_short_piece_first()
    {
        // A state of its own keeps this apart from the running console, and the last argument
        // gives every text the same height of 20.
        var state = new ConsoleState();
        var text = string.Concat(Enumerable.Range(0, 40000).Select(i => (char)('a' + i % 26)));
        Kolvex.Console.AddToLog(state, text, Color.White, _ => 20f);
        // The remainder goes first: 40000 is two pieces of 15000 and 10000 left over. The letters
        // repeat every 26, which divides neither length, so pieces in the wrong order would fail
        // the comparison below.
        Assert.Equal(new[] { 10000, 15000, 15000 }, state.textList.Select(l => l.text.Length));
        Assert.Equal(text, string.Concat(state.textList.Select(l => l.text)));
    }

    [Theory]
    [InlineData(60, 0.51f, 117.6f, "green")]
    [InlineData(10, 0.52f, 19.2f, "yellow")]
    [InlineData(2, 0.6f, 3.3f, "red")]
    public void The_frame_rate_is_frames_over_real_time_coloured_by_its_band(int frames, float seconds, float fps, string band)
    {
        float value = Kolvex.Console.FramesPerSecond(frames, seconds);
        // The expected rates are rounded, hence the tolerance: 60 / 0.51 is 117.647 against 117.6.
        Assert.Equal(fps, value, 0.05f);
        var expected = band switch { "green" => new Color(0, 1, 0, 1), "yellow" => new Color(1f, 0.92156863f, 0.015686275f, 1f), _ => new Color(1, 0, 0, 1) };
        Assert.Equal(expected, Kolvex.Console.FrameRateColor(value));
    }

    [Fact]
    public void The_information_shows_the_id_in_groups_of_four_and_the_memory_figures()
    {
        // Ten characters give groups of 4, 4 and 2, with no space after the short last one.
        Assert.Equal("ABCD EFGH IJ", Kolvex.Console.DisplayId("ABCDEFGHIJ"));
        // The hook receives the finished text and what it returns is shown, so it is set before
        // the console fills its label.
        Kolvex.Console.OnDisplayInfo = text => text + "\nextra";
        Kolvex.Console.Enabled = true;
        host.Step();
        var console = Kolvex.Console.Instance!;
        Assert.StartsWith("Ver: 1.0.0\nId: ", console.infoLabel!.Value);
        Assert.EndsWith("\nextra", console.infoLabel.Value);
        string info = console.systemInfo!.Value;
        // Memory figures differ from run to run, so the pattern fixes the labels and accepts any
        // digits.
        Assert.Matches(@"^GPU Memory: n/a - System Memory: \d+\nTotalAllocatedMemory: \d+\nTotalReservedMemory: \d+\nTotalUnusedReservedMemory:\d+\nCollections: ", info);
    }

    [Fact]
    public void SaveLog_writes_the_lines_to_the_cache_directory_and_shares_them()
    {
        Kolvex.Console.Enabled = true;
        Log.Info("first");
        Log.Info("second");
        Drain();
        var shared = new List<(string? title, string text)>();
        var seams = HostSeams.Current;
        // Copies the current seams with sharing replaced by a recorder; the finally block puts the
        // old ones back even if saving throws.
        HostSeams.Current = seams with { ShareText = (title, text) => shared.Add((title, text)) };
        try { Kolvex.Console.SaveLog(); }
        finally { HostSeams.Current = seams; }
        // Single also checks that exactly one log file was written.
        var saved = Directory.GetFiles(Application.TemporaryCachePath, "log*.txt").Single();
        string text = File.ReadAllText(saved);
        // Lines end in \r\n on every platform.
        Assert.Contains("first\r\nsecond\r\n", text);
        Assert.Contains(log.Of(LogLevel.Info), l => l.Text == "Saved to " + saved);
        Assert.Equal(("Kolvex Kitchen 1.0.0", text), shared.Single());
    }

    [Fact]
    public void The_run_button_runs_the_typed_line_and_its_answer_comes_back_as_a_line()
    {
        Kolvex.Console.Enabled = true;
        var console = Kolvex.Console.Instance!;
        console.userInput!.Text = "path data";
        // Invokes the click event directly, so no pointer or layout is involved.
        console.runButton!.OnClick.Invoke();
        Drain();
        // Running a command adds an echo of what was typed as well as its answer, and empties the
        // input field.
        Assert.Contains("Execute: path data", Texts());
        Assert.Contains(Application.PersistentDataPath, Texts());
        Assert.Equal("", console.userInput.Text);
    }
}
