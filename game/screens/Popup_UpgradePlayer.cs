/// <summary>The player-upgrades room's popup: earning, carrying capacity and walking speed.</summary>
public sealed class Popup_UpgradePlayer : UpgradePopupParent
{
}
