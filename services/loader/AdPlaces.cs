namespace Infrastructure;

/// <summary>Advert layout settings.</summary>
[Serializable]
public sealed class AdPlaces
{
    /// <summary>Height of the banner strip as a fraction of the screen height.</summary>
    public const float DefaultBannerHeight = 0.075f;

    public float bannerHeight = DefaultBannerHeight;
}
