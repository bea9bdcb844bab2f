using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// Where the desktop layer (and tests) push device events, in the order they happened. Positions are
/// screen pixels with the origin at the bottom-left. Safe to call from any thread; the events take
/// effect at the next frame's input phase.
/// </summary>
public static class InputFeed
{
    private static InputSystem Sys => World.Current.GetSystem<InputSystem>();

    public static void PointerMove(Vector2 position) => Sys.Enqueue(new InputEvent(InputEventKind.PointerMove, position));
    /// <summary>A mouse button went down: 0 primary, 1 secondary, 2 middle.</summary>
    public static void PointerDown(Vector2 position, int button = 0) => Sys.Enqueue(new InputEvent(InputEventKind.PointerDown, position, button));
    public static void PointerUp(Vector2 position, int button = 0) => Sys.Enqueue(new InputEvent(InputEventKind.PointerUp, position, button));
    /// <summary>Wheel movement in notches (y positive away from the user).</summary>
    public static void Scroll(Vector2 delta) => Sys.Enqueue(new InputEvent(InputEventKind.Scroll, delta));
    public static void Scroll(float notches) => Scroll(new Vector2(0, notches));
    /// <summary>A key went down (repeat presses while held only repeat the editing characters).</summary>
    public static void KeyDown(Key key) => Sys.Enqueue(new InputEvent(InputEventKind.KeyDown, Key: key));
    public static void KeyUp(Key key) => Sys.Enqueue(new InputEvent(InputEventKind.KeyUp, Key: key));
    /// <summary>A typed character (after keyboard layout); control characters are ignored (they come from keys).</summary>
    public static void CharTyped(char c) => Sys.Enqueue(new InputEvent(InputEventKind.Char, Char: c));
    public static void TouchDown(int fingerId, Vector2 position) => Sys.Enqueue(new InputEvent(InputEventKind.TouchDown, position, fingerId));
    public static void TouchMove(int fingerId, Vector2 position) => Sys.Enqueue(new InputEvent(InputEventKind.TouchMove, position, fingerId));
    public static void TouchUp(int fingerId, Vector2 position) => Sys.Enqueue(new InputEvent(InputEventKind.TouchUp, position, fingerId));
    /// <summary>Gamepad <paramref name="pad"/> (0 … <see cref="InputSystem.Gamepads"/> − 1) was plugged in.</summary>
    public static void GamepadConnected(int pad) => Sys.Enqueue(new InputEvent(InputEventKind.PadConnected, Index: pad));
    /// <summary>The pad was unplugged: its sticks fall to rest and its held buttons are released.</summary>
    public static void GamepadDisconnected(int pad) => Sys.Enqueue(new InputEvent(InputEventKind.PadDisconnected, Index: pad));
    /// <summary>An axis moved (sticks −1…1 with y up, triggers 0…1); values outside are clamped.</summary>
    public static void GamepadAxis(int pad, GamepadAxis axis, float value)
        => Sys.Enqueue(new InputEvent(InputEventKind.PadAxis, Index: pad, Key: (Key)(int)axis, Value: value));
    public static void GamepadButtonDown(int pad, GamepadButton button)
        => Sys.Enqueue(new InputEvent(InputEventKind.PadButtonDown, Index: pad, Key: (Key)(int)button));
    public static void GamepadButtonUp(int pad, GamepadButton button)
        => Sys.Enqueue(new InputEvent(InputEventKind.PadButtonUp, Index: pad, Key: (Key)(int)button));
    /// <summary>The window lost focus: everything held is released.</summary>
    public static void ReleaseAll() => Sys.Enqueue(new InputEvent(InputEventKind.ReleaseAll));
}
