using System.Globalization;
using Kolvex.Engine;

namespace Kolvex.Sdk;

/// <summary>
/// The phone's share sheet on the desktop: a shared text goes to the clipboard (when the host has
/// one) and, like a shared file, is kept in the folder <see cref="FolderName"/> of the data
/// directory, where the player can pick it up.
/// </summary>
public static class Sharing
{
    public const string FolderName = "shared";

    public static string FolderPath => Path.Combine(Application.PersistentDataPath, FolderName);

    /// <summary>Shares a text (with an optional title); returns the file it was kept in.</summary>
    public static string ShareText(string? title, string text)
    {
        text ??= "";
        var clipboard = HostSeams.Current.Clipboard;
        if (clipboard != null)
        {
            try { clipboard(text); }
            catch (Exception e) { Log.Warning("Sharing: the clipboard refused the text: " + e.Message); }
        }
        string path = NewPath("text", ".txt");
        File.WriteAllText(path, string.IsNullOrEmpty(title) ? text : title + "\n\n" + text);
        Log.Info("Shared text kept in " + path);
        return path;
    }

    /// <summary>Shares a file with a description: a copy of it and the description are kept side by side.</summary>
    public static string ShareFile(string path, string? text)
    {
        string copy = NewPath(Path.GetFileNameWithoutExtension(path), Path.GetExtension(path));
        File.Copy(path, copy, overwrite: false);
        if (!string.IsNullOrEmpty(text)) File.WriteAllText(copy + ".txt", text);
        Log.Info("Shared file kept in " + copy);
        return copy;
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
