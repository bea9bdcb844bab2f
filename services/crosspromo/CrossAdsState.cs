namespace Infrastructure;

/// <summary>Cross promotion's state for one run: the promoted games read from remote configuration and the advertising id.</summary>
public sealed class CrossAdsState
{
    public CrossAds.Model model = new();
    public string adId = "";
    /// <summary>Set while a pass of downloads runs, so two never overlap.</summary>
    public bool filling;
}
