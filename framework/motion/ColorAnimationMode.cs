namespace Kolvex;

/// <summary>How a colour animation runs through its 0…1 time.</summary>
public enum ColorAnimationMode
{
    PingPong = 0,
    Loop = 1,
    Once = 2,
}
