namespace Zem;

/// <summary>The saved state of one levelled object of a shop; level 0 means not built.</summary>
[Serializable]
public class UpgradablesProfileModel
{
    public bool isUnlocked;
    public int level;
    /// <summary>Coins paid towards the next level (older saves read 0).</summary>
    public int paidCoins;
    /// <summary>Money goods lying on the object's money tray (older saves read 0).</summary>
    public int trayMoney;
}
