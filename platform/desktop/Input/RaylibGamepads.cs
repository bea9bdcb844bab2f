using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>
/// Reads the plugged-in gamepads once per frame and feeds what changed to the engine: plugging in and
/// unplugging, the sticks (y turned to point up) and triggers (turned to 0…1), and the buttons by position.
/// Unplugging is told to the engine, which lets the sticks fall to rest, so a walking avatar stops.
/// </summary>
internal sealed class RaylibGamepads
{
    /// <summary>Stick travel below this is treated as rest, so a worn stick does not creep.</summary>
    public const float DeadZone = 0.12f;

    private static readonly (GamepadButton Engine, RL.GamepadButton Raylib)[] Buttons =
    [
        (GamepadButton.South, RL.GamepadButton.RightFaceDown), (GamepadButton.East, RL.GamepadButton.RightFaceRight),
        (GamepadButton.West, RL.GamepadButton.RightFaceLeft), (GamepadButton.North, RL.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RL.GamepadButton.LeftTrigger1), (GamepadButton.RightShoulder, RL.GamepadButton.RightTrigger1),
        (GamepadButton.Back, RL.GamepadButton.MiddleLeft), (GamepadButton.Start, RL.GamepadButton.MiddleRight),
        (GamepadButton.DpadUp, RL.GamepadButton.LeftFaceUp), (GamepadButton.DpadDown, RL.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RL.GamepadButton.LeftFaceLeft), (GamepadButton.DpadRight, RL.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftStick, RL.GamepadButton.LeftThumb), (GamepadButton.RightStick, RL.GamepadButton.RightThumb),
    ];

    private readonly bool[] connected = new bool[InputSystem.Gamepads];
    private readonly float[,] axes = new float[InputSystem.Gamepads, 6];
    private readonly bool[,] held = new bool[InputSystem.Gamepads, Buttons.Length];

    public void Poll()
    {
        for (int pad = 0; pad < InputSystem.Gamepads; pad++)
        {
            bool available = RL.Raylib.IsGamepadAvailable(pad);
            if (!available)
            {
                if (connected[pad]) Forget(pad);
                continue;
            }
            if (!connected[pad]) { connected[pad] = true; InputFeed.GamepadConnected(pad); }

            Axis(pad, GamepadAxis.LeftX, Stick(RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.LeftX)));
            Axis(pad, GamepadAxis.LeftY, -Stick(RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.LeftY)));
            Axis(pad, GamepadAxis.RightX, Stick(RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.RightX)));
            Axis(pad, GamepadAxis.RightY, -Stick(RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.RightY)));
            Axis(pad, GamepadAxis.LeftTrigger, Trigger(RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.LeftTrigger)));
            Axis(pad, GamepadAxis.RightTrigger, Trigger(RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.RightTrigger)));

            for (int b = 0; b < Buttons.Length; b++)
            {
                bool down = RL.Raylib.IsGamepadButtonDown(pad, Buttons[b].Raylib);
                if (down == held[pad, b]) continue;
                held[pad, b] = down;
                if (down) InputFeed.GamepadButtonDown(pad, Buttons[b].Engine);
                else InputFeed.GamepadButtonUp(pad, Buttons[b].Engine);
            }
        }
    }

    /// <summary>The engine released everything (the window lost focus): what is still held is fed again once it changes.</summary>
    public void ForgetHeld()
    {
        Array.Clear(axes);
        Array.Clear(held);
    }

    private void Forget(int pad)
    {
        connected[pad] = false;
        for (int a = 0; a < 6; a++) axes[pad, a] = 0f;
        for (int b = 0; b < Buttons.Length; b++) held[pad, b] = false;
        InputFeed.GamepadDisconnected(pad);
    }

    private void Axis(int pad, GamepadAxis axis, float value)
    {
        if (value == axes[pad, (int)axis]) return;
        axes[pad, (int)axis] = value;
        InputFeed.GamepadAxis(pad, axis, value);
    }

    private static float Stick(float v) => MathF.Abs(v) < DeadZone || !float.IsFinite(v) ? 0f : Math.Clamp(v, -1f, 1f);

    // Raylib reports a resting trigger as −1 and a full pull as +1.
    private static float Trigger(float v) => float.IsFinite(v) ? Math.Clamp((v + 1f) * 0.5f, 0f, 1f) : 0f;
}
