namespace Kolvex.Engine;

/// <summary>A gamepad's buttons by position, whatever the maker prints on them (South is A on most pads).</summary>
public enum GamepadButton
{
    South = 0,
    East = 1,
    West = 2,
    North = 3,
    LeftShoulder = 4,
    RightShoulder = 5,
    Back = 6,
    Start = 7,
    DpadUp = 8,
    DpadDown = 9,
    DpadLeft = 10,
    DpadRight = 11,
    LeftStick = 12,
    RightStick = 13,
}
