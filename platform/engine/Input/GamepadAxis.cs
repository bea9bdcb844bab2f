namespace Kolvex.Engine;

/// <summary>A gamepad's analogue axes. Sticks read −1…1 with y positive up (away from the player); triggers 0…1.</summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY = 1,
    RightX = 2,
    RightY = 3,
    LeftTrigger = 4,
    RightTrigger = 5,
}
