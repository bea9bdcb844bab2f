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
    /// <summary>
    /// Factor on what one money good is worth in this shop: a later shop pays more per customer, as its prices
    /// grow, so each new shop is a step up rather than the same income at dearer prices.
    /// </summary>
    public float moneyValueFactor = 1f;
    /// <summary>
    /// Share of <see cref="upgradePriceFactor"/> that this shop's first objects cost; it grows along the progression
    /// to the full factor. 1: every object at the full factor.
    /// </summary>
    public float openingPriceShare = 1f;
    /// <summary>Coins per hour away while this shop is the one played; 0 takes the general figure.</summary>
    public int hourlyAwayReward;
    /// <summary>The most one away reward grants while this shop is played; 0 takes the general figure.</summary>
    public int maxAwayReward;
    /// <summary>Price of the next waiter, indexed by the waiters hired with coins.</summary>
    public List<int> waiterCountPrices = new();
    /// <summary>Price of the next waiter-capacity level, indexed by the current level.</summary>
    public List<int> waiterCapacityPrices = new();
    /// <summary>Price of the next waiter-speed level, indexed by the current level.</summary>
    public List<int> waiterSpeedPrices = new();
}
