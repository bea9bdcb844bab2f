/*
 * Runs the AudioManager against WAV files and tag data written to a temporary sandbox, and checks
 * playlist order, fades, stored volumes and effects. The tests write their tracks and preferences
 * first, then take the host, and then touch AudioManager.Instance, which creates the manager. From
 * there time passes only as the host is stepped. Manager, preferences, listener volume and time
 * scale are static state, which is why the class belongs to a shared collection.
 */
using System.Text;
using Framework.Tests.Localization;
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Audio;

// They point the resource store at folders of their own.
[Collection(nameof(ProcessWide))]
public class AudioManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own sandbox and disposes of
    /// it afterwards.
    /// </summary>
    private readonly ResourceSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    /// <summary>A silent 8-bit mono WAV of the given length.</summary>
    private static byte[] Wav(float seconds)
    {
        const int rate = 8000;
        int samples = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // Chunk names are written as bytes, since BinaryWriter puts a length in front of a string.
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size counts what follows it: 36 bytes of header plus one byte per sample. Half
        // a second gives 4000 samples and a size of 4036.
        w.Write(36 + samples);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        // Format chunk: 16 bytes long, PCM, one channel, sample rate, byte rate (equal to it at
        // one byte per sample), block size 1, 8 bits.
        w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate); w.Write((short)1); w.Write((short)8);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(samples);
        // 8-bit WAV samples are unsigned, so silence is the midpoint 128, not 0.
        w.Write(Enumerable.Repeat((byte)128, samples).ToArray());
        return ms.ToArray();
    }

    /// <summary>
    /// Writes the clip and, beside it, a JSON file with its id and tags, such as { "ids": [2],
    /// "tags": ["menu", "shop"] }. The doubled dollar sign keeps single braces literal.
    /// </summary>
    private void AddTrack(string path, float seconds, int id, params string[] tags)
    {
        sandbox.Write(path, Wav(seconds));
        string tagList = string.Join(", ", tags.Select(t => $"\"{t}\""));
        sandbox.Write(path + ".meta.json", $$"""{ "ids": [{{id}}], "tags": [{{tagList}}] }""");
    }

    private static string? Playing => AudioManager.CurrentMusic?.Clip?.Name;

    [Fact]
    public void Menu_tracks_rotate_within_a_run_and_across_runs()
    {
        AddTrack("Musics/Calm.wav", 1f, 1, "menu");
        AddTrack("Musics/Busy.wav", 1f, 2, "menu", "shop");
        AddTrack("Musics/Late.wav", 1f, 3, "menu");
        AddTrack("Musics/Other.wav", 1f, 0, "game");
        AddTrack("Musics/Sub/Deep.wav", 1f, 0, "menu");

        var host = sandbox.Host;
        _ = AudioManager.Instance;
        var seen = new List<string?>();
        for (int i = 0; i < 4; i++)
        {
            // Waits for a track other than the last one noted, so a clip still playing is not
            // counted twice. The limit covers a 1 s clip plus a five-second wait.
            Assert.True(host.StepUntil(() => AudioManager.CurrentMusic is { IsPlaying: true } && Playing != seen.LastOrDefault(), 6.5));
            seen.Add(Playing);
        }
        Assert.Equal(new[] { "Calm", "Busy", "Late", "Calm" }, seen);
        // The stored index keeps counting and is not wrapped: with three tracks, 4 leaves
        // remainder 1, which makes Busy the next one.
        Assert.Equal(4, Prefs.GetInt("AudioManager.MusicIndex.menu"));

        // A new run continues the playlist where this one stopped.
        Assert.True(Prefs.Save());
        var next = sandbox.NewHost();
        _ = AudioManager.Instance;
        Assert.True(next.StepUntil(() => AudioManager.CurrentMusic != null, 6));
        Assert.Equal("Busy", Playing);
    }

    [Fact]
    public void Music_starts_after_five_real_seconds_with_a_fade_in_even_while_paused()
    {
        AddTrack("Musics/Calm.wav", 30f, 1, "menu");
        var host = sandbox.Host;
        _ = AudioManager.Instance;
        // Stops scaled time, so both the wait and the fade below must run on real time.
        Time.TimeScale = 0f;
        try
        {
            host.StepSeconds(4.9);
            Assert.Null(AudioManager.CurrentMusic);
            host.StepSeconds(0.2);
            var music = AudioManager.CurrentMusic!;
            Assert.True(music.IsPlaying);
            Assert.True(music.IgnoreListenerVolume);
            // 5.1 s have passed, so the fade is about 0.1 s old; half a second later the volume is
            // near 0.6.
            Assert.InRange(music.Volume, 0f, 0.2f);
            host.StepSeconds(0.5);
            Assert.InRange(music.Volume, 0.5f, 0.75f);
            host.StepSeconds(1);
            Assert.Equal(1f, music.Volume);
        }
        finally { Time.TimeScale = 1f; }
    }

    [Fact]
    public void A_new_track_fades_the_previous_one_out_and_destroys_it()
    {
        AddTrack("Musics/Calm.wav", 30f, 1, "menu");
        AddTrack("Musics/Busy.wav", 30f, 2, "menu");
        var host = sandbox.Host;
        var manager = AudioManager.Instance;
        // Arguments after the tag are the target volume, the fade-in time and the fade-out time of
        // the track being replaced.
        AudioManager.Play("menu", 1f, 0.5f, 2f);
        host.StepSeconds(1);
        var first = AudioManager.CurrentMusic!;
        Assert.Equal(1f, first.Volume);

        AudioManager.Play("menu", 0.8f, 0.5f, 2f);
        var second = AudioManager.CurrentMusic!;
        Assert.NotSame(first, second);
        host.StepSeconds(1);
        // One second into a two-second fade-out leaves about half the volume, while the new track
        // has finished its 0.5 s fade-in.
        Assert.InRange(first.Volume, 0.4f, 0.6f);
        Assert.Equal(0.8f, second.Volume, 3);
        host.StepSeconds(1.2);
        Assert.False(first.IsAlive);
        Assert.Equal(2, manager.SceneObject.GetComponents<AudioSource>().Count); // effects + the current track
    }

    [Fact]
    public void Music_volume_is_stored_and_applies_at_once_also_during_a_fade()
    {
        AddTrack("Musics/Calm.wav", 30f, 1, "menu");
        // The factor is stored before the manager exists and scales the music volume: 1 x 1 x 0.5
        // gives the 0.5 expected below.
        Prefs.SetFloat("AudioManager.MusicVolumeFactor", 0.5f);
        var host = sandbox.Host;
        _ = AudioManager.Instance;
        AudioManager.MusicVolume = 0f;
        AudioManager.Play("menu", 1f, 1f, 1f);
        host.StepSeconds(2);
        var music = AudioManager.CurrentMusic!;
        Assert.Equal(0f, music.Volume);

        AudioManager.MusicVolume = 1f;
        Assert.Equal(0.5f, music.Volume);
        // The preference holds the volume as set, without the factor.
        Assert.Equal(1f, Prefs.GetFloat("AudioManager.MusicVolume"));

        // Turned off halfway through a fade-in, the track stays off.
        AudioManager.Play("menu", 1f, 1f, 1f);
        host.StepSeconds(0.5);
        // The fade still has half a second to run and must not raise the volume again.
        AudioManager.MusicVolume = 0f;
        host.StepSeconds(2);
        Assert.Equal(0f, AudioManager.CurrentMusic!.Volume);
    }

    [Fact]
    public void Sound_volume_silences_effects_but_not_music()
    {
        AddTrack("Musics/Calm.wav", 30f, 1, "menu");
        AddTrack("Sounds/Click.wav", 0.5f, 1, "ui");
        var host = sandbox.Host;
        var manager = AudioManager.Instance;
        AudioManager.Play("menu", 1f, 0.1f, 0.1f);
        host.StepSeconds(0.5);

        AudioManager.SoundVolume = 0f;
        // The default of 1 makes the check fail if nothing was stored.
        Assert.Equal(0f, Prefs.GetFloat("AudioManager.SoundVolume", 1f));
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(0f, manager.Effects.EffectiveVolume);
        // Effects follow the listener volume, which is now 0; music ignores it and keeps its own.
        Assert.Equal(1f, AudioManager.CurrentMusic!.EffectiveVolume);

        var click = Resources.Load<AudioClip>("Sounds/Click")!;
        AudioManager.PlaySound(click, 1.5f);
        Assert.True(manager.Effects.IsPlaying);
        Assert.Equal(1.5f, manager.Effects.Pitch);
        // A null clip is ignored before the pitch is touched, so 1.5 remains.
        AudioManager.PlaySound(null, 2f);
        Assert.Equal(1.5f, manager.Effects.Pitch);
    }

    [Fact]
    public void Without_menu_tracks_nothing_plays_and_nothing_fails()
    {
        AddTrack("Musics/Other.wav", 1f, 0, "game");
        using var log = new LogCapture();
        var host = sandbox.Host;
        _ = AudioManager.Instance;
        // Long enough for more than one five-second wait, so repeated attempts would show up too.
        host.StepSeconds(12);
        Assert.Null(AudioManager.CurrentMusic);
        Assert.Empty(log.Of(LogLevel.Error).Concat(log.Of(LogLevel.Exception)));
        Assert.Equal(0, Prefs.GetInt("AudioManager.MusicIndex.menu"));
    }

    [Fact]
    public void A_saved_sound_volume_is_applied_when_the_manager_is_created()
    {
        Prefs.SetFloat("AudioManager.SoundVolume", 0.25f);
        var host = sandbox.Host;
        var manager = AudioManager.Instance;
        // Read before any frame is stepped: creating the manager is enough to apply the stored
        // value.
        Assert.Equal(0.25f, AudioListener.Volume);
        Assert.Equal("AudioManager", manager.SceneObject.Name);
        Assert.Same(manager, AudioManager.Instance);
        host.Step();
    }
}
