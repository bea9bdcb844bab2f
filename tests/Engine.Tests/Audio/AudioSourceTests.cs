/*
 * Checks when sources start and stop sounding, and how loud they are, against a silent backend
 * that only keeps count of voices. Time moves when a test steps the host, in frames of 0.01 s, so
 * stop times can be checked closely without waiting. The tests read the result from the source
 * itself and from the backend's active voices and volumes. Listener volume and time scale are
 * static, so they are set back around the tests.
 */
using Kolvex.Engine;

namespace Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host = new() { FrameTime = 0.01 };

    public AudioSourceTests()
    {
        Log.ConsoleOutput = false;
        AudioListener.Volume = 1f;
    }

    public void Dispose()
    {
        AudioListener.Volume = 1f;
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// The length is stated directly, so a test can ask for any duration without loading a sound.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip") => new(name, seconds, 44100, 1, [], name + ".wav");

    /// <summary>
    /// Looked up through the host's world on each use; the cast throws if that world runs another
    /// backend.
    /// </summary>
    private SilentAudioBackend Backend => (SilentAudioBackend)host.World.GetSystem<AudioSystem>().Backend;

    private static AudioSource Source(AudioClip? clip = null, bool loop = false)
    {
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    /// <summary>
    /// The expected end is length / pitch, checked 0.05 s to either side: 1 s at pitch 2 lasts 0.5
    /// s, so it plays at 0.45 and is silent at 0.55. A negative stoppedAt marks a sound that must
    /// not end.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.0f, false, 0.95, 1.05)]
    [InlineData(1.0f, 2.0f, false, 0.45, 0.55)]
    [InlineData(1.0f, 0.5f, false, 1.95, 2.05)]
    [InlineData(0.3f, 1.0f, true, 10.0, -1)]
    public void Plays_for_the_clip_length_over_pitch(float length, float pitch, bool loop, double stillPlayingAt, double stoppedAt)
    {
        var source = Source(Clip(length), loop);
        source.Pitch = pitch;
        source.Play();
        Assert.True(source.IsPlaying);

        host.StepSeconds(stillPlayingAt);
        Assert.True(source.IsPlaying);
        // For the looping row this shows that the position wraps: after 10 s it still lies within
        // the 0.3 s clip.
        Assert.InRange(source.Time, 0f, length);
        if (stoppedAt < 0) return;

        // Steps only the remainder, since the host has already run up to stillPlayingAt.
        host.StepSeconds(stoppedAt - stillPlayingAt);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Backend.ActiveVoiceCount);
    }

    [Fact]
    public void Timing_runs_on_unscaled_time_and_stops_while_paused()
    {
        var source = Source(Clip(1f));
        source.Play();
        Time.TimeScale = 0f;
        host.StepSeconds(0.5);
        Assert.Equal(0.5f, source.Time, 2);

        source.Pause();
        Assert.False(source.IsPlaying);
        host.StepSeconds(2);
        Assert.Equal(0.5f, source.Time, 2);

        source.UnPause();
        Assert.True(source.IsPlaying);
        // The pause kept the position at 0.5 s, so 0.6 s more passes the end of the 1 s clip.
        host.StepSeconds(0.6);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_are_tracked_and_follow_the_source_pitch()
    {
        var source = Source();
        source.PlayOneShot(Clip(1f, "coin"));
        source.PlayOneShot(Clip(0.2f, "tick"));
        Assert.True(source.IsPlaying);
        Assert.Equal(2, Backend.ActiveVoiceCount);

        // After 0.3 s the 0.2 s tick has ended and only the coin is left.
        host.StepSeconds(0.3);
        Assert.Equal(1, Backend.ActiveVoiceCount);
        // Raising the pitch speeds up what is still sounding: 0.7 s left at double speed.
        source.Pitch = 2f;
        // At double speed 0.3 s uses up 0.6 s of the coin, leaving 0.1 s, which the next 0.1 s
        // step more than covers.
        host.StepSeconds(0.3);
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.1);
        Assert.False(source.IsPlaying);

        source.PlayOneShot(Clip(5f));
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Backend.ActiveVoiceCount);
    }

    [Fact]
    public void Volume_combines_source_listener_mute_and_one_shot_scale()
    {
        var effects = Source(Clip(10f));
        effects.Volume = 0.8f;
        effects.Play();
        var music = Source(Clip(10f));
        music.IgnoreListenerVolume = true;
        music.Volume = 0.6f;
        music.Play();

        AudioListener.Volume = 0.5f;
        // 0.8 from the source times 0.5 from the listener; the music ignores the listener and
        // stays at 0.6.
        Assert.Equal(0.4f, Backend.GetVolume(effects.MainVoiceId), 5);
        Assert.Equal(0.6f, Backend.GetVolume(music.MainVoiceId), 5);

        effects.Mute = true;
        Assert.Equal(0f, Backend.GetVolume(effects.MainVoiceId));
        Assert.True(effects.IsPlaying);
        effects.Mute = false;

        var shots = Source();
        shots.PlayOneShot(Clip(3f), 0.5f);
        // Three factors: source volume 1, shot scale 0.5 and listener volume 0.5 give 0.25.
        Assert.Equal(0.25f, Backend.GetVolume(shots.OneShotVoiceId(0)), 5);
        // The listener volume is capped at 1, and voices already playing follow the change.
        AudioListener.Volume = 2f;
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(0.8f, Backend.GetVolume(effects.MainVoiceId), 5);
        Assert.Equal(0.5f, Backend.GetVolume(shots.OneShotVoiceId(0)), 5);
    }

    [Fact]
    public void Deactivating_or_destroying_the_object_stops_its_sound()
    {
        var looping = Source(Clip(0.5f), loop: true);
        looping.PlayOnAwake = false;
        looping.Play();
        looping.PlayOneShot(Clip(3f));
        host.Step();

        looping.SceneObject.SetActive(false);
        Assert.False(looping.IsPlaying);
        Assert.Equal(0, Backend.ActiveVoiceCount);
        // Play on an inactive object has no effect, even when called directly.
        looping.Play();
        Assert.False(looping.IsPlaying);

        // Play on awake starts it again with the object.
        looping.PlayOnAwake = true;
        looping.SceneObject.SetActive(true);
        Assert.True(looping.IsPlaying);

        var parent = new SceneObject("Room");
        looping.Transform.SetParent(parent.Transform, false);
        EngineObject.Destroy(parent);
        host.Step();
        // The clip loops and would not end by itself, so an empty backend shows that destroying
        // the parent silenced the child.
        Assert.Equal(0, Backend.ActiveVoiceCount);
    }
}
