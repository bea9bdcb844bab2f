/*
 * Lists the advert kinds a Place can carry, with fixed numbers.
 */
namespace Infrastructure;

public static partial class Ad
{
    public enum Type
    {
        Null = 0,
        Interstitial = 1,
        Rewarded = 2,
        Banner = 3,
    }
}
