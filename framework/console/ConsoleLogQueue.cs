using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Lines waiting for the console, fed from any thread. Every access holds the queue's own lock; the
/// console takes one line per third frame on the main thread.
/// </summary>
public sealed class ConsoleLogQueue
{
    internal static readonly Color WarningColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    internal static readonly Color ErrorColor = new(1f, 0f, 0f, 1f);

    private readonly List<(string text, Color color)> lines = new();
    private volatile bool capturing;
    private World? world;

    /// <summary>The run whose lines are taken: lines of threads running another world are not ours.</summary>
    public World? Owner { get => Volatile.Read(ref world); set => Volatile.Write(ref world, value); }

    /// <summary>Whether engine log lines are taken in (only while a console exists).</summary>
    public bool Capturing { get => capturing; set => capturing = value; }

    public int Count
    {
        get { lock (lines) return lines.Count; }
    }

    public void Add(string text, Color color)
    {
        lock (lines) lines.Add((text ?? "", color));
    }

    /// <summary>
    /// Lines added on a thread without a world (the save writer, a notification or HTTP callback): like the log's
    /// lines from such threads, every console that is capturing takes them.
    /// </summary>
    public static event Action<string, Color>? LineWithoutWorld;

    internal static void FromThreadWithoutWorld(string text, Color color) => LineWithoutWorld?.Invoke(text, color);

    internal void AddWhileCapturing(string text, Color color)
    {
        if (capturing) Add(text, color);
    }

    /// <summary>Takes the oldest line, if any.</summary>
    public bool TryTake(out string text, out Color color)
    {
        lock (lines)
        {
            if (lines.Count == 0)
            {
                text = "";
                color = default;
                return false;
            }
            (text, color) = lines[0];
            lines.RemoveAt(0);
            return true;
        }
    }

    /// <summary>An engine log line, on whatever thread logged it: coloured by its level, with its stack trace for warnings and errors.</summary>
    public void HandleLog(LogMessage message)
    {
        if (!capturing || string.IsNullOrEmpty(message.Text)) return;
        // A thread without a world (a worker, a native callback) may log for anyone.
        if (World.HasCurrent && Owner != null && !ReferenceEquals(World.Current, Owner)) return;
        switch (message.Level)
        {
            case LogLevel.Warning: Add(message.Text + "\n" + message.StackTrace, WarningColor); break;
            case LogLevel.Error:
            case LogLevel.Exception: Add(message.Text + "\n" + message.StackTrace, ErrorColor); break;
            default: Add(message.Text, Color.White); break;
        }
    }
}
