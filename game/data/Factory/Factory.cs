using Kolvex;

namespace Zem;

/// <summary>
/// The game's factory asset ("Configs/Factory"): its sound clips, and the creation of shops from the
/// shop templates and of goods from the current shop's good templates.
/// </summary>
public sealed partial class Factory : StaticConfig<Factory>
{
    public SoundEffects soundEffects = new();

    public static SoundEffects Sounds => Instance.soundEffects;
}
