using System.Globalization;
using System.Text;
using Kolvex;
using Kolvex.Engine;

namespace Infrastructure;

/// <summary>
/// Reading the profile's object file with its backup. The backup is a byte copy of the last main
/// file that loaded well, stored as the object file of <see cref="Profile.BackupKey"/>, so it is read
/// the same way. A file that cannot be read is renamed aside (".corrupt-" + UTC time), never deleted.
/// </summary>
internal static class ProfileFiles
{
    private enum Outcome { Missing, Unreadable, Loaded }

    internal static string MainFile => PrefsEx.FileName(Profile.DataKey);
    internal static string BackupFile => PrefsEx.FileName(Profile.BackupKey);

    internal static Database Load(Type type, Database current)
    {
        var main = Read(MainFile, type, out var fromMain, out var mainBytes);
        if (main == Outcome.Loaded)
        {
            // Only now is the file known to be good, so only now may it replace the backup.
            PrefsEx.SaveData(BackupFile, mainBytes!);
            return fromMain!;
        }

        bool backupExists = File.Exists(PrefsEx.FullPath(BackupFile));
        if (main == Outcome.Missing && !backupExists) return current;

        var backup = Read(BackupFile, type, out var fromBackup, out _);
        if (backup == Outcome.Loaded)
        {
            string? aside = main == Outcome.Unreadable ? SetAside(MainFile) : null;
            Log.Warning(main == Outcome.Unreadable
                ? "[Profile] The player profile could not be read; loaded its backup (the damaged file is kept as " + aside + ")"
                : "[Profile] The player profile is missing; loaded its backup");
            // Write the recovered record back at once, so the main file is whole again.
            PrefsEx.SetObject(Profile.DataKey, type, fromBackup);
            return fromBackup!;
        }

        var kept = new List<string>(2);
        if (main == Outcome.Unreadable && SetAside(MainFile) is { } m) kept.Add(m);
        if (backup == Outcome.Unreadable && SetAside(BackupFile) is { } b) kept.Add(b);
        Log.Error("[Profile] The player profile and its backup could not be read; starting a new profile (kept: "
            + (kept.Count > 0 ? string.Join(", ", kept) : "nothing") + ")");
        return current;
    }

    private static Outcome Read(string file, Type type, out Database? record, out byte[]? bytes)
    {
        record = null;
        bytes = null;
        string full = PrefsEx.FullPath(file);
        if (!File.Exists(full)) return Outcome.Missing;
        bytes = PrefsEx.LoadData(file);
        if (bytes == null) return Outcome.Unreadable;
        if (bytes.Length == 0) return Outcome.Missing;
        try
        {
            string json = Encoding.UTF8.GetString(Core.Decrypt(bytes));
            record = RecordJson.FromJson(json, type) as Database;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning("[Profile] Can't read " + file + ": " + e.Message);
        }
        return record != null ? Outcome.Loaded : Outcome.Unreadable;
    }

    /// <summary>Renames the file aside; the new file name, or null when it could not be moved.</summary>
    private static string? SetAside(string file)
    {
        string full = PrefsEx.FullPath(file);
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = full + ".corrupt-" + stamp;
        for (int i = 2; File.Exists(target); i++) target = full + ".corrupt-" + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(full, target);
            return Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Profile] Can't move the unreadable file " + file + " aside: " + e.Message);
            return null;
        }
    }
}
