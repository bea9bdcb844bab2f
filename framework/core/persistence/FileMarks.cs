using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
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
        // Saves hash the whole file once a second or so: the moment and the bytes go through a pooled buffer.
        var payload = ArrayPool<byte>.Shared.Rent(8 + data.Length);
        try
        {
            BinaryPrimitives.WriteInt64LittleEndian(payload, t);
            data.CopyTo(payload.AsSpan(8));
            Span<byte> mac = stackalloc byte[HMACSHA256.HashSizeInBytes];
            HMACSHA256.HashData(Key(), payload.AsSpan(0, 8 + data.Length), mac);
            return Convert.ToHexString(mac);
        }
        finally { ArrayPool<byte>.Shared.Return(payload); }
    }

    private static readonly object keyGate = new();
    private static byte[]? keyCipher, keyDerived;

    // A key of its own, derived from the cipher key, so the hash says nothing about the cipher. Derived again
    // only when the cipher key changes.
    private static byte[] Key()
    {
        var cipher = Core.CryptoKey;
        lock (keyGate)
        {
            if (keyDerived != null && keyCipher.AsSpan().SequenceEqual(cipher)) return keyDerived;
            var label = Encoding.ASCII.GetBytes("file marks");
            var material = new byte[cipher.Length + label.Length];
            cipher.CopyTo(material, 0);
            label.CopyTo(material, cipher.Length);
            keyCipher = cipher;
            keyDerived = SHA256.HashData(material);
            return keyDerived;
        }
    }

    private static bool SameText(string a, string b)
        => CryptographicOperations.FixedTimeEquals(MemoryMarshal.AsBytes(a.AsSpan()), MemoryMarshal.AsBytes(b.AsSpan()));

    /// <summary>The listed marks, or null when there is no sidecar, it cannot be read or it fails its seal.</summary>
    internal static Sidecar? Read(string fullPath)
    {
        string path = PathOf(fullPath);
        if (!File.Exists(path)) return null;
        byte[]? bytes = null;
        try
        {
            // Read at every save: straight from a pooled buffer, without the general serializer.
            int length = 0;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0))
            {
                bytes = ArrayPool<byte>.Shared.Rent((int)Math.Clamp(stream.Length, 256, MaxSidecarBytes));
                int n;
                while (length < bytes.Length && (n = stream.Read(bytes, length, bytes.Length - length)) > 0) length += n;
                if (length == bytes.Length && stream.ReadByte() >= 0) throw new JsonException("it is far larger than a mark");
            }
            var sidecar = Parse(bytes.AsSpan(0, length));
            if (sidecar is not { v: 1 }) return null;
            if (sidecar.s.Length > 0 && !SameText(Seal(sidecar), sidecar.s))
            {
                Log.Warning("The integrity mark " + Path.GetFileName(path) + " is damaged itself; its file is judged without it");
                return null;
            }
            return sidecar;
        }
        // (Text that is not UTF-8 is told by the reader as an invalid operation.)
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Log.Warning("The integrity mark " + Path.GetFileName(path) + " could not be read: " + e.Message);
            return null;
        }
        finally
        {
            if (bytes != null) ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>A sidecar is a few hundred bytes; anything past this is not one.</summary>
    private const int MaxSidecarBytes = 1 << 20;

    /// <summary>
    /// Reads a sidecar's JSON as the record reader would: members by exact name, unknown ones skipped, a member
    /// given twice taking the last, null leaving a default; a value of the wrong kind makes it unreadable.
    /// </summary>
    internal static Sidecar? Parse(ReadOnlySpan<byte> json)
    {
        if (json.StartsWith(Bom)) json = json[3..];
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        if (!reader.Read()) throw new JsonException("it is empty");
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("it is not an object");
        var sidecar = new Sidecar();
        while (Next(ref reader) != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("a member has no name");
            if (reader.ValueTextEquals("v"u8)) { Next(ref reader); sidecar.v = reader.TokenType == JsonTokenType.Null ? 0 : Number(ref reader, out long v) && v is >= int.MinValue and <= int.MaxValue ? (int)v : throw new JsonException("v is not a whole number"); }
            else if (reader.ValueTextEquals("s"u8)) { Next(ref reader); sidecar.s = Text(ref reader) ?? ""; }
            else if (reader.ValueTextEquals("marks"u8))
            {
                Next(ref reader);
                var marks = new List<Entry>();
                if (reader.TokenType != JsonTokenType.Null)
                {
                    if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("marks is not a list");
                    while (Next(ref reader) != JsonTokenType.EndArray)
                    {
                        if (reader.TokenType == JsonTokenType.Null) continue;
                        marks.Add(ParseEntry(ref reader));
                    }
                }
                sidecar.marks = marks;
            }
            else { Next(ref reader); reader.Skip(); }
        }
        if (reader.Read()) throw new JsonException("something follows the mark");
        return sidecar;
    }

    private static Entry ParseEntry(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a mark is not an object");
        var entry = new Entry();
        while (Next(ref reader) != JsonTokenType.EndObject)
        {
            if (reader.ValueTextEquals("t"u8)) { Next(ref reader); entry.t = reader.TokenType == JsonTokenType.Null ? 0 : Number(ref reader, out long t) ? t : throw new JsonException("t is not a whole number"); }
            else if (reader.ValueTextEquals("h"u8)) { Next(ref reader); entry.h = Text(ref reader) ?? ""; }
            else { Next(ref reader); reader.Skip(); }
        }
        return entry;
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader)
        => reader.Read() ? reader.TokenType : throw new JsonException("it ends early");

    private static bool Number(ref Utf8JsonReader reader, out long value)
    {
        value = 0;
        return reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out value);
    }

    private static string? Text(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString(),
        JsonTokenType.Null => null,
        _ => throw new JsonException("a text member holds something else"),
    };

    /// <summary>The listed mark that <paramref name="data"/> matches, or null.</summary>
    internal static Entry? Match(Sidecar sidecar, ReadOnlySpan<byte> data)
    {
        foreach (var entry in sidecar.marks)
            if (entry.h.Length > 0 && SameText(Hash(data, entry.t), entry.h))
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
