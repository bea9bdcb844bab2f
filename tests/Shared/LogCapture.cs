using Kolvex.Engine;

namespace Tests.Shared;

/// <summary>Collects the log lines written while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    public List<LogMessage> Lines { get; } = new();

    public LogCapture()
    {
        Log.ConsoleOutput = false;
        Log.MessageReceived += OnMessage;
    }

    private void OnMessage(LogMessage m) { lock (Lines) Lines.Add(m); }

    public IEnumerable<LogMessage> Of(LogLevel level) => Lines.Where(l => l.Level == level);

    public void Dispose() => Log.MessageReceived -= OnMessage;
}
