namespace Kolvex.Engine;

/// <summary>What a clip does at its end.</summary>
public enum ClipWrap
{
    /// <summary>Stops, and the parts go back to rest.</summary>
    Once = 0,
    /// <summary>Starts over.</summary>
    Loop = 1,
    /// <summary>Holds its last pose and keeps playing.</summary>
    ClampForever = 2,
}
