namespace Kolvex.Engine;

/// <summary>The ear of the scene: one volume of the current world applied to every source that does not ignore it.</summary>
public static class AudioListener
{
    private sealed class State { public float volume = 1f; }

    internal static float VolumeIn(World world) => world.Services.Get<State>().volume;

    /// <summary>Global volume 0..1; a change reaches playing sources at once.</summary>
    public static float Volume
    {
        get => World.Current.Services.Get<State>().volume;
        set
        {
            var world = World.Current;
            var state = world.Services.Get<State>();
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == state.volume) return;
            state.volume = v;
            if (world.TryGetSystem<AudioSystem>(out var audio)) audio.RefreshVolumes();
        }
    }
}
