namespace Kolvex.Engine;

/// <summary>How a curve continues before its first key or after its last one.</summary>
public enum WrapMode
{
    /// <summary>Holds the value of the nearest end key.</summary>
    Clamp = 0,
    /// <summary>Repeats the keyed range.</summary>
    Loop = 1,
    /// <summary>Runs the keyed range forwards, then backwards, and so on.</summary>
    PingPong = 2,
}
