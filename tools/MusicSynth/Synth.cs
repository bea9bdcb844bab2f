/*
 * Turns a Tune into 16-bit samples. Render walks the bars and then the melody, and the Add methods
 * sum each sound into one shared float buffer, dropping what runs past its end. The fade and the
 * limiter work on the finished sum, so they must come last.
 */
namespace MusicSynth;

/// <summary>Renders a tune: a soft pad on the chords, a bass on the roots, a lead and a light beat, then a gentle limiter.</summary>
public static class Synth
{
    public const int SampleRate = 22050;

    public static short[] Render(Tune tune)
    {
        // Seconds per eighth note: at 120 beats per minute 0.25, so a bar of eight lasts 2 s or
        // 44100 samples.
        double eighth = 60.0 / tune.Bpm / 2.0;
        int bars = tune.BarRoots.Length;
        int total = (int)(bars * 8 * eighth * SampleRate);
        var mix = new float[total];

        for (int bar = 0; bar < bars; bar++)
        {
            double start = bar * 8 * eighth;
            int root = tune.BarRoots[bar];
            // Chords sound an octave above the root, and their release overlaps the next bar.
            // BarChords needs an entry for each root.
            foreach (int interval in tune.BarChords[bar])
                AddNote(mix, start, 8 * eighth, Midi(root + 12 + interval), 0.055f, Voice.Triangle, attack: 0.08, release: 0.25);
            for (int beat = 0; beat < 4; beat++)
            {
                double t = start + beat * 2 * eighth;
                // Beats alternate between the root and the fifth, 7 semitones higher.
                int note = beat % 2 == 0 ? root : root + 7;
                AddNote(mix, t, 1.6 * eighth, Midi(note), 0.16f, Voice.Triangle, attack: 0.005, release: 0.06);
                AddKick(mix, t, beat % 2 == 0 ? 0.22f : 0.12f);
                AddHat(mix, t + eighth + Swing(tune, eighth), 0.035f, bar * 4 + beat);
            }
        }

        double at = 0;
        foreach (var (note, eighths) in tune.Melody)
        {
            double length = eighths * eighth;
            // A negative note is a rest: nothing sounds, but time still advances.
            if (note >= 0) AddNote(mix, at, length * 0.92, Midi(note), 0.13f, tune.Lead, attack: 0.01, release: 0.08);
            at += length;
        }

        // The loop's ends meet: a short fade at both ends so the watchdog's next track starts on silence.
        Fade(mix, 0.05);
        var pcm = new short[total];
        for (int i = 0; i < total; i++)
        {
            // Tanh stays within ±1, so after scaling the peak is at most 26213 and cannot overflow
            // a short, however many sounds overlap.
            float x = MathF.Tanh(mix[i] * 1.4f) * 0.8f;
            pcm[i] = (short)(x * short.MaxValue);
        }
        return pcm;
    }

    private static double Swing(Tune tune, double eighth) => tune.Swing * eighth;

    /// <summary>
    /// Note 69 is 440 Hz and 12 steps double the frequency, so 57 gives 220.
    /// </summary>
    private static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    private static void AddNote(float[] mix, double start, double length, double freq, float gain, Voice voice, double attack, double release)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)((length + release) * SampleRate);
        for (int i = 0; i < n && s0 + i < mix.Length; i++)
        {
            double t = i / (double)SampleRate;
            // Rises linearly, holds at 1 until length, then falls to 0 over release, which is why
            // n includes both times.
            double env = t < attack ? t / attack : t < length ? 1.0 : Math.Max(0, 1 - (t - length) / release);
            double phase = (t * freq) % 1.0;
            double wave = voice switch
            {
                Voice.Square => (phase < 0.5 ? 1 : -1) * 0.5 + Math.Sin(2 * Math.PI * phase) * 0.5,
                Voice.Pluck => Math.Sin(2 * Math.PI * phase) * Math.Exp(-t * 5) * 1.6,
                _ => 1 - 4 * Math.Abs(phase - 0.5),
            };
            mix[s0 + i] += (float)(wave * env * gain);
        }
    }

    private static void AddKick(float[] mix, double start, float gain)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(0.18 * SampleRate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < mix.Length; i++)
        {
            double t = i / (double)SampleRate;
            double freq = 50 + 90 * Math.Exp(-t * 30);
            // The pitch drops from 140 towards 50 Hz, so phase is accumulated per sample to keep
            // the wave continuous.
            phase += freq / SampleRate;
            mix[s0 + i] += (float)(Math.Sin(2 * Math.PI * phase) * Math.Exp(-t * 18) * gain);
        }
    }

    private static void AddHat(float[] mix, double start, float gain, int seed)
    {
        // A seed fixed by bar and beat makes each render repeat the same noise.
        var rng = new Random(seed * 7919 + 17);
        int s0 = (int)(start * SampleRate);
        int n = (int)(0.04 * SampleRate);
        float last = 0;
        for (int i = 0; i < n && s0 + i < mix.Length; i++)
        {
            double t = i / (double)SampleRate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            float high = noise - last; // a first difference keeps only the hiss
            last = noise;
            mix[s0 + i] += (float)(high * Math.Exp(-t * 90) * gain);
        }
    }

    private static void Fade(float[] mix, double seconds)
    {
        // At most half the buffer, so the two fades never overlap.
        int n = Math.Min(mix.Length / 2, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            mix[i] *= k;
            mix[mix.Length - 1 - i] *= k;
        }
    }
}
