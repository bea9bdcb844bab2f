/*
 * Feeds the gem figure to the shared presenter base, taken from the profile or the run's
 * statistics according to the inherited source, with 0 for others.
 */
using Infrastructure;

/// <summary>The HUD counter of the player's gems.</summary>
public class UiGemsPresenter : UiResourcePresenter<UiGemsPresenter>
{
    public override float Value => source switch
    {
        SourceType.Profile => Profile.Gems,
        SourceType.PlayingTotal => Zem.PlayInfo.stats.TotalGems,
        SourceType.PlayingGrabbed => Zem.PlayInfo.stats.grabbedGems,
        SourceType.PlayingAvailable => Zem.PlayInfo.stats.availableGems,
        _ => 0f,
    };
}
