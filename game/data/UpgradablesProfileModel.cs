namespace Zem;

/// <summary>The saved state of one levelled object of a shop; level 0 means not built.</summary>
[Serializable]
public class UpgradablesProfileModel
{
    public bool isUnlocked;
    public int level;
}
