/*
 * Latches a flag on Ctrl+C or SIGTERM, which the frame loops poll through Raised after a step, so
 * the quit happens on their own thread.
 */
namespace Kolvex.Desktop;

/// <summary>Turns Ctrl+C / SIGTERM into an orderly quit (quit events and saves run) instead of a kill.</summary>
internal sealed class QuitSignal : IDisposable
{
    /// <summary>
    /// Volatile because the handlers set it on a different thread from the loop that reads it.
    /// </summary>
    private volatile bool raised;
    private readonly System.Runtime.InteropServices.PosixSignalRegistration? term;

    public bool Raised => raised;

    public QuitSignal()
    {
        Console.CancelKeyPress += OnCancel;
        try { term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; raised = true; }); }
        catch (PlatformNotSupportedException) { term = null; }
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        // Without this the runtime would end the process once the handler returns.
        e.Cancel = true;
        raised = true;
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        term?.Dispose();
    }
}
