namespace Infrastructure;

/// <summary>Where a counter's particles are born around their start point.</summary>
public enum EmitFrom
{
    Volume = 0,
    Eadge = 1,
}
