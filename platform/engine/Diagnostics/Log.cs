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
    private static string? filePath;
    // Lines that could not reach the file (a full disk, say), written out first once it can be written again.
    private static readonly Queue<string> held = new();
    private static int droppedLines;
    private static long retryAt;
    [ThreadStatic] private static bool inHandler;

    /// <summary>Lines kept in memory while the file cannot be written; older ones are dropped beyond this.</summary>
    public const int HeldLinesLimit = 2000;

    /// <summary>Milliseconds between tries to write a failing log file again.</summary>
    public const int FileRetryMilliseconds = 2000;

    /// <summary>Why the log file cannot be written at the moment, or null while it can (or there is none).</summary>
    public static string? FileProblem { get; private set; }

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogMessage>? MessageReceived;

    /// <summary>Whether lines go to standard output (on by default; tests may turn it off).</summary>
    public static bool ConsoleOutput { get; set; } = true;

    /// <summary>The lowest level written to the console (plain lines are noisy in tests).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void SetStackTrace(LogLevel level, bool enabled) => stackTraces[(int)level] = enabled;

    /// <summary>Starts writing every line to a file as well (appending). Throws when it cannot be opened at all.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            DropFile();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = Open(path);
            filePath = path;
            FileProblem = null;
            held.Clear();
            droppedLines = 0;
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            if (file != null && held.Count > 0) TryWrite(null);
            DropFile();
            filePath = null;
            FileProblem = null;
            held.Clear();
        }
    }

    /// <summary>Lets the next line try the failing log file at once (something else just wrote to the disk).</summary>
    public static void RetryFileNow()
    {
        lock (gate) retryAt = 0;
    }

    private static StreamWriter Open(string path) =>
        new(PrivateFile.Open(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    private static void DropFile()
    {
        // A writer whose last write failed may fail again on closing, as it tries to flush what it holds.
        try { file?.Dispose(); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        file = null;
    }

    // Called under the gate. A log that cannot be written never ends play: the line is kept in memory (the oldest
    // dropped beyond the limit), the failure is told once on the terminal, and writing is tried again now and then.
    private static void ToFile(string line)
    {
        if (filePath == null) return;
        if (FileProblem != null && Environment.TickCount64 < retryAt)
        {
            Hold(line);
            return;
        }
        TryWrite(line);
    }

    private static void TryWrite(string? line)
    {
        try
        {
            file ??= Open(filePath!);
            if (held.Count > 0 || droppedLines > 0)
            {
                if (droppedLines > 0) file.WriteLine($"{DateTime.Now:HH:mm:ss.fff} [warning] {droppedLines} log lines were lost while the file could not be written");
                while (held.Count > 0) { file.WriteLine(held.Peek()); held.Dequeue(); }
                droppedLines = 0;
            }
            if (line != null) file.WriteLine(line);
            if (FileProblem != null)
            {
                FileProblem = null;
                Terminal(Console.Out, "The log file can be written again; the lines kept meanwhile are in it.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DropFile();
            if (line != null) Hold(line);
            retryAt = Environment.TickCount64 + FileRetryMilliseconds;
            if (FileProblem == null)
            {
                FileProblem = e.Message;
                Terminal(Console.Error, $"The log file {filePath} cannot be written ({e.Message}); the game goes on and keeps the lines until it can.");
            }
        }
    }

    private static void Hold(string line)
    {
        if (held.Count >= HeldLinesLimit) { held.Dequeue(); droppedLines++; }
        held.Enqueue(line);
    }

    private static void Terminal(TextWriter w, string text)
    {
        try { w.WriteLine(text); } catch (IOException) { }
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
            if (console && ConsoleOutput && level >= ConsoleLevel) Terminal(level >= LogLevel.Error ? Console.Error : Console.Out, prefix + text);
            if (filePath != null) ToFile($"{msg.Time:HH:mm:ss.fff} {prefix}{text}{(trace.Length > 0 ? "\n" + trace : "")}");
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
