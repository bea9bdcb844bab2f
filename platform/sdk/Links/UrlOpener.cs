using Kolvex.Engine;

namespace Kolvex.Sdk;

/// <summary>
/// Opens store and social links with the host's URL opener (the system's own: <c>xdg-open</c> on Linux, the shell's default handler on Windows and macOS). Only http and https
/// addresses are opened: a link comes from remote data and must not start local programs or files. A run
/// without an opener (headless) opens nothing and only logs.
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
        var opener = HostSeams.Current.UrlOpener;
        if (opener == null || Application.IsHeadless)
        {
            Log.Info("Links: this run opens no browser: " + uri.AbsoluteUri);
            return false;
        }
        try { return opener.Open(uri.AbsoluteUri); }
        catch (Exception e)
        {
            Log.Warning("Links: the desktop could not open " + uri.AbsoluteUri + ": " + e.Message);
            return false;
        }
    }
}
