namespace Kolvex.Engine;

/// <summary>The desktop's opener of web addresses and folders, as a host supplies it through <see cref="HostSeams.UrlOpener"/>.</summary>
public interface IUrlOpener
{
    /// <summary>Opens a web address in the user's browser; true when the opener started.</summary>
    bool Open(string url);

    /// <summary>Shows a folder in the user's file manager; true when the opener started.</summary>
    bool OpenFolder(string path);
}
