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

    public static int InterestitialCount => Data.interestitialCount;

    public static int RewardedCount
    {
        get => Data.rewardedCount;
        set => Data.rewardedCount = value;
    }

    /// <summary>The player's name for the shop, already checked (see <c>ShopName</c>); empty when not named.</summary>
    public static string ShopName
    {
        get => Data.shopName ?? "";
        set => Data.shopName = value ?? "";
    }

    /// <summary>The stored form of a moment: always as a local time (bit 63), the instant in UTC ticks.</summary>
    public static long ToStored(DateTime time) => time.ToLocalTime().ToBinary();

    /// <summary>A stored moment back as a local time of the current time zone.</summary>
    public static DateTime FromStored(long stored) => DateTime.FromBinary(stored);

    /// <summary>Tells the store to create and load the game's model; runs before the first scene loads.</summary>
    [StartupHook(StartupPhase.BeforeSceneLoad)]
    public static void Initialize() => Infrastructure.Profile.SetDataType<ProfileModel>();
}
