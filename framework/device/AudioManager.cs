using System.Collections;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// The game's audio service: one shared source for sound effects under a global sound volume, and background
/// music that plays the tracks tagged "menu" one after another, each faded in, continuing the playlist from run
/// to run. Volumes live in the preferences.
/// </summary>
public static class AudioManager
{
    public const string MusicVolumeKey = "AudioManager.MusicVolume";
    public const string SoundVolumeKey = "AudioManager.SoundVolume";
    public const string MusicVolumeFactorKey = "AudioManager.MusicVolumeFactor";
    public const string MusicIndexKeyPrefix = "AudioManager.MusicIndex.";
    public const string MusicFolder = "Musics";
    public const string ObjectName = "AudioManager";

    /// <summary>Real seconds between two checks that music is playing.</summary>
    public const float WatchdogInterval = 5f;

    private sealed class State
    {
        public AudioManagerComponent? owner;
        public AudioSource? effects;
        public MusicSource currentSource = new();
        public string currentTag = "menu";
        public float currentVolume = 1f;
        // Music clips played this run, held so the resource cache's clean-up never makes a loop decode again.
        public readonly Dictionary<string, AudioClip> musicClips = new();
    }

    private static State S => World.Current.Services.Get<State>();

    /// <summary>The player's music volume; writing it applies to the playing track at once.</summary>
    public static float MusicVolume
    {
        get => Prefs.GetFloat(MusicVolumeKey, 1f, 0f, 1f);
        set
        {
            Prefs.SetFloat(MusicVolumeKey, value);
            var source = S.currentSource.source;
            if (source.IsLive()) source.Volume = S.currentSource.targetVolume * MusicVolumeFactor * value;
        }
    }

    /// <summary>The global listener volume: sound S.effects follow it, music does not.</summary>
    public static float SoundVolume
    {
        get => Prefs.GetFloat(SoundVolumeKey, 1f, 0f, 1f);
        set
        {
            Prefs.SetFloat(SoundVolumeKey, value);
            AudioListener.Volume = value;
        }
    }

    /// <summary>An extra factor on the music volume, read only.</summary>
    public static float MusicVolumeFactor => Prefs.GetFloat(MusicVolumeFactorKey, 1f, 0f, 4f);

    /// <summary>The source of the track that is current, or null before the first track.</summary>
    public static AudioSource? CurrentMusic => S.currentSource.source ? S.currentSource.source : null;

    /// <summary>The persistent object's component, created (on an object named "AudioManager") when first needed.</summary>
    public static AudioManagerComponent Instance => SceneSingleton.FindOrCreate(static () =>
    {
        var obj = new SceneObject(ObjectName);
        EngineObject.DontDestroyOnLoad(obj);
        return obj.AddComponent<AudioManagerComponent>();
    });

    [StartupHook(StartupPhase.AfterSceneLoad)]
    private static void CreateOnSceneLoaded() => _ = Instance;

    /// <summary>Plays a clip once on the S.effects source, then sets that source's pitch (it applies to all its sounds).</summary>
    public static void PlaySound(AudioClip? clip, float pitch = 1f)
    {
        if (clip == null) return;
        var source = Instance.Effects;
        source.PlayOneShot(clip);
        source.Pitch = pitch;
    }

    /// <summary>
    /// Starts the next track of the playlist of <paramref name="tag"/> with a fade-in, fading out the current one.
    /// Nothing happens when no track carries the tag or the chosen one does not load.
    /// </summary>
    public static void Play(string tag, float volume, float fadeInTime, float fadeOutTime)
    {
        var tracks = Resources.Index.InFolder(MusicFolder, false, f => f.HasTag(tag));
        if (tracks.Count == 0) return;

        string key = MusicIndexKeyPrefix + tag;
        int k = Prefs.GetInt(key, 0);
        Prefs.SetInt(key, k + 1);
        int at = ((k % tracks.Count) + tracks.Count) % tracks.Count;
        string path = tracks[at].Path;
        var clips = S.musicClips;
        if (!clips.TryGetValue(path, out var clip))
        {
            try { clip = Resources.Load<AudioClip>(path); }
            catch (ResourceException e)
            {
                Log.Warning($"Music '{path}' could not be loaded: {e.Message}");
                return;
            }
            if (clip == null) return;
            clips[path] = clip;
        }

        Instance.FadeIn(clip, volume, fadeInTime, fadeOutTime);
    }

    internal static void Attach(AudioManagerComponent owner, AudioSource effectsSource)
    {
        var state = owner.SceneObject.World.Services.Get<State>();
        state.owner = owner;
        state.effects = effectsSource;
        state.currentSource = new MusicSource();
        state.currentTag = "menu";
        state.currentVolume = 1f;
    }

    internal static void Detach(AudioManagerComponent owner)
    {
        var state = owner.SceneObject.World.Services.Get<State>();
        if (!ReferenceEquals(state.owner, owner)) return;
        state.owner = null;
        state.effects = null;
        state.currentSource = new MusicSource();
    }

    internal static MusicSource Current => S.currentSource;

    /// <summary>The watchdog: whenever no track plays, the next one of the current playlist starts.</summary>
    internal static IEnumerator IWatchMusic()
    {
        var wait = new WaitForSecondsRealtime(WatchdogInterval);
        while (true)
        {
            yield return wait;
            var state = S;
            var source = state.currentSource.source;
            // Looking for tracks first keeps the check free of allocations when the playlist is empty.
            if ((!source.IsLive() || !source.IsPlaying) && HasTrack(state.currentTag)) Play(state.currentTag, state.currentVolume, 1f, 1f);
        }
    }

    private static bool HasTrack(string tag)
    {
        var files = Resources.Index.Files;
        for (int i = 0; i < files.Count; i++)
            if (ResourceIndex.IsInFolder(files[i].Folder, MusicFolder, false) && files[i].HasTag(tag)) return true;
        return false;
    }

    /// <summary>Target volume of the current track now, so a volume change during a fade is honoured.</summary>
    internal static float MusicTarget(MusicSource music) => MusicVolume * music.targetVolume * MusicVolumeFactor;
}
