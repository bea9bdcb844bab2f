using System.Buffers.Binary;

namespace Kolvex.Engine;

/// <summary>
/// Reads an Ogg Vorbis file's length without decoding: the sample rate and channels come from the
/// identification header on the first page, the sample count from the granule position of the
/// stream's last page.
/// </summary>
public static class OggVorbisHeader
{
    private const int PageHeader = 27;

    public static bool TryRead(ReadOnlySpan<byte> data, out float length, out int frequency, out int channels)
    {
        length = 0; frequency = 0; channels = 0;
        if (!IsPage(data, 0, out int segments)) return false;
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(data[14..]);
        int packet = PageHeader + segments;
        // identification header: type 1, "vorbis", version (4), channels (1), rate (4)
        if (packet + 16 > data.Length || data[packet] != 1 || !IsVorbis(data, packet + 1)) return false;
        channels = data[packet + 11];
        frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(data[(packet + 12)..]);
        if (channels == 0 || frequency <= 0) return false;

        for (int pos = data.Length - PageHeader; pos >= 0; pos--)
        {
            if (data[pos] != 'O' || !IsPage(data, pos, out _)) continue;
            if (BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 14)..]) != serial) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(data[(pos + 6)..]);
            if (granule < 0) continue; // -1: no packet ends on this page
            length = (float)((double)granule / frequency);
            return true;
        }
        return false;
    }

    private static bool IsPage(ReadOnlySpan<byte> d, int at, out int segments)
    {
        segments = 0;
        if (at + PageHeader > d.Length) return false;
        if (d[at] != 'O' || d[at + 1] != 'g' || d[at + 2] != 'g' || d[at + 3] != 'S' || d[at + 4] != 0) return false;
        segments = d[at + 26];
        return at + PageHeader + segments <= d.Length;
    }

    private static bool IsVorbis(ReadOnlySpan<byte> d, int at)
        => d[at] == 'v' && d[at + 1] == 'o' && d[at + 2] == 'r' && d[at + 3] == 'b' && d[at + 4] == 'i' && d[at + 5] == 's';
}
