/*
 * Writes a 44-byte RIFF header and then the samples, replacing any existing file; the sizes in the
 * header come from the array length.
 */
namespace MusicSynth;

/// <summary>A plain PCM WAV file: 16-bit, one channel.</summary>
public static class Wav
{
    public static void Write(string path, short[] samples, int sampleRate)
    {
        using var w = new BinaryWriter(File.Create(path));
        int data = samples.Length * 2;
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 36 of header plus the data, so 2 samples give 40.
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (var s in samples) w.Write(s);
    }
}
