namespace Kolvex.Engine;

/// <summary>
/// A backend without a device: voices advance by frame time × pitch and end once their clip's length
/// has passed (looping voices wrap), so sound and music logic runs exactly as with a device.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private struct Voice
    {
        public int Id;
        public double Length;
        public double Position;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Paused;
    }

    private readonly List<Voice> voices = new();
    private int nextId = 1;

    /// <summary>Voices that are playing or paused.</summary>
    public int ActiveVoiceCount => voices.Count;

    public bool LoadClip(AudioClip clip) => clip != null;

    public int StartVoice(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = nextId++;
        if (nextId <= 0) nextId = 1;
        voices.Add(new Voice { Id = id, Length = Math.Max(0f, clip.Length), Volume = volume, Pitch = pitch, Loop = loop });
        return id;
    }

    public void StopVoice(int voice)
    {
        int i = IndexOf(voice);
        if (i >= 0) voices.RemoveAt(i);
    }

    public void PauseVoice(int voice) => Change(voice, static (ref Voice v, float _) => v.Paused = true, 0f);
    public void ResumeVoice(int voice) => Change(voice, static (ref Voice v, float _) => v.Paused = false, 0f);
    public void SetVolume(int voice, float volume) => Change(voice, static (ref Voice v, float x) => v.Volume = x, volume);
    public void SetPitch(int voice, float pitch) => Change(voice, static (ref Voice v, float x) => v.Pitch = x, pitch);
    public void SetLoop(int voice, bool loop) => Change(voice, static (ref Voice v, float x) => v.Loop = x != 0f, loop ? 1f : 0f);
    public void SetTime(int voice, float seconds) => Change(voice, static (ref Voice v, float x) => v.Position = Math.Clamp(x, 0.0, v.Length), seconds);

    public float GetTime(int voice)
    {
        int i = IndexOf(voice);
        return i >= 0 ? (float)voices[i].Position : 0f;
    }

    public bool IsVoiceActive(int voice) => IndexOf(voice) >= 0;

    /// <summary>The volume last given to a voice (0 for unknown ones); lets tests and tools see what a device would hear.</summary>
    public float GetVolume(int voice)
    {
        int i = IndexOf(voice);
        return i >= 0 ? voices[i].Volume : 0f;
    }

    public void Update(float unscaledDeltaTime)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Paused) continue;
            v.Position += unscaledDeltaTime * (double)Math.Max(0f, v.Pitch);
            if (v.Position >= v.Length)
            {
                if (!v.Loop) { voices.RemoveAt(i); continue; }
                // A looping clip of no length stays at its start.
                v.Position = v.Length > 0 ? v.Position % v.Length : 0;
            }
            voices[i] = v;
        }
    }

    private delegate void Mutator(ref Voice v, float x);

    private void Change(int voice, Mutator change, float x)
    {
        int i = IndexOf(voice);
        if (i < 0) return;
        var v = voices[i];
        change(ref v, x);
        voices[i] = v;
    }

    private int IndexOf(int voice)
    {
        if (voice <= 0) return -1;
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Id == voice) return i;
        return -1;
    }
}
