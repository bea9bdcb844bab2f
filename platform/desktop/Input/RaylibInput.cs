/*
 * Each call to Poll turns one frame of window state into engine events, in a fixed order: focus
 * loss, pointer position, mouse buttons, missed clicks, gamepads, wheel, keys, typed characters.
 * The button and key state kept between frames records what the engine was last told, so a release
 * goes out only for something it believes is held. KeyEdges orders the events of each key, while
 * ClickMerger compares the raw button stream with the window's own edges to recover left clicks
 * too short for a frame to show.
 */
using System.Numerics;
using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>
/// Reads the window's mouse and keyboard once per frame and pushes it into the engine's input feed:
/// the left button is the primary pointer, the wheel scrolls, keys and typed characters follow.
/// Positions are turned to the engine's bottom-left origin. Gamepads are read alongside (see <see cref="RaylibGamepads"/>).
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    private static readonly (Key Key, RL.KeyboardKey Raylib)[] Keys = BuildKeys();
    /// <summary>
    /// Must stay between Keys and Repeats: static fields initialise in textual order, and
    /// BuildRepeats reads both arrays.
    /// </summary>
    private static readonly Key[] Repeating = [Key.Backspace, Key.Delete, Key.LeftArrow, Key.RightArrow, Key.UpArrow, Key.DownArrow];
    private static readonly bool[] Repeats = BuildRepeats();
    private readonly bool[] down = new bool[3];
    private readonly KeyEdges keys = new(Keys.Length);
    /// <summary>
    /// NaN compares unequal to everything, so the first Poll sends a position even if the mouse has
    /// not moved.
    /// </summary>
    private Vector2 lastPos = new(float.NaN);
    private bool hadFocus = true;
    private readonly ClickMerger clicks = new();
    private readonly RaylibGamepads gamepads = new();
    private XRawButtons? raw;
    /// <summary>
    /// Kept apart from raw because TryOpen may give null; without it a failed opening would be
    /// tried again every frame.
    /// </summary>
    private bool rawOpened;

    public void Poll(int screenWidth, int screenHeight)
    {
        // Opened on the first frame, once the window and the log are both up.
        if (!rawOpened) { raw = XRawButtons.TryOpen(); rawOpened = true; }
        bool focused = RL.Raylib.IsWindowFocused();
        // Runs only on the frame focus goes. The local state is cleared along with the engine's,
        // or a later release would be sent a second time.
        if (!focused && hadFocus) { InputFeed.ReleaseAll(); Array.Clear(down); keys.Clear(); gamepads.ForgetHeld(); }
        hadFocus = focused;

        var m = RL.Raylib.GetMousePosition();
        // With a height of 720, a mouse at y 100 from the top becomes 620 from the bottom.
        var pos = new Vector2(m.X, screenHeight - m.Y);
        if (pos != lastPos) { InputFeed.PointerMove(pos); lastPos = pos; }

        bool leftEdge = false;
        for (int b = 0; b < 3; b++)
        {
            var button = (RL.MouseButton)b;
            // Press is handled before release, so a frame carrying both flags gives a complete
            // click. A release with no recorded press, as after a focus loss, is dropped.
            if (RL.Raylib.IsMouseButtonPressed(button)) { InputFeed.PointerDown(pos, b); down[b] = true; leftEdge |= b == 0; }
            if (RL.Raylib.IsMouseButtonReleased(button) && down[b]) { InputFeed.PointerUp(pos, b); down[b] = false; leftEdge |= b == 0; }
        }
        // Has to follow the button loop, which completes leftEdge and down[0].
        if (raw != null) AddMissedClicks(focused, leftEdge, m, pos, screenWidth, screenHeight);

        // Pads are read only while the window has focus, as the keys are.
        if (focused) gamepads.Poll();

        var wheel = RL.Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) InputFeed.Scroll(wheel);

        for (int i = 0; i < Keys.Length; i++)
        {
            var (key, rk) = Keys[i];
            keys.Frame(i, key, RL.Raylib.IsKeyPressed(rk), RL.Raylib.IsKeyPressedRepeat(rk), RL.Raylib.IsKeyDown(rk), Repeats[i]);
        }

        // Takes characters from the window's queue until it returns 0, so several typed in one
        // frame all arrive in order.
        for (int c = RL.Raylib.GetCharPressed(); c > 0; c = RL.Raylib.GetCharPressed())
        {
            if (c < 0x10000) InputFeed.CharTyped((char)c);
            else
            {
                // A code point above 0xFFFF needs two chars: U+1F600 is sent as D83D, then DE00.
                var s = char.ConvertFromUtf32(c);
                InputFeed.CharTyped(s[0]);
                InputFeed.CharTyped(s[1]);
            }
        }
    }

    /// <summary>A left click that began and ended between two frames shows no edge; the raw stream still has it.</summary>
    private void AddMissedClicks(bool focused, bool leftEdge, Vector2 windowPos, Vector2 pos, int screenWidth, int screenHeight)
    {
        // The frame's edge must be set before draining, since ClickMerger checks it as each raw
        // press and release comes in.
        clicks.BeginFrame(leftEdge);
        raw!.Drain(clicks);
        int missed = clicks.TakeMissed();
        // The count has already been taken, so clicks made while another window has focus are
        // discarded, not replayed later.
        if (!focused) { clicks.Reset(); return; }
        bool inside = RL.Raylib.IsCursorOnScreen()
            && windowPos.X >= 0 && windowPos.Y >= 0
            && windowPos.X < screenWidth && windowPos.Y < screenHeight;
        // A click added while the button is held would end that hold early with its PointerUp.
        if (!inside || down[0] || RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left)) return;
        for (int i = 0; i < missed; i++)
        {
            InputFeed.PointerDown(pos, 0);
            InputFeed.PointerUp(pos, 0);
        }
    }

    public void Dispose() => raw?.Dispose();

    private static bool[] BuildRepeats()
    {
        var r = new bool[Keys.Length];
        // Indexed like Keys, so Poll can use one index for the pair, its repeat flag and its
        // KeyEdges slot.
        for (int i = 0; i < Keys.Length; i++) r[i] = Array.IndexOf(Repeating, Keys[i].Key) >= 0;
        return r;
    }

    private static (Key, RL.KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, RL.KeyboardKey)>();
        // These loops rely on both enums numbering each run consecutively: i = 2 pairs the third
        // letter of one with the third of the other.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, RL.KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, RL.KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, RL.KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Keypad0 + i, RL.KeyboardKey.Kp0 + i));
        list.AddRange([
            (Key.Space, RL.KeyboardKey.Space), (Key.Return, RL.KeyboardKey.Enter), (Key.Escape, RL.KeyboardKey.Escape),
            (Key.Backspace, RL.KeyboardKey.Backspace), (Key.Tab, RL.KeyboardKey.Tab), (Key.Delete, RL.KeyboardKey.Delete),
            (Key.Insert, RL.KeyboardKey.Insert), (Key.Home, RL.KeyboardKey.Home), (Key.End, RL.KeyboardKey.End),
            (Key.PageUp, RL.KeyboardKey.PageUp), (Key.PageDown, RL.KeyboardKey.PageDown),
            (Key.UpArrow, RL.KeyboardKey.Up), (Key.DownArrow, RL.KeyboardKey.Down),
            (Key.LeftArrow, RL.KeyboardKey.Left), (Key.RightArrow, RL.KeyboardKey.Right),
            (Key.LeftShift, RL.KeyboardKey.LeftShift), (Key.RightShift, RL.KeyboardKey.RightShift),
            (Key.LeftControl, RL.KeyboardKey.LeftControl), (Key.RightControl, RL.KeyboardKey.RightControl),
            (Key.LeftAlt, RL.KeyboardKey.LeftAlt), (Key.RightAlt, RL.KeyboardKey.RightAlt),
            (Key.Minus, RL.KeyboardKey.Minus), (Key.Equals, RL.KeyboardKey.Equal), (Key.Comma, RL.KeyboardKey.Comma),
            (Key.Period, RL.KeyboardKey.Period), (Key.Slash, RL.KeyboardKey.Slash), (Key.Backslash, RL.KeyboardKey.Backslash),
            (Key.Semicolon, RL.KeyboardKey.Semicolon), (Key.Quote, RL.KeyboardKey.Apostrophe),
            (Key.LeftBracket, RL.KeyboardKey.LeftBracket), (Key.RightBracket, RL.KeyboardKey.RightBracket),
            (Key.BackQuote, RL.KeyboardKey.Grave), (Key.KeypadEnter, RL.KeyboardKey.KpEnter),
            (Key.KeypadPlus, RL.KeyboardKey.KpAdd), (Key.KeypadMinus, RL.KeyboardKey.KpSubtract),
            (Key.KeypadMultiply, RL.KeyboardKey.KpMultiply), (Key.KeypadDivide, RL.KeyboardKey.KpDivide),
            (Key.KeypadPeriod, RL.KeyboardKey.KpDecimal),
        ]);
        return list.ToArray();
    }
}
