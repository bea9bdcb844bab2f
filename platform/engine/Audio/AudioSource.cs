namespace Kolvex.Engine;

/// <summary>
/// Plays clips from a scene object: one main voice (<see cref="Play"/>) plus any number of one-shots
/// (<see cref="PlayOneShot"/>). Volume, pitch and mute apply to all of them. Everything stops when the
/// object is deactivated or destroyed; <see cref="PlayOnAwake"/> starts the clip on each activation.
/// </summary>
public sealed class AudioSource : Component
{
    private struct OneShot
    {
        public int Voice;
        public float Scale;
    }

    private AudioClip? clip;
    private float volume = 1f, pitch = 1f;
    private bool loop, mute, ignoreListenerVolume;
    private int voice;
    private bool paused;
    private List<OneShot>? oneShots;
    private AudioSystem? system;
    internal bool tracked;

    /// <summary>The clip of the main voice. Changing it stops the main voice.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            StopMain();
            clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Playback speed 0..3 (1 = as recorded); applies to every voice of this source, one-shots included.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
            if (!HasVoices) return;
            var b = Backend;
            if (voice != 0) b.SetPitch(voice, pitch);
            if (oneShots != null) for (int i = 0; i < oneShots.Count; i++) b.SetPitch(oneShots[i].Voice, pitch);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice != 0) Backend.SetLoop(voice, value);
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Play <see cref="Clip"/> whenever the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>When set, <see cref="AudioListener.Volume"/> does not affect this source (music).</summary>
    public bool IgnoreListenerVolume
    {
        get => ignoreListenerVolume;
        set
        {
            ignoreListenerVolume = value;
            ApplyVolume();
        }
    }

    /// <summary>What the device is asked to play at: volume × listener volume (unless ignored), 0 when muted.</summary>
    public float EffectiveVolume => mute ? 0f : volume * (ignoreListenerVolume ? 1f : OwnerOrNull is { } o ? AudioListener.VolumeIn(o.World) : AudioListener.Volume);

    /// <summary>True while the main voice or any one-shot is sounding; false while paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (paused || !HasVoices) return false;
            var b = Backend;
            if (voice != 0 && b.IsVoiceActive(voice)) return true;
            if (oneShots != null)
                for (int i = 0; i < oneShots.Count; i++)
                    if (b.IsVoiceActive(oneShots[i].Voice)) return true;
            return false;
        }
    }

    /// <summary>Position of the main voice in seconds of the clip; 0 when it is not playing.</summary>
    public float Time
    {
        get => voice != 0 ? Backend.GetTime(voice) : 0f;
        set { if (voice != 0) Backend.SetTime(voice, value); }
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning on the main voice (restarting it if it was playing).</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (clip == null)
        {
            Log.Warning($"AudioSource on '{Name}' has no clip to play");
            return;
        }
        StopMain();
        if (paused) UnPause();
        voice = Start(clip, EffectiveVolume);
    }

    /// <summary>Plays <paramref name="clip"/> once beside the main voice, at the source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Log.Warning($"AudioSource on '{Name}': PlayOneShot without a clip");
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        if (paused) UnPause();
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        int id = Start(clip, EffectiveVolume * scale, loopVoice: false);
        if (id == 0) return;
        (oneShots ??= new List<OneShot>(4)).Add(new OneShot { Voice = id, Scale = scale });
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (oneShots != null && oneShots.Count > 0)
        {
            var b = Backend;
            for (int i = 0; i < oneShots.Count; i++) b.StopVoice(oneShots[i].Voice);
            oneShots.Clear();
        }
        paused = false;
    }

    public void Pause()
    {
        if (paused || !HasVoices) return;
        paused = true;
        ForEachVoice(static (b, v) => b.PauseVoice(v));
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        ForEachVoice(static (b, v) => b.ResumeVoice(v));
    }

    // ---- engine plumbing -------------------------------------------------------------------

    internal int MainVoiceId => voice;
    internal int OneShotVoiceId(int index) => oneShots![index].Voice;

    private bool HasVoices => voice != 0 || (oneShots != null && oneShots.Count > 0);

    private IAudioBackend Backend => (system ??= SceneObject.World.GetSystem<AudioSystem>()).Backend;

    private bool CanPlay(string what)
    {
        if (destroyed || OwnerOrNull == null) return false;
        if (!SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"AudioSource on '{Name}': {what} on an inactive object is ignored");
            return false;
        }
        return true;
    }

    private int Start(AudioClip c, float startVolume, bool? loopVoice = null)
    {
        var sys = system ??= SceneObject.World.GetSystem<AudioSystem>();
        if (!sys.Backend.LoadClip(c))
        {
            Log.Warning($"AudioSource on '{Name}': clip '{c.Name}' cannot be played");
            return 0;
        }
        int id = sys.Backend.StartVoice(c, startVolume, pitch, loopVoice ?? loop);
        if (id != 0) sys.Track(this);
        return id;
    }

    private void StopMain()
    {
        if (voice == 0) return;
        Backend.StopVoice(voice);
        voice = 0;
    }

    private void ForEachVoice(Action<IAudioBackend, int> call)
    {
        var b = Backend;
        if (voice != 0) call(b, voice);
        if (oneShots != null) for (int i = 0; i < oneShots.Count; i++) call(b, oneShots[i].Voice);
    }

    internal void ApplyVolume()
    {
        if (!HasVoices) return;
        var b = Backend;
        float v = EffectiveVolume;
        if (voice != 0) b.SetVolume(voice, v);
        if (oneShots != null) for (int i = 0; i < oneShots.Count; i++) b.SetVolume(oneShots[i].Voice, v * oneShots[i].Scale);
    }

    /// <summary>Forgets finished voices; false when none is left.</summary>
    internal bool PruneFinished()
    {
        if (system == null) return false;
        var b = system.Backend;
        if (voice != 0 && !b.IsVoiceActive(voice)) voice = 0;
        if (oneShots != null)
            for (int i = oneShots.Count - 1; i >= 0; i--)
                if (!b.IsVoiceActive(oneShots[i].Voice)) oneShots.RemoveAt(i);
        if (!HasVoices) paused = false;
        return HasVoices;
    }

    internal override void OnActiveChangedInternal(bool active)
    {
        if (!active) Stop();
        else if (PlayOnAwake && clip != null) Play();
    }

    internal override void OnDetachedInternal() => Stop();

    // A copy has the same settings but plays nothing yet.
    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        voice = 0;
        paused = false;
        oneShots = null;
        system = null;
        tracked = false;
    }
}
