namespace Infrastructure;

/// <summary>Where a currency counter reads its value.</summary>
public enum SourceType
{
    Profile = 0,
    PlayingTotal = 1,
    PlayingGrabbed = 2,
    PlayingAvailable = 3,
}
