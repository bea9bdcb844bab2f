using Kolvex.Engine;

namespace Kolvex;

/// <summary>Links out of the game: the store page and the maker's pages, through the host's URL opener.</summary>
public static class SocialAndSharing
{
    /// <summary>The game's store page; none is set up in this build, so nothing opens.</summary>
    public static void OpenPage() { }

    /// <summary>
    /// Opens a web address with the desktop's opener. Only http and https are opened; anything else, or no
    /// opener, is logged and refused. True when the opener took it.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning($"Refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        var opener = HostSeams.Current.UrlOpener;
        if (opener == null || Application.IsHeadless)
        {
            Log.Info($"No URL opener in this run; not opened: {url}");
            return false;
        }
        try { return opener.Open(url!); }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    public static bool IsWebAddress(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
           && !string.IsNullOrEmpty(uri.Host);
}
