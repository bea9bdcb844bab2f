namespace Zem;

/// <summary>Prices of one shop.</summary>
[Serializable]
public class StoreConfigs
{
    /// <summary>Coins to unlock this shop.</summary>
    public int storePrice = 10000;
    /// <summary>Its price when unlocked with a rewarded advert.</summary>
    public int storeDiscountedPrice = 5000;
    public int initialMoney = 125;
    /// <summary>
    /// Factor on the coin prices of this shop's levelled objects: every product's template carries the same base
    /// prices, and a shop bought later costs more to build up whatever product it sells.
    /// </summary>
    public float upgradePriceFactor = 1f;
    /// <summary>Price of the next waiter, indexed by the waiters hired with coins.</summary>
    public List<int> waiterCountPrices = new();
    /// <summary>Price of the next waiter-capacity level, indexed by the current level.</summary>
    public List<int> waiterCapacityPrices = new();
    /// <summary>Price of the next waiter-speed level, indexed by the current level.</summary>
    public List<int> waiterSpeedPrices = new();
}
