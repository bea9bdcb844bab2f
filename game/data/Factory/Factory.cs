using Kolvex;
using Kolvex.Engine;

namespace Zem;

/// <summary>
/// The game's factory asset ("Configs/Factory"): its sound clips, and the creation of shops from the
/// shop templates and of goods from the current shop's good templates.
/// </summary>
[EffectsOnlyReferences]
public sealed partial class Factory : StaticConfig<Factory>
{
    public SoundEffects soundEffects = new();

    /// <summary>
    /// The sound clips; a sound that does not load is silent, and an asset that does not read at all leaves the
    /// whole game silent (told once) rather than failing whatever wanted to play a sound.
    /// </summary>
    public static SoundEffects Sounds
    {
        get
        {
            var fallback = World.Current.Services.Get<Silence>();
            if (fallback.sounds != null) return fallback.sounds;
            try { return Instance.soundEffects; }
            catch (ResourceException e)
            {
                Log.Error(e.Message + "; the game plays on without its sound effects");
                return fallback.sounds = new SoundEffects();
            }
        }
    }

    private sealed class Silence
    {
        public SoundEffects? sounds;
    }
}
