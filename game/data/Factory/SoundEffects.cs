using Kolvex.Engine;

namespace Zem;

/// <summary>The game's sound clips.</summary>
[Serializable]
public class SoundEffects
{
    /// <summary>A UI button with the click sound is pressed.</summary>
    public AudioClip? buttonClick;
    public AudioClip? start;
    public AudioClip? win;
    public AudioClip? lose;
    /// <summary>A good is placed into a storage.</summary>
    public AudioClip? cofeePlace;
    /// <summary>Money is first picked up from a pile.</summary>
    public AudioClip? moneyPick;
}
