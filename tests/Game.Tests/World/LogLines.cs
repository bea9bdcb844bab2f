/*
 * Subscribes to the engine's static log event on construction and unsubscribes on Dispose, so an
 * undisposed instance keeps collecting lines.
 */
using Kolvex.Engine;

namespace Game.Tests.World;

/// <summary>The texts logged while it is alive.</summary>
public sealed class LogLines : IDisposable
{
    public List<string> Lines { get; } = new();

    public LogLines() => Log.MessageReceived += OnMessage;

    private void OnMessage(LogMessage m) { lock (Lines) Lines.Add(m.Text); }

    public void Dispose() => Log.MessageReceived -= OnMessage;
}
