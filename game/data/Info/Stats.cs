/*
 * Holds the counters that code reaches through PlayInfo.stats; ResetStats there swaps in a new
 * object, so a kept reference goes on showing the old run.
 */
namespace Zem.Info;

/// <summary>Counters of the current shop run, and the currencies as the presenters show them.</summary>
[Serializable]
public class Stats
{
    public int activeTablesCount;
    public int activeMachineCount;
    public int shopFeaturesCount;
    public bool didUpgradeAny;
    public int startScore;
    public int grabbedScore;
    public int availableScore;
    public int startGems;
    public int grabbedGems;
    public int availableGems;
    public int startCoins;
    public int grabbedCoins;
    public int availableCoins;
    public int startKeys;
    public int grabbedKeys;
    public int availableKeys;

    /// <summary>
    /// Computed on each read: start 100 and grabbed 25 give 125; availableScore takes no part.
    /// </summary>
    public int TotalScore => startScore + grabbedScore;
    public int TotalGems => startGems + grabbedGems;
    public int TotalCoins => startCoins + grabbedCoins;
    public int TotalKeys => startKeys + grabbedKeys;
}
