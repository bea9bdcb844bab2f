/*
 * Feeds the coin figure to the shared presenter base: the inherited source chooses the profile's
 * balance or a run statistic, and an unlisted source reads 0.
 */
using Infrastructure;

/// <summary>The HUD counter of the player's coins.</summary>
public class UiCoinsPresenter : UiResourcePresenter<UiCoinsPresenter>
{
    public override float Value => source switch
    {
        SourceType.Profile => Profile.Coins,
        SourceType.PlayingTotal => Zem.PlayInfo.stats.TotalCoins,
        SourceType.PlayingGrabbed => Zem.PlayInfo.stats.grabbedCoins,
        SourceType.PlayingAvailable => Zem.PlayInfo.stats.availableCoins,
        _ => 0f,
    };
}
