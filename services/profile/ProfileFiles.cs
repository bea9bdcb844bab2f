using System.Globalization;
using System.Text;
using Kolvex;
using Kolvex.Engine;

namespace Infrastructure;

/// <summary>
/// The profile's files: the main file and two copies, each an object file with its integrity mark. The backup
/// is the main file as it loaded at the start of the session; the rolling copy is the last good save, refreshed
/// every few minutes of play. A main file that does not match its mark, or (written before marks were kept)
/// shows damage in its content, is set aside and the newest good copy is used; only when no good copy exists is
/// it read as well as it can be. Copies are only ever made from files that passed these checks.
/// </summary>
internal static class ProfileFiles
{
    internal static string MainFile => PrefsEx.FileName(Profile.DataKey);
    internal static string BackupFile => PrefsEx.FileName(Profile.BackupKey);
    internal static string RollingFile => PrefsEx.FileName(Profile.RollingKey);

    /// <summary>What a file turned out to be: absent, whole, damaged but readable in part, or unreadable.</summary>
    internal enum Kind { Missing, Good, Damaged, Broken }

    /// <summary>The three files, in the order a tie between the copies is settled (the backup wins).</summary>
    internal enum Copy { Main, Backup, Rolling }

    /// <summary>What the load does: keep the main file, restore a good copy, read a damaged file as far as it goes,
    /// start a new profile over unreadable files, or start a new one because none was ever written.</summary>
    internal enum Plan { KeepMain, RestoreCopy, ReadDamaged, StartOver, FirstRun }

    /// <summary>The plan and the file it takes its record from (Main where it takes none).</summary>
    internal readonly record struct Choice(Plan Plan, Copy From);

    /// <summary>One file's state as the choice sees it: its kind and when it was written.</summary>
    internal readonly record struct FileState(Kind Kind, DateTime Written);

    /// <summary>
    /// Which file to load, from the three files' states alone: a good main file; else the newest good copy; else
    /// the damaged main file, then a damaged copy, as far as it reads; else a new profile.
    /// </summary>
    internal static Choice Choose(Kind main, FileState backup, FileState rolling)
    {
        if (main == Kind.Good) return new Choice(Plan.KeepMain, Copy.Main);
        Copy? best = null;
        if (backup.Kind == Kind.Good) best = Copy.Backup;
        if (rolling.Kind == Kind.Good && (best == null || rolling.Written > backup.Written)) best = Copy.Rolling;
        if (best is Copy from) return new Choice(Plan.RestoreCopy, from);
        if (main == Kind.Damaged) return new Choice(Plan.ReadDamaged, Copy.Main);
        if (backup.Kind == Kind.Damaged) return new Choice(Plan.ReadDamaged, Copy.Backup);
        if (rolling.Kind == Kind.Damaged) return new Choice(Plan.ReadDamaged, Copy.Rolling);
        bool none = main == Kind.Missing && backup.Kind == Kind.Missing && rolling.Kind == Kind.Missing;
        return new Choice(none ? Plan.FirstRun : Plan.StartOver, Copy.Main);
    }

    /// <summary>One file as read: whether it passed, its record (also a damaged one's, read leniently) and its bytes.</summary>
    private sealed class Read
    {
        public required string File;
        public required string Name;
        public Kind Kind;
        public Database? Record;
        public byte[]? Bytes;
        public DateTime Written;
        public bool Marked;
        public string Why = "";

        public FileState State => new(Kind, Written);
    }

    /// <summary>The outcome of a load: the record to use and what the player must be told, if anything.</summary>
    internal readonly record struct Loaded(Database Record, string? Notice);

    internal static Loaded Load(Type type, Database current)
    {
        var main = ReadFile(MainFile, "player profile", type);
        var backup = ReadFile(BackupFile, "backup", type);
        var rolling = ReadFile(RollingFile, "latest copy", type);
        var copies = new[] { backup, rolling };
        DistrustOlderMain(main, copies);

        var choice = Choose(main.Kind, backup.State, rolling.State);
        var from = choice.From switch { Copy.Backup => backup, Copy.Rolling => rolling, _ => main };
        if (choice.Plan == Plan.KeepMain)
        {
            SetAsideDamaged(copies);
            // Only now is the file known to be good, so only now may it replace the backup.
            PrefsEx.WriteFile(BackupFile, main.Bytes!, out _, main.Written);
            return new Loaded(main.Record!, null);
        }

        string? mainAside = main.Kind is Kind.Damaged or Kind.Broken ? PrefsEx.SetAside(MainFile) : null;
        if (main.Kind != Kind.Missing)
            Log.Warning("[Profile] The player profile is damaged (" + main.Why + ")" + (mainAside != null ? "; it is kept as " + mainAside : ""));

        switch (choice.Plan)
        {
            case Plan.RestoreCopy: return Restore(from, main.Kind, copies);
            case Plan.ReadDamaged:
                SetAsideDamaged(copies);
                Log.Warning("[Profile] No good copy of the player profile exists; loaded the damaged " + from.Name + " as far as it reads");
                return new Loaded(from.Record!, "Your last save was damaged and no good copy was found; it was loaded as far as it reads");
            case Plan.FirstRun: return new Loaded(current, null);
            default: return StartOver(current, main.Kind, mainAside, copies);
        }
    }

    // A file written before marks were kept is trusted unless it has less progress than a good copy.
    private static void DistrustOlderMain(Read main, Read[] copies)
    {
        if (main.Kind != Kind.Good || main.Marked) return;
        foreach (var copy in copies)
        {
            if (copy.Kind == Kind.Good && main.Record!.FallsBehind(copy.Record!))
            {
                main.Kind = Kind.Damaged;
                main.Why = "it has less progress than its " + copy.Name;
                return;
            }
        }
    }

    private static Loaded Restore(Read best, Kind main, Read[] copies)
    {
        SetAsideDamaged(copies);
        string time = best.Written.ToLocalTime().ToString("HH:mm", CultureInfo.InvariantCulture);
        Log.Warning((main == Kind.Missing ? "[Profile] The player profile is missing" : "[Profile] The player profile could not be used")
            + "; loaded its " + best.Name + " from " + time);
        // Write the recovered record back at once, so the main file is whole again.
        PrefsEx.WriteFile(MainFile, best.Bytes!, out _, best.Written);
        // A main file gone while its copies remain was lost to something: the player hears of it either way.
        return new Loaded(best.Record!, "Your last save was damaged; progress from " + time + " was restored");
    }

    // Nothing readable: a new profile, with every unreadable file kept aside for whoever looks into it.
    private static Loaded StartOver(Database current, Kind main, string? mainAside, Read[] copies)
    {
        var kept = new List<string>(3);
        if (mainAside != null) kept.Add(mainAside);
        foreach (var copy in copies)
            if (copy.Kind == Kind.Broken && PrefsEx.SetAside(copy.File) is { } aside) kept.Add(aside);
        Log.Error("[Profile] The player profile and its backup could not be read; starting a new profile (kept: "
            + (kept.Count > 0 ? string.Join(", ", kept) : "nothing") + ")");
        return new Loaded(current, main == Kind.Missing ? null : "Your last save was damaged and could not be read; a new game starts and the damaged file is kept");
    }

    /// <summary>Writes the record as the main file; with <paramref name="refreshCopy"/> also as the rolling copy. The reason it failed, or null.</summary>
    internal static string? Save(Type type, Database record, bool refreshCopy, out bool copied)
        => Write(Serialize(type, record), refreshCopy, DateTime.UtcNow, out copied);

    /// <summary>The record as the main file's bytes: the document of this moment, made on the main thread.</summary>
    internal static byte[] Serialize(Type type, Database record)
    {
        var text = new System.Buffers.ArrayBufferWriter<byte>(16 * 1024);
        using (var writer = new System.Text.Json.Utf8JsonWriter(text, Profile.WriterOptions)) RecordWriter.Write(writer, record, type);
        var bytes = new byte[text.WrittenCount];
        Core.Encrypt(text.WrittenSpan, bytes);
        return bytes;
    }

    /// <summary>Writes serialized bytes as the main file (and the rolling copy); the reason it failed, or null.</summary>
    internal static string? Write(ReadOnlySpan<byte> bytes, bool refreshCopy, DateTime written, out bool copied)
    {
        copied = false;
        if (!PrefsEx.WriteFile(MainFile, bytes, out var error, written)) return error ?? "the file could not be written";
        // A copy of what was just written whole; a failure here costs only the copy.
        if (refreshCopy) copied = PrefsEx.WriteFile(RollingFile, bytes, out _, written);
        return null;
    }

    private static void SetAsideDamaged(Read[] copies)
    {
        foreach (var copy in copies)
        {
            if (copy.Kind is not (Kind.Damaged or Kind.Broken)) continue;
            string? aside = PrefsEx.SetAside(copy.File);
            Log.Warning("[Profile] The profile's " + copy.Name + " is damaged (" + copy.Why + ")" + (aside != null ? "; it is kept as " + aside : ""));
            copy.Kind = Kind.Missing;
        }
    }

    private static Read ReadFile(string file, string name, Type type)
    {
        var read = new Read { File = file, Name = name };
        var stored = PrefsEx.ReadFile(file);
        switch (stored.State)
        {
            case StoredState.Missing: return read;
            case StoredState.Unreadable:
                read.Kind = Kind.Broken;
                read.Why = "it cannot be read";
                return read;
        }
        read.Bytes = stored.Bytes;
        read.Written = stored.WrittenUtc ?? DateTime.UtcNow;
        read.Marked = stored.State != StoredState.Unmarked;
        string json;
        try { json = Encoding.UTF8.GetString(Core.Decrypt(stored.Bytes!)); }
        catch (ArgumentException e) { read.Kind = Kind.Broken; read.Why = e.Message; return read; }

        if (stored.State == StoredState.Damaged)
        {
            read.Why = "it does not match its integrity mark";
            read.Record = Lenient(json, type);
            read.Kind = read.Record != null ? Kind.Damaged : Kind.Broken;
            return read;
        }
        try
        {
            // Strict: a damaged byte in a member name would otherwise quietly reset that member.
            read.Record = RecordJson.FromJsonStrict(json, type) as Database;
            read.Kind = read.Record != null ? Kind.Good : Kind.Broken;
            if (read.Record == null) read.Why = "it holds no record";
        }
        catch (Exception e) when (IsFormatError(e))
        {
            read.Why = e.Message;
            read.Record = Lenient(json, type);
            read.Kind = read.Record != null ? Kind.Damaged : Kind.Broken;
        }
        return read;
    }

    private static Database? Lenient(string json, Type type)
    {
        try { return RecordJson.FromJson(json, type) as Database; }
        catch (Exception e) when (IsFormatError(e)) { return null; }
    }

    private static bool IsFormatError(Exception e) =>
        e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException;
}
