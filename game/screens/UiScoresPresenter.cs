/*
 * Feeds the score to the shared presenter base, from the profile or the run's statistics as the
 * inherited source says, and 0 otherwise.
 */
using Infrastructure;

/// <summary>The HUD counter of the player's score.</summary>
public class UiScoresPresenter : UiResourcePresenter<UiScoresPresenter>
{
    public override float Value => source switch
    {
        SourceType.Profile => Profile.Score,
        SourceType.PlayingTotal => Zem.PlayInfo.stats.TotalScore,
        SourceType.PlayingGrabbed => Zem.PlayInfo.stats.grabbedScore,
        SourceType.PlayingAvailable => Zem.PlayInfo.stats.availableScore,
        _ => 0f,
    };
}
