using Kolvex.Engine;

namespace Zem;

[Serializable]
public class GeneralConfigs
{
    public int maxLevel = 10;
    /// <summary>Coins earned per hour away from the game.</summary>
    public int hourlyAwayReward = 200;
    /// <summary>The most coins one away reward grants.</summary>
    public int maxAwayReward = 3000;
    /// <summary>
    /// Minutes the game must have been closed before away earnings are offered: a quick restart is not an
    /// absence, so it earns nothing.
    /// </summary>
    public float minAwayMinutes = 10f;
    /// <summary>Icon of each product, indexed by the product value.</summary>
    public List<Sprite> productIcons = new();
}
