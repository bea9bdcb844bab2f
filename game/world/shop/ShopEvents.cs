using Kolvex.Engine;

/// <summary>
/// What the shop world tells the screens and the HUD. World objects raise these on their own world; screens
/// subscribe while they are open, the upgrade rooms' popups for as long as the world runs. The world never
/// names a screen.
/// </summary>
public sealed class ShopEvents : EngineSystem
{
    /// <summary>Coins were earned from a tray at this place (already stored), to fly to the counters.</summary>
    public event Action<Transform, int>? CoinsCollected;

    /// <summary>Money was picked up: the coins one money good is worth now, for the "+amount" pop-ups.</summary>
    public event Action<int>? MoneyGrabbed;

    /// <summary>Coins were spent on a levelled object (already taken off the stored coins).</summary>
    public event Action<int>? CoinsSpent;

    /// <summary>Coins paid towards a level came back to the player (already stored), from this object.</summary>
    public event Action<Transform, int>? CoinsRefunded;

    /// <summary>The avatar stopped on an advert station: its offer waits for the player's answer.</summary>
    public event Action<MachineUpgradeByAd>? AdvertOffered;

    /// <summary>The station's offer is gone (the avatar walked off, the player took it, the object changed).</summary>
    public event Action<MachineUpgradeByAd>? AdvertOfferWithdrawn;

    /// <summary>The avatar stepped onto a coin station it cannot pay.</summary>
    public event Action? ShortOfMoney;

    /// <summary>The tutorial flags may have changed: hints should look again.</summary>
    public event Action? TutorialCheck;

    /// <summary>An upgrade room wants its popup on top: the avatar walked in, or the room was just built.</summary>
    public event Action<UpgradeTable>? UpgradeRoomEntered;

    /// <summary>The avatar walked out of a built upgrade room: its popup closes if it is on top.</summary>
    public event Action<UpgradeTable>? UpgradeRoomLeft;

    /// <summary>The player tapped the shop's sign (to name the shop).</summary>
    public event Action? SignTapped;

    /// <summary>The shop's name in the profile changed: signs show it again.</summary>
    public event Action? ShopNameChanged;

    /// <summary>The events of <paramref name="world"/>.</summary>
    public static ShopEvents Of(World world) => world.GetSystem<ShopEvents>();

    public void RaiseCoinsCollected(Transform from, int amount) => CoinsCollected?.Invoke(from, amount);

    public void RaiseMoneyGrabbed(int value) => MoneyGrabbed?.Invoke(value);

    public void RaiseCoinsSpent(int amount) => CoinsSpent?.Invoke(amount);

    public void RaiseCoinsRefunded(Transform from, int amount) => CoinsRefunded?.Invoke(from, amount);

    public void RaiseAdvertOffered(MachineUpgradeByAd station) => AdvertOffered?.Invoke(station);

    public void RaiseAdvertOfferWithdrawn(MachineUpgradeByAd station) => AdvertOfferWithdrawn?.Invoke(station);

    public void RaiseShortOfMoney() => ShortOfMoney?.Invoke();

    public void RaiseTutorialCheck() => TutorialCheck?.Invoke();

    public void RaiseUpgradeRoomEntered(UpgradeTable room) => UpgradeRoomEntered?.Invoke(room);

    public void RaiseUpgradeRoomLeft(UpgradeTable room) => UpgradeRoomLeft?.Invoke(room);

    public void RaiseSignTapped() => SignTapped?.Invoke();

    public void RaiseShopNameChanged() => ShopNameChanged?.Invoke();
}
