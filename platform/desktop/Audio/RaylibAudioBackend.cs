/*
 * Plays clips through Raylib and hands callers an integer id for each playing voice, with 0
 * meaning nothing started. TryOpen must succeed first; StartVoice then loads the clip through the
 * shared cache, opens a stream or a sound alias and adds the voice to the list. The other voice
 * methods look the id up in that list and do nothing, or return a neutral value, when it is gone.
 * Update has to run regularly, because it feeds the streams, advances positions, restarts looping
 * sounds and releases finished voices. Dispose frees voices, then clips, then the device.
 */
using System.Runtime.InteropServices;
using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>
/// Sound on Raylib's audio device. Short clips are decoded once into a sound and each voice plays an
/// alias of it (many at once); long clips (music) are streamed from memory. Positions are tracked
/// on the frame clock so they read the same as with the silent backend.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Clips at least this long (seconds) are streamed instead of decoded whole.</summary>
    public const float StreamFrom = 8f;

    /// <summary>
    /// The cached outcome of loading one clip, failures included. Sound is filled only for a clip
    /// that is decoded whole.
    /// </summary>
    private sealed class ClipData
    {
        public RL.Sound Sound;
        public bool Streamed;
        public bool Failed;
    }

    private sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public bool Streamed;
        public RL.Sound Sound;
        public RL.Music Music;
        public IntPtr Memory; // the encoded file a stream reads from, owned by the voice
        /// <summary>
        /// Seconds. Update reads the position of a stream from Raylib and adds up frame time for a
        /// sound.
        /// </summary>
        public double Position, Length;
        public float Volume, Pitch;
        public bool Loop, Paused;
    }

    private readonly Dictionary<AudioClip, ClipData> clips = new();
    private readonly List<Voice> voices = new();
    /// <summary>
    /// Ids start at 1 because StartVoice returns 0 for failure.
    /// </summary>
    private int nextId = 1;

    public static bool TryOpen(out RaylibAudioBackend? backend)
    {
        backend = null;
        AlsaQuiet.Install();
        // A missing device is reported once by the caller; the library's own warning lines stay off the terminal.
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Error);
        // The finally restores the log level even if opening the device throws.
        try { RL.Raylib.InitAudioDevice(); }
        finally { RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning); }
        if (!RL.Raylib.IsAudioDeviceReady()) return false;
        backend = new RaylibAudioBackend();
        return true;
    }

    public bool LoadClip(AudioClip clip)
    {
        if (clip == null) return false;
        // A clip that failed is remembered too, so it is neither decoded nor reported again.
        if (clips.TryGetValue(clip, out var known)) return !known.Failed;
        // A clip of exactly 8 s is streamed, one of 7.9 s is decoded here. For a streamed clip
        // only the presence of bytes is checked now; StartVoice finds out whether it opens.
        var data = new ClipData { Streamed = clip.Length >= StreamFrom };
        if (!data.Streamed)
        {
            var wave = RL.Raylib.LoadWaveFromMemory(Extension(clip), clip.Encoded);
            if (wave.SampleCount == 0) data.Failed = true;
            else
            {
                data.Sound = RL.Raylib.LoadSoundFromWave(wave);
                // The sound holds its own copy of the samples, so the wave can go at once.
                RL.Raylib.UnloadWave(wave);
                data.Failed = data.Sound.FrameCount == 0;
            }
        }
        else if (clip.Encoded.Length == 0) data.Failed = true;
        if (data.Failed) Log.Warning($"sound '{clip.Name}' could not be decoded; it stays silent");
        clips[clip] = data;
        return !data.Failed;
    }

    public int StartVoice(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!LoadClip(clip)) return 0;
        var data = clips[clip];
        var v = new Voice { Clip = clip, Streamed = data.Streamed, Length = Math.Max(0f, clip.Length), Volume = volume, Pitch = pitch, Loop = loop };
        if (data.Streamed)
        {
            // The stream keeps reading these bytes while it plays, so they are copied to native
            // memory, which the garbage collector neither moves nor frees.
            v.Memory = (IntPtr)NativeMemory.Alloc((nuint)clip.Encoded.Length);
            clip.Encoded.AsSpan().CopyTo(new Span<byte>((void*)v.Memory, clip.Encoded.Length));
            // Raylib expects a C string, hence the closing zero byte.
            var ext = System.Text.Encoding.ASCII.GetBytes(Extension(clip) + "\0");
            fixed (byte* e = ext) v.Music = RL.Raylib.LoadMusicStreamFromMemory((sbyte*)e, (byte*)v.Memory, clip.Encoded.Length);
            // The voice is not in the list yet, so Release would never reach this memory; it is
            // freed here.
            if (v.Music.FrameCount == 0) { NativeMemory.Free((void*)v.Memory); Log.Warning($"music '{clip.Name}' could not be opened"); return 0; }
            v.Music.Looping = loop;
            RL.Raylib.SetMusicVolume(v.Music, volume);
            RL.Raylib.SetMusicPitch(v.Music, pitch);
            RL.Raylib.PlayMusicStream(v.Music);
        }
        else
        {
            // An alias shares the samples of the cached sound, which must therefore outlive it.
            v.Sound = RL.Raylib.LoadSoundAlias(data.Sound);
            RL.Raylib.SetSoundVolume(v.Sound, volume);
            RL.Raylib.SetSoundPitch(v.Sound, pitch);
            RL.Raylib.PlaySound(v.Sound);
        }
        v.Id = nextId++;
        // Past int.MaxValue the counter wraps to a negative number, which IndexOf would reject, so
        // counting restarts at 1.
        if (nextId <= 0) nextId = 1;
        voices.Add(v);
        return v.Id;
    }

    public void StopVoice(int voice)
    {
        int i = IndexOf(voice);
        if (i < 0) return;
        Release(voices[i]);
        voices.RemoveAt(i);
    }

    public void PauseVoice(int voice)
    {
        var v = Find(voice);
        if (v == null || v.Paused) return;
        v.Paused = true;
        if (v.Streamed) RL.Raylib.PauseMusicStream(v.Music); else RL.Raylib.PauseSound(v.Sound);
    }

    public void ResumeVoice(int voice)
    {
        var v = Find(voice);
        if (v == null || !v.Paused) return;
        v.Paused = false;
        if (v.Streamed) RL.Raylib.ResumeMusicStream(v.Music); else RL.Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        var v = Find(voice);
        if (v == null) return;
        v.Volume = volume;
        if (v.Streamed) RL.Raylib.SetMusicVolume(v.Music, volume); else RL.Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        var v = Find(voice);
        if (v == null) return;
        v.Pitch = pitch;
        if (v.Streamed) RL.Raylib.SetMusicPitch(v.Music, pitch); else RL.Raylib.SetSoundPitch(v.Sound, pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        var v = Find(voice);
        if (v == null) return;
        v.Loop = loop;
        // Raylib loops a stream by this flag; a sound is looped by Update, which reads Loop.
        if (v.Streamed) v.Music.Looping = loop;
    }

    public float GetTime(int voice) => Find(voice) is { } v ? (float)v.Position : 0f;

    public void SetTime(int voice, float seconds)
    {
        var v = Find(voice);
        if (v == null) return;
        // With a length of 5, a request for 9 gives 5 and one for -1 gives 0.
        v.Position = Math.Clamp(seconds, 0.0, v.Length);
        if (v.Streamed) RL.Raylib.SeekMusicStream(v.Music, (float)v.Position);
        else if (v.Position == 0) { RL.Raylib.StopSound(v.Sound); RL.Raylib.PlaySound(v.Sound); if (v.Paused) RL.Raylib.PauseSound(v.Sound); }
    }

    public bool IsVoiceActive(int voice) => IndexOf(voice) >= 0;

    public void Update(float unscaledDeltaTime)
    {
        // Runs backwards so that RemoveAt shifts only voices already handled.
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            // A paused voice does not count as playing in Raylib, so without this skip it would be
            // released as finished.
            if (v.Paused) continue;
            if (v.Streamed)
            {
                RL.Raylib.UpdateMusicStream(v.Music);
                v.Position = RL.Raylib.GetMusicTimePlayed(v.Music);
                if (!v.Loop && !RL.Raylib.IsMusicStreamPlaying(v.Music)) { Release(v); voices.RemoveAt(i); }
                continue;
            }
            // At pitch 2 a frame of 0.016 s advances the position by 0.032 s; a negative pitch
            // counts as 0.
            v.Position += unscaledDeltaTime * (double)Math.Max(0f, v.Pitch);
            if (RL.Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop)
            {
                v.Position = 0;
                RL.Raylib.PlaySound(v.Sound);
            }
            else { Release(v); voices.RemoveAt(i); }
        }
    }

    private static void Release(Voice v)
    {
        if (v.Streamed)
        {
            RL.Raylib.StopMusicStream(v.Music);
            RL.Raylib.UnloadMusicStream(v.Music);
            // Freed only after the stream is unloaded, since the stream reads from it.
            if (v.Memory != IntPtr.Zero) NativeMemory.Free((void*)v.Memory);
            v.Memory = IntPtr.Zero;
        }
        else
        {
            RL.Raylib.StopSound(v.Sound);
            RL.Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    private static string Extension(AudioClip clip)
    {
        var ext = Path.GetExtension(clip.SourcePath);
        // Raylib picks the decoder by this extension: "Theme.OGG" gives ".ogg", and a path without
        // one is taken as ".wav".
        return string.IsNullOrEmpty(ext) ? ".wav" : ext.ToLowerInvariant();
    }

    private Voice? Find(int id)
    {
        int i = IndexOf(id);
        return i >= 0 ? voices[i] : null;
    }

    private int IndexOf(int id)
    {
        if (id <= 0) return -1;
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Id == id) return i;
        return -1;
    }

    public void Dispose()
    {
        // Voices go first, because their aliases use the samples of the sounds unloaded below.
        foreach (var v in voices) Release(v);
        voices.Clear();
        foreach (var c in clips.Values)
            if (!c.Streamed && !c.Failed) RL.Raylib.UnloadSound(c.Sound);
        clips.Clear();
        RL.Raylib.CloseAudioDevice();
    }
}
