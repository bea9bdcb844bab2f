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
    /// <summary>Price of the next waiter, indexed by the waiters hired with coins.</summary>
    public List<int> waiterCountPrices = new();
    /// <summary>Price of the next waiter-capacity level, indexed by the current level.</summary>
    public List<int> waiterCapacityPrices = new();
    /// <summary>Price of the next waiter-speed level, indexed by the current level.</summary>
    public List<int> waiterSpeedPrices = new();
}
