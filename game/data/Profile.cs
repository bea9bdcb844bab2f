using Kolvex.Engine;

namespace Zem;

/// <summary>
/// The game's view of the saved profile: every property reads or writes a field of the store's
/// current record, fetched afresh on each access (the store may replace it on load or reset).
/// </summary>
public static class Profile
{
    /// <summary>The store's record as the game's model (the store is told the type before it loads).</summary>
    public static ProfileModel Data => Infrastructure.Profile.GetData<ProfileModel>()
        ?? throw new InvalidOperationException("The profile store does not hold the game's profile model; Zem.Profile.Initialize has not run");

    public static TutorialProfileModel Tutorial => Data.tutorial;

    public static List<StoreProfileModel>? Shops
    {
        get => Data.shops;
        set => Data.shops = value;
    }

    public static int PlayerCapacityLevel
    {
        get => Data.playerCapacity;
        set => Data.playerCapacity = value;
    }

    public static int PlayerSpeedLevel
    {
        get => Data.playerSpeedLevel;
        set => Data.playerSpeedLevel = value;
    }

    public static int PlayerPriceLevel
    {
        get => Data.priceLevel;
        set => Data.priceLevel = value;
    }

    /// <summary>The stored check-in moment (see <see cref="LastCheckInTime"/> for it as a local time).</summary>
    public static long LastCheckIn
    {
        get => Data.lastCheckIn;
        set => Data.lastCheckIn = value;
    }

    /// <summary>
    /// The check-in moment as a local time. Stored as the instant in UTC ticks with the local-time
    /// flag, so it reads back as the same instant after a change of time zone.
    /// </summary>
    public static DateTime LastCheckInTime
    {
        get => FromStored(Data.lastCheckIn);
        set => Data.lastCheckIn = ToStored(value);
    }

    public static int LastCheckedShopId
    {
        get => Data.lastCheckedShopId;
        set => Data.lastCheckedShopId = value;
    }

    public static int MinuteCount
    {
        get => Data.minuteCount;
        set => Data.minuteCount = value;
    }

    /// <summary>Interstitial adverts shown to the player (not the ones asked for and not shown).</summary>
    public static int InterestitialCount
    {
        get => Data.interestitialCount;
        set => Data.interestitialCount = value;
    }

    public static int RewardedCount
    {
        get => Data.rewardedCount;
        set => Data.rewardedCount = value;
    }

    /// <summary>
    /// The player's name for shop <paramref name="shopId"/>, already checked (see <c>ShopName</c>); empty when not
    /// named or when there is no such shop. Saves from before every shop had its own name kept the first shop's
    /// name in the profile itself; it counts as that shop's until the shop is named again.
    /// </summary>
    public static string ShopNameOf(int shopId)
    {
        var record = ShopRecord(shopId);
        if (record == null) return "";
        string name = record.name ?? "";
        return name.Length == 0 && shopId == 0 ? Data.shopName ?? "" : name;
    }

    /// <summary>Names shop <paramref name="shopId"/>; false when there is no such shop record.</summary>
    public static bool SetShopName(int shopId, string name)
    {
        var record = ShopRecord(shopId);
        if (record == null) return false;
        record.name = name ?? "";
        if (shopId == 0) Data.shopName = "";
        return true;
    }

    private static StoreProfileModel? ShopRecord(int shopId)
    {
        var shops = Data.shops;
        return shops != null && shopId >= 0 && shopId < shops.Count ? shops[shopId] : null;
    }

    /// <summary>The stored form of a moment: always as a local time (bit 63), the instant in UTC ticks.</summary>
    public static long ToStored(DateTime time) => time.ToLocalTime().ToBinary();

    /// <summary>A stored moment back as a local time of the current time zone.</summary>
    public static DateTime FromStored(long stored) => DateTime.FromBinary(stored);

    /// <summary>Tells the store to create and load the game's model; runs before the first scene loads.</summary>
    [StartupHook(StartupPhase.BeforeSceneLoad)]
    public static void Initialize() => Infrastructure.Profile.SetDataType<ProfileModel>();
}
