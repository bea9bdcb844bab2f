using System.Diagnostics;
using Kolvex.Engine;

namespace Kolvex.Sdk;

/// <summary>
/// Opens web addresses and folders with the desktop's <c>xdg-open</c>. The address is passed as one argument,
/// never through a shell; only http and https addresses and existing folders are opened, the rest is refused
/// and logged.
/// </summary>
public sealed class XdgOpener : IUrlOpener
{
    private readonly string program;
    private readonly Func<ProcessStartInfo, Process?> start;

    /// <param name="program">The opener to run (<c>xdg-open</c>, found on the PATH).</param>
    /// <param name="start">Starts the process; tests pass their own to see what would run.</param>
    public XdgOpener(string program = "xdg-open", Func<ProcessStartInfo, Process?>? start = null)
    {
        this.program = program;
        this.start = start ?? Process.Start;
    }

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
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(argument);
        try
        {
            var process = start(info);
            if (process == null)
            {
                Log.Warning($"[Open] {program} did not start for {argument}");
                return false;
            }
            // Drain its output so a chatty opener never blocks on a full pipe, and reap it when it ends.
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.EnableRaisingEvents = true;
            process.Exited += static (sender, _) => (sender as Process)?.Dispose();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            Log.Info($"[Open] {program} {argument}");
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"[Open] {program} could not be run for {argument}: {e.Message}");
            return false;
        }
    }
}
