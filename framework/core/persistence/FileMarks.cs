using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Integrity marks of saved files: beside each file (in the data directory's <see cref="Folder"/>) a small
/// sidecar lists keyed hashes of the file's bytes with the moment they were written. A file whose bytes match
/// no listed hash has been changed since. The sidecar is written before the file and keeps the hash of the
/// content it replaces, so a write cut off between the two still leaves a file that matches.
/// The hash key is derived from the core settings' cipher key; the file format itself is unchanged.
/// The sidecar seals itself with a keyed hash of its own entries: a sidecar that fails its seal (a changed byte
/// in it) vouches for nothing and condemns nothing, so the file is judged as one without a mark. Sidecars
/// written before seals were kept have none and are read as before.
/// </summary>
public static class FileMarks
{
    public const string Folder = ".marks";
    public const string Extension = ".mark";

    [Serializable]
    internal sealed class Sidecar
    {
        public int v = 1;
        public List<Entry> marks = new();
        /// <summary>The seal: a keyed hash of <see cref="v"/> and every entry; empty in sidecars older than seals.</summary>
        public string s = "";
    }

    [Serializable]
    internal sealed class Entry
    {
        /// <summary>When the bytes were written: Unix milliseconds, UTC.</summary>
        public long t;
        public string h = "";
    }

    /// <summary>The sidecar of a data file (full paths).</summary>
    public static string PathOf(string fullPath) =>
        Path.Combine(Path.GetDirectoryName(fullPath) ?? "", Folder, Path.GetFileName(fullPath) + Extension);

    internal static Entry Make(ReadOnlySpan<byte> data, DateTime writtenUtc)
    {
        long t = new DateTimeOffset(DateTime.SpecifyKind(writtenUtc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
        return new Entry { t = t, h = Hash(data, t) };
    }

    private static string Hash(ReadOnlySpan<byte> data, long t)
    {
        var payload = new byte[8 + data.Length];
        BinaryPrimitives.WriteInt64LittleEndian(payload, t);
        data.CopyTo(payload.AsSpan(8));
        return Convert.ToHexString(HMACSHA256.HashData(Key(), payload));
    }

    // A key of its own, derived from the cipher key, so the hash says nothing about the cipher.
    private static byte[] Key()
    {
        var cipher = Core.CryptoKey;
        var label = Encoding.ASCII.GetBytes("file marks");
        var material = new byte[cipher.Length + label.Length];
        cipher.CopyTo(material, 0);
        label.CopyTo(material, cipher.Length);
        return SHA256.HashData(material);
    }

    /// <summary>The listed marks, or null when there is no sidecar, it cannot be read or it fails its seal.</summary>
    internal static Sidecar? Read(string fullPath)
    {
        string path = PathOf(fullPath);
        if (!File.Exists(path)) return null;
        try
        {
            var sidecar = RecordJson.FromJson<Sidecar>(File.ReadAllText(path, Encoding.UTF8));
            if (sidecar is not { v: 1 }) return null;
            if (sidecar.s.Length > 0 && !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Seal(sidecar)), Encoding.ASCII.GetBytes(sidecar.s)))
            {
                Log.Warning("The integrity mark " + Path.GetFileName(path) + " is damaged itself; its file is judged without it");
                return null;
            }
            return sidecar;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Log.Warning("The integrity mark " + Path.GetFileName(path) + " could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>The listed mark that <paramref name="data"/> matches, or null.</summary>
    internal static Entry? Match(Sidecar sidecar, ReadOnlySpan<byte> data)
    {
        foreach (var entry in sidecar.marks)
            if (entry.h.Length > 0 && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Hash(data, entry.t)), Encoding.ASCII.GetBytes(entry.h)))
                return entry;
        return null;
    }

    /// <summary>Judges bytes read from <paramref name="fullPath"/> against its sidecar.</summary>
    internal static StoredFile Judge(string fullPath, byte[] data)
    {
        var sidecar = Read(fullPath);
        if (sidecar == null) return new StoredFile(StoredState.Unmarked, data, null);
        var match = Match(sidecar, data);
        return match == null
            ? new StoredFile(StoredState.Damaged, data, null)
            : new StoredFile(StoredState.Good, data, DateTimeOffset.FromUnixTimeMilliseconds(match.t).UtcDateTime);
    }

    internal static byte[] Serialize(Sidecar sidecar)
    {
        sidecar.s = Seal(sidecar);
        return Encoding.UTF8.GetBytes(RecordJson.ToJson(sidecar));
    }

    private static string Seal(Sidecar sidecar)
    {
        var text = new StringBuilder("seal/").Append(sidecar.v);
        foreach (var entry in sidecar.marks) text.Append('/').Append(entry.t).Append(':').Append(entry.h);
        return Convert.ToHexString(HMACSHA256.HashData(Key(), Encoding.ASCII.GetBytes(text.ToString())));
    }

    /// <summary>The moment as the Unix milliseconds a mark holds.</summary>
    public static DateTime FromMark(long t) => DateTimeOffset.FromUnixTimeMilliseconds(t).UtcDateTime;
}
