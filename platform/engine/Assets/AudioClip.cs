namespace Kolvex.Engine;

/// <summary>A sound from the resource store: its length is known without an audio device.</summary>
public sealed class AudioClip(string name, float length, int frequency, int channels, byte[] encoded, string sourcePath)
{
    public string Name { get; } = name;
    /// <summary>Length in seconds.</summary>
    public float Length { get; } = length;
    public int Frequency { get; } = frequency;
    public int Channels { get; } = channels;
    public byte[] Encoded { get; } = encoded;
    public string SourcePath { get; } = sourcePath;
    /// <summary>Whatever the audio backend keeps for this clip once loaded.</summary>
    public object? NativeHandle { get; set; }
    public override string ToString() => Name;
}
