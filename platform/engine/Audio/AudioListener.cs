namespace Kolvex.Engine;

/// <summary>The ear of the scene: one global volume applied to every source that does not ignore it.</summary>
public static class AudioListener
{
    private static float volume = 1f;

    /// <summary>Global volume 0..1; a change reaches playing sources at once.</summary>
    public static float Volume
    {
        get => volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == volume) return;
            volume = v;
            if (World.HasCurrent && World.Current.TryGetSystem<AudioSystem>(out var audio)) audio.RefreshVolumes();
        }
    }
}
