/*
 * Feeds the key figure to the shared presenter base; the inherited source selects the profile or a
 * run statistic, and anything else reads 0.
 */
using Infrastructure;

/// <summary>The HUD counter of the player's keys.</summary>
public class UiKeysPresenter : UiResourcePresenter<UiKeysPresenter>
{
    public override float Value => source switch
    {
        SourceType.Profile => Profile.Keys,
        SourceType.PlayingTotal => Zem.PlayInfo.stats.TotalKeys,
        SourceType.PlayingGrabbed => Zem.PlayInfo.stats.grabbedKeys,
        SourceType.PlayingAvailable => Zem.PlayInfo.stats.availableKeys,
        _ => 0f,
    };
}
