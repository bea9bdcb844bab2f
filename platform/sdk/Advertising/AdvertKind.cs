/*
 * Decides an advert's duration, when it can close and whether it earns.
 */
namespace Kolvex.Sdk;

public enum AdvertKind
{
    Interstitial = 0,
    Rewarded = 1,
}
