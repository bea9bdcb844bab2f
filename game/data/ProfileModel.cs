using Infrastructure;

namespace Zem;

/// <summary>What the game saves about a player, after the store's own fields.</summary>
[Serializable]
public class ProfileModel : Database
{
    public TutorialProfileModel tutorial = new();
    /// <summary>One record per configured shop, index = shop id; none until the first session seeds it.</summary>
    public List<StoreProfileModel>? shops;
    public int playerCapacity;
    public int playerSpeedLevel;
    public int priceLevel;
    /// <summary>Away earnings are settled up to this moment, in the stored date-time form (<see cref="DateTime.ToBinary"/> of a local time).</summary>
    public long lastCheckIn;
    public int lastCheckedShopId;
    public int minuteCount;
    public int interestitialCount;
    public int rewardedCount;
    /// <summary>
    /// The first shop's name in saves from before every shop kept its own (<see cref="StoreProfileModel.name"/>);
    /// emptied once that shop is named again. Still read, so such a save keeps its name.
    /// </summary>
    public string shopName = "";

    /// <summary>Fewer sessions, fewer shop records or any levelled object at a lower level than in <paramref name="earlier"/>.</summary>
    public override bool FallsBehind(Database earlier)
    {
        if (base.FallsBehind(earlier)) return true;
        if (earlier is not ProfileModel before || before.shops == null) return false;
        if (shops == null || shops.Count < before.shops.Count) return true;
        for (int i = 0; i < before.shops.Count; i++)
        {
            var was = before.shops[i].shopUpgradable;
            var now = shops[i].shopUpgradable;
            if (now.Count < was.Count) return true;
            for (int j = 0; j < was.Count; j++)
                if (now[j].level < was[j].level) return true;
        }
        return false;
    }
}
