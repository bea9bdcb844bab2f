namespace Zem;

/// <summary>The saved state of one shop.</summary>
[Serializable]
public class StoreProfileModel
{
    public bool isUnlocked;
    public bool didGetInitialMoney;
    /// <summary>The product the shop sells (a shop product value).</summary>
    public int productId = 1;
    /// <summary>One record per levelled object of the shop, in the shop's own order.</summary>
    public List<UpgradablesProfileModel> shopUpgradable = new();
    public ShopWaiterProfileModel waiters = new();
    /// <summary>Start-money goods laid out and not yet picked up (older saves read 0).</summary>
    public int initialMoneyLeft;
    /// <summary>The name the player gave this shop, drawn on its sign and in the shop list; empty until named.</summary>
    public string name = "";
}
