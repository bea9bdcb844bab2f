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

    private static AudioManagerComponent? component;
    private static AudioSource? effects;
    private static MusicSource currentSource = new();
    private static string currentTag = "menu";
    private static float currentVolume = 1f;

    /// <summary>The player's music volume; writing it applies to the playing track at once.</summary>
    public static float MusicVolume
    {
        get => Prefs.GetFloat(MusicVolumeKey, 1f);
        set
        {
            Prefs.SetFloat(MusicVolumeKey, value);
            var source = currentSource.source;
            if (source.IsLive()) source.Volume = currentSource.targetVolume * MusicVolumeFactor * value;
        }
    }

    /// <summary>The global listener volume: sound effects follow it, music does not.</summary>
    public static float SoundVolume
    {
        get => Prefs.GetFloat(SoundVolumeKey, 1f);
        set
        {
            Prefs.SetFloat(SoundVolumeKey, value);
            AudioListener.Volume = value;
        }
    }

    /// <summary>An extra factor on the music volume, read only.</summary>
    public static float MusicVolumeFactor => Prefs.GetFloat(MusicVolumeFactorKey, 1f);

    /// <summary>The source of the track that is current, or null before the first track.</summary>
    public static AudioSource? CurrentMusic => currentSource.source ? currentSource.source : null;

    /// <summary>The persistent object's component, created when first needed.</summary>
    public static AudioManagerComponent Instance
    {
        get
        {
            if (component.IsLive() && component.SceneObject.World == World.Current) return component;
            var existing = World.Current.FindObjectOfType<AudioManagerComponent>();
            if (existing != null) return existing;
            var obj = new SceneObject(ObjectName);
            EngineObject.DontDestroyOnLoad(obj);
            return obj.AddComponent<AudioManagerComponent>();
        }
    }

    [StartupHook(StartupPhase.AfterSceneLoad)]
    private static void CreateOnSceneLoaded() => _ = Instance;

    /// <summary>Plays a clip once on the effects source, then sets that source's pitch (it applies to all its sounds).</summary>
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
        AudioClip? clip;
        try { clip = Resources.Load<AudioClip>(tracks[at].Path); }
        catch (ResourceException e)
        {
            Log.Warning($"Music '{tracks[at].Path}' could not be loaded: {e.Message}");
            return;
        }
        if (clip == null) return;

        Instance.FadeIn(clip, volume, fadeInTime, fadeOutTime);
    }

    internal static void Attach(AudioManagerComponent owner, AudioSource effectsSource)
    {
        component = owner;
        effects = effectsSource;
        currentSource = new MusicSource();
        currentTag = "menu";
        currentVolume = 1f;
    }

    internal static void Detach(AudioManagerComponent owner)
    {
        if (!ReferenceEquals(component, owner)) return;
        component = null;
        effects = null;
        currentSource = new MusicSource();
    }

    internal static MusicSource Current => currentSource;

    /// <summary>The watchdog: whenever no track plays, the next one of the current playlist starts.</summary>
    internal static IEnumerator IWatchMusic()
    {
        var wait = new WaitForSecondsRealtime(WatchdogInterval);
        while (true)
        {
            yield return wait;
            var source = currentSource.source;
            // Looking for tracks first keeps the check free of allocations when the playlist is empty.
            if ((!source.IsLive() || !source.IsPlaying) && HasTrack(currentTag)) Play(currentTag, currentVolume, 1f, 1f);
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
