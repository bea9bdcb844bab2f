namespace Kolvex.Engine;

/// <summary>
/// Drives the audio backend once per frame on unscaled time (sound goes on while the game's time is
/// slowed or stopped) and forgets voices that have finished.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> sounding = new();

    public AudioSystem() => Backend = HostSeams.Current.AudioBackend();

    public IAudioBackend Backend { get; }

    internal void Track(AudioSource source)
    {
        if (source.tracked) return;
        source.tracked = true;
        sounding.Add(source);
    }

    protected internal override void PreUpdate()
    {
        Backend.Update(Time.UnscaledDeltaTime);
        for (int i = sounding.Count - 1; i >= 0; i--)
        {
            var s = sounding[i];
            if (s.PruneFinished()) continue;
            s.tracked = false;
            sounding[i] = sounding[^1];
            sounding.RemoveAt(sounding.Count - 1);
        }
    }

    internal void RefreshVolumes()
    {
        for (int i = 0; i < sounding.Count; i++) sounding[i].ApplyVolume();
    }
}
