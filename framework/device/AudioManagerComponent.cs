/*
 * Owns the audio sources on one scene object: a shared one for effects and a new one for each
 * music track. Waking hands the effects source to AudioManager, and starting runs the watchdog
 * that asks for the next track when none plays. FadeIn then swaps the source inside the shared
 * MusicSource, while one routine raises the new track and another lowers and destroys the old.
 */
using System.Collections;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>The persistent object behind <see cref="AudioManager"/>: the effects source, the music sources and their fades.</summary>
public sealed class AudioManagerComponent : Behaviour
{
    private AudioSource? effects;

    /// <summary>The shared source of sound effects.</summary>
    public AudioSource Effects => effects ??= CreateEffects();

    protected override void Awake()
    {
        AudioListener.Volume = AudioManager.SoundVolume;
        AudioManager.Attach(this, Effects);
    }

    protected override void Start() => StartRoutine(AudioManager.IWatchMusic());

    protected override void OnDestroy() => AudioManager.Detach(this);

    private AudioSource CreateEffects()
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    internal void FadeIn(AudioClip clip, float volume, float fadeInTime, float fadeOutTime)
    {
        var music = AudioManager.Current;
        // Must run before music.source is overwritten below; the routine keeps the old source
        // itself, so the swap does not affect it.
        if (music.source.IsLive()) StartRoutine(IFadeOut(music.source, fadeOutTime));

        var source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.IgnoreListenerVolume = true;
        source.Loop = false;
        source.Volume = 0f;
        source.Clip = clip;
        source.Play();
        music.source = source;
        music.targetVolume = volume;
        StartRoutine(IFadeIn(music, source, fadeInTime));
    }

    // Fades run on unscaled time: a paused game (time scale 0) must not freeze the music halfway.
    private static IEnumerator IFadeIn(MusicSource music, AudioSource source, float fadeInTime)
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            // Ends once a newer track has taken over, so this fade does not raise a source that
            // IFadeOut is lowering.
            if (!source || !ReferenceEquals(music.source, source)) yield break;
            float target = AudioManager.MusicTarget(music);
            if (source.Volume >= target) yield break;
            // The time is for a full 0 to 1 sweep: with 2 seconds, a target of 0.5 is reached
            // after 1. Zero or less jumps there in one step.
            float step = fadeInTime > 0f ? Time.UnscaledDeltaTime / fadeInTime : float.MaxValue;
            source.Volume = Mathf.MoveTowards(source.Volume, target, step);
        }
    }

    private static IEnumerator IFadeOut(AudioSource source, float fadeOutTime)
    {
        while (source && source.Volume > 0f)
        {
            yield return WaitForEndOfFrame.Instance;
            if (!source) yield break;
            float step = fadeOutTime > 0f ? Time.UnscaledDeltaTime / fadeOutTime : float.MaxValue;
            source.Volume = Mathf.MoveTowards(source.Volume, 0f, step);
        }
        if (source) Destroy(source);
    }
}
