namespace MusicSynth;

/// <summary>
/// One loop: a tempo, a chord per bar (root notes as MIDI numbers, the chord's intervals), and a melody of
/// (MIDI note or -1 for rest, length in eighths) covering the same bars.
/// </summary>
public sealed record Tune(string Name, int Bpm, int[] BarRoots, int[][] BarChords, (int Note, int Eighths)[] Melody, float Swing, Voice Lead);

public enum Voice { Square, Triangle, Pluck }
