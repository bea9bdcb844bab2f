using System.Diagnostics;
using Kolvex.Engine;

namespace Kolvex.Sdk;

/// <summary>
/// Opens store and social links with the desktop's URL opener (<c>xdg-open</c>). Only http and https
/// addresses are opened: a link comes from remote data and must not start local programs or files.
/// A headless run opens nothing and only logs.
/// </summary>
public static class UrlOpener
{
    /// <summary>True when the address was handed to the opener.</summary>
    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("Links: not opened, not a web address: " + url);
            return false;
        }
        if (Application.IsHeadless)
        {
            Log.Info("Links: a headless run opens no browser: " + uri.AbsoluteUri);
            return false;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
            Log.Info("Links: opened " + uri.AbsoluteUri);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("Links: the desktop could not open " + uri.AbsoluteUri + ": " + e.Message);
            return false;
        }
    }
}
