using Kolvex.Engine;

namespace Tests.Shared;

/// <summary>
/// Collects the log lines its own test writes while it is alive. Tests run side by side, each on its
/// own thread with its own world, so lines written on other threads belong to other tests.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly int thread = Environment.CurrentManagedThreadId;

    public List<LogMessage> Lines { get; } = new();

    public LogCapture()
    {
        Log.ConsoleOutput = false;
        Log.MessageReceived += OnMessage;
    }

    private void OnMessage(LogMessage m)
    {
        if (Environment.CurrentManagedThreadId != thread) return;
        lock (Lines) Lines.Add(m);
    }

    public IEnumerable<LogMessage> Of(LogLevel level) => Lines.Where(l => l.Level == level);

    public void Dispose() => Log.MessageReceived -= OnMessage;
}
