using System.Numerics;

namespace Kolvex.Engine;

/// <summary>The input state of the current frame, readable by anyone (fed through <see cref="InputFeed"/>).</summary>
public static class Input
{
    private static InputSystem Sys => World.Current.GetSystem<InputSystem>();

    /// <summary>Screen pixels, bottom-left origin; (−1, −1) while the cursor is locked.</summary>
    public static Vector2 MousePosition => CursorLocked ? new Vector2(-1, -1) : Sys.MousePosition;
    /// <summary>Pointer movement since the last frame (zero while the cursor is locked).</summary>
    public static Vector2 MouseDelta => CursorLocked ? Vector2.Zero : Sys.MouseDelta;
    /// <summary>Wheel notches this frame.</summary>
    public static Vector2 MouseScrollDelta => Sys.ScrollDelta;
    /// <summary>Set by whoever locks the cursor (the desktop layer hides it).</summary>
    public static bool CursorLocked { get => Sys.CursorLocked; set => Sys.CursorLocked = value; }

    public static bool GetMouseButtonDown(int button) => Sys.ButtonPressed(button);
    public static bool GetMouseButton(int button) => Sys.ButtonHeld(button);
    public static bool GetMouseButtonUp(int button) => Sys.ButtonReleased(button);

    public static bool GetKeyDown(Key key) => Sys.KeyPressed(key);
    public static bool GetKey(Key key) => Sys.KeyHeld(key);
    public static bool GetKeyUp(Key key) => Sys.KeyReleased(key);
    public static bool AnyKey => Sys.AnyKey;
    public static bool AnyKeyDown => Sys.AnyKeyDown;

    /// <summary>Characters typed this frame; backspace comes as '\b' and return as '\n'.</summary>
    public static string InputString => Sys.InputString;

    public static int TouchCount => Sys.Touches.Count;
    public static Touch GetTouch(int index) => Sys.Touches[index];

    /// <summary>The lowest-numbered plugged-in pad, or −1 with none.</summary>
    public static int FirstGamepad => Sys.FirstPad;
    /// <summary>Whether any gamepad is plugged in.</summary>
    public static bool AnyGamepad => Sys.FirstPad >= 0;
    /// <summary>The axis of pad <paramref name="pad"/>; 0 for a pad that is not plugged in.</summary>
    public static float GetGamepadAxis(GamepadAxis axis, int pad = 0) => Sys.PadAxis(pad, axis);
    public static bool GetGamepadButtonDown(GamepadButton button, int pad = 0) => Sys.PadPressed(pad, button);
    public static bool GetGamepadButton(GamepadButton button, int pad = 0) => Sys.PadHeld(pad, button);

    /// <summary>The left stick of the first plugged-in pad (x right, y up), never longer than 1; zero with none.</summary>
    public static Vector2 GamepadLeftStick => Stick(GamepadAxis.LeftX, GamepadAxis.LeftY);

    /// <summary>The right stick of the first plugged-in pad, likewise.</summary>
    public static Vector2 GamepadRightStick => Stick(GamepadAxis.RightX, GamepadAxis.RightY);

    private static Vector2 Stick(GamepadAxis x, GamepadAxis y)
    {
        var s = Sys;
        int pad = s.FirstPad;
        if (pad < 0) return Vector2.Zero;
        var v = new Vector2(s.PadAxis(pad, x), s.PadAxis(pad, y));
        float len = v.Length();
        return len > 1 ? v / len : v;
    }

    /// <summary>Arrow keys or WASD as a direction (x right, y up), never longer than 1.</summary>
    public static Vector2 SteeringDirection => SteeringKeys(arrows: true);

    /// <summary>WASD, and the arrow keys too when <paramref name="arrows"/>, as a direction (x right, y up), never longer than 1.</summary>
    public static Vector2 SteeringKeys(bool arrows)
    {
        var s = Sys;
        float x = (s.KeyHeld(Key.D) || (arrows && s.KeyHeld(Key.RightArrow)) ? 1 : 0) - (s.KeyHeld(Key.A) || (arrows && s.KeyHeld(Key.LeftArrow)) ? 1 : 0);
        float y = (s.KeyHeld(Key.W) || (arrows && s.KeyHeld(Key.UpArrow)) ? 1 : 0) - (s.KeyHeld(Key.S) || (arrows && s.KeyHeld(Key.DownArrow)) ? 1 : 0);
        var v = new Vector2(x, y);
        float len = v.Length();
        return len > 1 ? v / len : v;
    }
}
