namespace Zem;

/// <summary>
/// The player's upgrade tables, indexed by the current level of each upgrade. Each list holds one
/// entry more than the highest reachable level: the current level indexes the price of the next.
/// </summary>
[Serializable]
public class PlayerUpgrades
{
    public List<int> playerMoneyLevelPrice = new();
    /// <summary>A money good is worth floor(5 × this) coins.</summary>
    public List<float> playerMoneyLevelMultiplier = new();
    public List<int> playerCapacityLevelPrices = new();
    /// <summary>How many goods the player can carry.</summary>
    public List<float> playerCapacityLevelValue = new();
    public List<int> playerSpeedLevelPrices = new();
    /// <summary>Factor on the player's walking speed.</summary>
    public List<float> playerSpeedLevelMultiplier = new();
}
