/*
 * Walks the chunks of a sound file in one pass and works out its playing time from header fields,
 * without decoding a sample. TryRead gathers what it needs whatever order the chunks come in, and
 * only after the loop picks the formula that suits the format. Is matches the four-letter tags and
 * does its own bounds check.
 */
using System.Buffers.Binary;

namespace Kolvex.Engine;

/// <summary>Reads length, sample rate and channel count from a RIFF/WAVE file.</summary>
public static class WavHeader
{
    public static bool TryRead(ReadOnlySpan<byte> data, out float length, out int frequency, out int channels)
    {
        length = 0; frequency = 0; channels = 0;
        // The 12 bytes are the RIFF tag, a size that is not checked here, and the WAVE tag; the
        // first chunk follows.
        if (data.Length < 12 || !Is(data, 0, "RIFF") || !Is(data, 8, "WAVE")) return false;
        int format = 0, byteRate = 0, blockAlign = 0;
        long dataBytes = -1, factSamples = -1;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            int body = pos + 8;
            if (Is(data, pos, "fmt ") && size >= 16 && body + 16 <= data.Length)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 2)..]);
                frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(data[(body + 4)..]);
                byteRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data[(body + 8)..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 12)..]);
            }
            else if (Is(data, pos, "fact") && size >= 4 && body + 4 <= data.Length)
                factSamples = BinaryPrimitives.ReadUInt32LittleEndian(data[body..]);
            else if (Is(data, pos, "data"))
                // A truncated file (or a streaming writer's 0xFFFFFFFF) holds only what is there.
                dataBytes = Math.Min(size, (long)data.Length - body);
            // Chunks are padded to an even size.
            long next = (long)body + size + (size & 1);
            // Computed as long because a chunk size can be close to 4 GB and would overflow int. A
            // body at 20 with size 5 gives 20 + 5 + 1 = 26.
            if (next > int.MaxValue) break;
            pos = (int)next;
        }
        if (frequency <= 0 || channels <= 0 || dataBytes < 0) return false;
        const int Pcm = 1, Float = 3, Extensible = 0xFFFE;
        bool linear = format is Pcm or Float or Extensible;
        // Linear formats count frames: 176400 bytes at 4 per frame and 44100 Hz give 1 second.
        // Other formats prefer the sample count of the fact chunk.
        if (!linear && factSamples >= 0) length = (float)factSamples / frequency;
        else if (blockAlign > 0) length = (float)(dataBytes / blockAlign) / frequency;
        else if (byteRate > 0) length = (float)dataBytes / byteRate;
        else return false;
        return true;
    }

    private static bool Is(ReadOnlySpan<byte> d, int at, string tag)
        => at + 4 <= d.Length && d[at] == tag[0] && d[at + 1] == tag[1] && d[at + 2] == tag[2] && d[at + 3] == tag[3];
}
