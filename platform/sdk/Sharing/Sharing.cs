using System.Globalization;
using Kolvex.Engine;

namespace Kolvex.Sdk;

/// <summary>
/// Sharing on the desktop: text goes to the clipboard and, with files and the log, into the "shared" folder of
/// the data directory, which is then shown with the desktop's opener. Each share says where it went in a toast.
/// A missing clipboard or opener is logged; the folder copy is still made.
/// </summary>
public static class Sharing
{
    public const string FolderName = "shared";

    /// <summary>The folder shared things are kept in (made when first needed).</summary>
    public static string Folder => Path.Combine(Application.PersistentDataPath, FolderName);

    public static void ShareText(string text)
    {
        text ??= "";
        bool copied = CopyToClipboard(text);
        string? file = Write(Stamp("text") + ".txt", text);
        Toast.Show(copied
            ? (file != null ? $"Copied to the clipboard and saved in {file}" : "Copied to the clipboard")
            : (file != null ? $"Saved in {file}" : "Could not share the text"));
    }

    public static void ShareFile(string path, string text)
    {
        string? copy = null;
        try
        {
            if (!File.Exists(path)) Log.Warning($"[Share] No file to share at {path}");
            else
            {
                Directory.CreateDirectory(Folder);
                copy = Path.Combine(Folder, Path.GetFileName(path));
                if (!string.Equals(Path.GetFullPath(path), Path.GetFullPath(copy), StringComparison.Ordinal)) File.Copy(path, copy, overwrite: true);
                if (!string.IsNullOrEmpty(text)) File.WriteAllText(copy + ".txt", text);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Share] {path} could not be copied: {e.Message}");
            copy = null;
        }
        if (!string.IsNullOrEmpty(text)) CopyToClipboard(text);
        if (copy == null)
        {
            Toast.Show("Could not share " + Path.GetFileName(path));
            return;
        }
        OpenFolder();
        Toast.Show($"Saved in {copy}");
    }

    public static void ShareLog()
    {
        var log = Log.FilePath;
        if (log == null || !File.Exists(log))
        {
            Toast.Show("This run keeps no log file to share");
            return;
        }
        string? copy;
        try
        {
            Directory.CreateDirectory(Folder);
            copy = Path.Combine(Folder, Stamp("log") + ".txt");
            // The log stays open for writing; read it shared.
            using (var from = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            using (var to = File.Create(copy))
                from.CopyTo(to);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Share] The log could not be copied: {e.Message}");
            Toast.Show("Could not share the log");
            return;
        }
        OpenFolder();
        Toast.Show($"Log saved in {copy}");
    }

    private static bool CopyToClipboard(string text)
    {
        var clipboard = HostSeams.Current.Clipboard;
        if (clipboard == null)
        {
            Log.Info("[Share] No clipboard on this system");
            return false;
        }
        try { return clipboard.SetText(text); }
        catch (Exception e)
        {
            Log.Warning($"[Share] The clipboard failed: {e.Message}");
            return false;
        }
    }

    private static string? Write(string name, string text)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var path = Path.Combine(Folder, name);
            File.WriteAllText(path, text);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Share] {name} could not be written: {e.Message}");
            return null;
        }
    }

    private static void OpenFolder()
    {
        var opener = HostSeams.Current.UrlOpener;
        if (opener == null) { Log.Info("[Share] No opener to show the shared folder"); return; }
        try { opener.OpenFolder(Folder); }
        catch (Exception e) { Log.Warning($"[Share] The shared folder could not be shown: {e.Message}"); }
    }

    private static string Stamp(string what) => what + "-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
}
