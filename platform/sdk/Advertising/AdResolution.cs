namespace Kolvex.Sdk;

/// <summary>How adverts end: shown to the player, or settled at once (tests, bots, servers).</summary>
public enum AdResolution
{
    /// <summary>A full-window advert the player closes (or waits out).</summary>
    Interactive = 0,
    /// <summary>Every advert counts as watched at once: rewarded adverts report true.</summary>
    Watched = 1,
    /// <summary>No advert is available: rewarded adverts report false at once, interstitials show nothing.</summary>
    Failed = 2,
}
