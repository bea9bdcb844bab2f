using System.Diagnostics;
using Kolvex.Engine;

namespace Kolvex.Sdk;

/// <summary>
/// Opens web addresses and folders the way the system does: on Linux with the desktop's <c>xdg-open</c>,
/// the address passed as one argument and never through a shell; on Windows and macOS with the shell's
/// default handler (the browser, Explorer, Finder). Only http and https addresses and existing folders are
/// opened, the rest is refused and logged.
/// </summary>
public sealed class SystemOpener : IUrlOpener
{
    private readonly HostSystem system;
    private readonly string program;
    private readonly Func<ProcessStartInfo, Process?> start;

    /// <param name="system">Whose way of opening to use.</param>
    /// <param name="program">On Linux, the opener to run (<c>xdg-open</c>, found on the PATH).</param>
    /// <param name="start">Starts the process; tests pass their own to see what would run.</param>
    public SystemOpener(HostSystem system, string program = "xdg-open", Func<ProcessStartInfo, Process?>? start = null)
    {
        this.system = system;
        this.program = program;
        this.start = start ?? Process.Start;
    }

    /// <summary>The opener of the system this process runs on.</summary>
    public static SystemOpener ForThisSystem() => new(DataFolders.Current);

    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"[Open] Refused '{url}': only http and https addresses are opened");
            return false;
        }
        return Run(uri.AbsoluteUri);
    }

    public bool OpenFolder(string path)
    {
        if (string.IsNullOrEmpty(path) || !Directory.Exists(path))
        {
            Log.Warning($"[Open] No such folder: {path}");
            return false;
        }
        return Run(Path.GetFullPath(path));
    }

    private bool Run(string argument)
    {
        bool shell = system != HostSystem.Linux;
        ProcessStartInfo info;
        if (shell) info = new ProcessStartInfo(argument) { UseShellExecute = true };
        else
        {
            info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add(argument);
        }
        string what = shell ? "the system's handler" : program;
        try
        {
            var process = start(info);
            if (process == null)
            {
                // The shell may hand the address to a browser already running and start nothing new.
                if (shell)
                {
                    Log.Info($"[Open] {what}: {argument}");
                    return true;
                }
                Log.Warning($"[Open] {program} did not start for {argument}");
                return false;
            }
            process.EnableRaisingEvents = true;
            process.Exited += static (sender, _) => (sender as Process)?.Dispose();
            if (!shell)
            {
                // Drain its output so a chatty opener never blocks on a full pipe.
                process.OutputDataReceived += static (_, _) => { };
                process.ErrorDataReceived += static (_, _) => { };
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
            }
            Log.Info($"[Open] {what}: {argument}");
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"[Open] {what} could not be run for {argument}: {e.Message}");
            return false;
        }
    }
}
