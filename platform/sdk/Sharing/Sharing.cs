using System.Globalization;
using Kolvex.Engine;

namespace Kolvex.Sdk;

/// <summary>
/// The phone's share sheet on the desktop: a shared text goes to the clipboard (when the host has
/// one) and, like a shared file, is kept in the folder <see cref="FolderName"/> of the data
/// directory, which is then shown with the desktop's opener. A short toast says where it went.
/// </summary>
public static class Sharing
{
    public const string FolderName = "shared";

    public static string FolderPath => Path.Combine(Application.PersistentDataPath, FolderName);

    /// <summary>Shares a text (with an optional title); returns the file it was kept in.</summary>
    public static string ShareText(string? title, string text)
    {
        text ??= "";
        bool copied = false;
        var clipboard = HostSeams.Current.Clipboard;
        if (clipboard == null) Log.Info("Sharing: no clipboard in this run");
        else
        {
            try { clipboard(text); copied = true; }
            catch (Exception e) { Log.Warning("Sharing: the clipboard refused the text: " + e.Message); }
        }
        string path = NewPath("text", ".txt");
        PrivateFile.WriteAllText(path, string.IsNullOrEmpty(title) ? text : title + "\n\n" + text);
        Log.Info("Shared text kept in " + path);
        Toast.Show((copied ? "Copied to the clipboard and saved in " : "Saved in ") + Where(path));
        return path;
    }

    /// <summary>Shares a file with a description: a copy of it and the description are kept side by side.</summary>
    public static string ShareFile(string path, string? text)
    {
        string copy = NewPath(Path.GetFileNameWithoutExtension(path), Path.GetExtension(path));
        File.Copy(path, copy, overwrite: false);
        if (!string.IsNullOrEmpty(text)) PrivateFile.WriteAllText(copy + ".txt", text);
        Log.Info("Shared file kept in " + copy);
        ShowFolder();
        Toast.Show("Saved in " + Where(copy));
        return copy;
    }

    // The player finds what was shared in the file manager; a desktop without an opener only logs.
    private static void ShowFolder()
    {
        var opener = HostSeams.Current.UrlOpener;
        if (opener == null)
        {
            Log.Info("Sharing: no opener to show " + FolderPath);
            return;
        }
        try { opener.OpenFolder(FolderPath); }
        catch (Exception e) { Log.Warning("Sharing: the folder could not be shown: " + e.Message); }
    }

    /// <summary>The folder (home shortened to ~) on one line and the file's name on the next, as the toast shows it.</summary>
    public static string Where(string path)
    {
        string folder = Path.GetDirectoryName(path) ?? "";
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1 && folder.StartsWith(home, StringComparison.Ordinal)) folder = "~" + folder[home.Length..];
        return folder + "\n" + Path.GetFileName(path);
    }

    private static string NewPath(string stem, string extension)
    {
        Directory.CreateDirectory(FolderPath);
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string path = Path.Combine(FolderPath, stamp + "-" + Safe(stem) + extension);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(FolderPath, stamp + "-" + Safe(stem) + "-" + n + extension);
        return path;
    }

    private static string Safe(string stem)
    {
        var chars = stem.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!char.IsLetterOrDigit(chars[i]) && chars[i] is not ('-' or '_')) chars[i] = '_';
        return chars.Length == 0 ? "file" : new string(chars);
    }
}
