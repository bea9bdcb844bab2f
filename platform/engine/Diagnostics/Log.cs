using System.Diagnostics;

namespace Kolvex.Engine;

public enum LogLevel { Info, Warning, Error, Exception }

/// <summary>One line of the log as handed to listeners.</summary>
public readonly record struct LogMessage(LogLevel Level, string Text, string StackTrace, DateTime Time);

/// <summary>
/// The engine log: plain, warning, error and exception lines. Listeners of <see cref="MessageReceived"/>
/// may be called from any thread; sinks write to the console and a file.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static readonly bool[] stackTraces = { false, false, true, true };
    private static TextWriter? file;
    [ThreadStatic] private static bool inHandler;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogMessage>? MessageReceived;

    /// <summary>Whether lines go to standard output (on by default; tests may turn it off).</summary>
    public static bool ConsoleOutput { get; set; } = true;

    /// <summary>The lowest level written to the console (plain lines are noisy in tests).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void SetStackTrace(LogLevel level, bool enabled) => stackTraces[(int)level] = enabled;
    public static bool StackTraceEnabled(LogLevel level) => stackTraces[(int)level];

    /// <summary>Starts writing every line to a file as well (appending).</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }

    public static void Info(string text) => Write(LogLevel.Info, text, null);
    public static void Warning(string text) => Write(LogLevel.Warning, text, null);
    public static void Error(string text) => Write(LogLevel.Error, text, null);

    /// <summary>A line the terminal has been shown already: to the log file and the listeners, not the console again.</summary>
    public static void Quiet(LogLevel level, string text) => Write(level, text, null, console: false);

    public static void Exception(Exception e, object? context = null)
    {
        string where = context is EngineObject eo ? $" (in {eo.GetType().Name} on '{SafeName(eo)}')" : "";
        Write(LogLevel.Exception, $"{e.GetType().Name}: {e.Message}{where}", e.StackTrace ?? "");
    }

    private static string SafeName(EngineObject eo)
    {
        try { return eo.Name; } catch { return "?"; }
    }

    private static void Write(LogLevel level, string text, string? trace, bool console = true)
    {
        if (trace == null) trace = stackTraces[(int)level] ? new StackTrace(2, false).ToString() : "";
        else if (!stackTraces[(int)level]) trace = "";
        var msg = new LogMessage(level, text, trace, DateTime.Now);
        string prefix = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", LogLevel.Exception => "[exception] ", _ => "" };
        lock (gate)
        {
            if (console && ConsoleOutput && level >= ConsoleLevel)
            {
                var w = level >= LogLevel.Error ? Console.Error : Console.Out;
                w.WriteLine(prefix + text);
            }
            file?.WriteLine($"{msg.Time:HH:mm:ss.fff} {prefix}{text}{(trace.Length > 0 ? "\n" + trace : "")}");
        }
        var handlers = MessageReceived;
        if (handlers == null || inHandler) return;
        // A listener that logs must not loop back into itself.
        inHandler = true;
        try
        {
            foreach (var h in Delegate.EnumerateInvocationList(handlers))
            {
                try { h(msg); }
                catch { /* a failing listener never breaks logging */ }
            }
        }
        finally { inHandler = false; }
    }
}
