/*
 * Queues device events from InputFeed under a lock and, in each input phase, folds them into the
 * state that Input reads. Latch clears last frame's edges, then peeks at the events one by one:
 * Conflicts decides whether the event must wait, and Apply writes it into the state. Held flags
 * last across frames, while down and up flags, scroll, typed text and touch movement cover one
 * frame. The lock guards the queue alone; the state is read without it, so reads belong on the
 * thread that runs the frame.
 */
using System.Numerics;
using System.Text;

namespace Kolvex.Engine;

/// <summary>
/// Turns the queue of device events into per-frame state. Each frame's input phase takes queued events
/// in order, but stops at one that would undo something already seen this frame (a release of a key
/// pressed this frame, a second press of one released this frame); that event and the rest wait for
/// the next frame, so a press and release inside one frame both get seen.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    public const int MouseButtons = 3;
    /// <summary>How many gamepads are told apart.</summary>
    public const int Gamepads = 4;
    /// <summary>
    /// The axis count must match GamepadAxis, whose values run 0 to 5. Both counts are also the
    /// length of one pad's block in the flat arrays.
    /// </summary>
    private const int PadAxes = 6, PadButtons = 14;
    /// <summary>
    /// One slot per value up to the highest Key, so a key's number indexes the arrays directly and
    /// gaps merely leave unused slots.
    /// </summary>
    private static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;

    public override int Order => -200;

    /// <summary>Set by whoever locks the cursor (the desktop layer hides it).</summary>
    public bool CursorLocked { get; set; }

    private readonly object gate = new();
    private readonly Queue<InputEvent> queue = new();
    /// <summary>
    /// Held is the lasting state; down and up mark a change made this frame and also tell Conflicts
    /// what has already been seen.
    /// </summary>
    private readonly bool[] keyHeld = new bool[KeyCount], keyDown = new bool[KeyCount], keyUp = new bool[KeyCount];
    private readonly bool[] mouseHeld = new bool[MouseButtons], mouseDown = new bool[MouseButtons], mouseUp = new bool[MouseButtons];
    private readonly StringBuilder typed = new();
    private readonly List<Touch> touches = new();
    private Vector2 mousePosition, lastMousePosition, scroll;
    private readonly bool[] padConnected = new bool[Gamepads];
    private readonly float[] padAxes = new float[Gamepads * PadAxes];
    private readonly bool[] padHeld = new bool[Gamepads * PadButtons], padDown = new bool[Gamepads * PadButtons], padUp = new bool[Gamepads * PadButtons];

    internal Vector2 MousePosition => mousePosition;
    /// <summary>
    /// Net movement since the previous latch, however many moves were queued; Input, not this
    /// class, zeroes it while the cursor is locked.
    /// </summary>
    internal Vector2 MouseDelta => mousePosition - lastMousePosition;
    internal Vector2 ScrollDelta => scroll;
    internal string InputString { get; private set; } = "";
    internal IReadOnlyList<Touch> Touches => touches;
    internal bool AnyKeyDown { get; private set; }
    internal bool AnyKey { get; private set; }

    internal bool KeyHeld(Key k) => Valid(k) && keyHeld[(int)k];
    internal bool KeyPressed(Key k) => Valid(k) && keyDown[(int)k];
    internal bool KeyReleased(Key k) => Valid(k) && keyUp[(int)k];
    /// <summary>
    /// The cast turns a negative index into a huge one, so a single comparison rejects both ends
    /// and unknown buttons read as not held.
    /// </summary>
    internal bool ButtonHeld(int b) => (uint)b < MouseButtons && mouseHeld[b];
    internal bool ButtonPressed(int b) => (uint)b < MouseButtons && mouseDown[b];
    internal bool ButtonReleased(int b) => (uint)b < MouseButtons && mouseUp[b];

    internal bool PadConnected(int pad) => (uint)pad < Gamepads && padConnected[pad];
    internal float PadAxis(int pad, GamepadAxis axis) => (uint)pad < Gamepads && (uint)axis < PadAxes ? padAxes[pad * PadAxes + (int)axis] : 0f;
    internal bool PadHeld(int pad, GamepadButton b) => PadSlot(pad, b) is int i && padHeld[i];
    internal bool PadPressed(int pad, GamepadButton b) => PadSlot(pad, b) is int i && padDown[i];
    internal bool PadReleased(int pad, GamepadButton b) => PadSlot(pad, b) is int i && padUp[i];

    /// <summary>The lowest-numbered connected pad, or −1.</summary>
    internal int FirstPad
    {
        get
        {
            for (int i = 0; i < Gamepads; i++) if (padConnected[i]) return i;
            return -1;
        }
    }

    /// <summary>
    /// Null for a pad or button out of range, which queries read as false and events ignore;
    /// otherwise pad 2, button 3 gives 2 * 14 + 3 = 31.
    /// </summary>
    private static int? PadSlot(int pad, GamepadButton b)
        => (uint)pad < Gamepads && (uint)b < PadButtons ? pad * PadButtons + (int)b : null;

    private static bool Valid(Key k) => (uint)k < (uint)KeyCount && k != Key.None;

    internal void Enqueue(in InputEvent e)
    {
        lock (gate) queue.Enqueue(e);
    }

    /// <summary>Events still waiting for a frame.</summary>
    public int QueuedCount { get { lock (gate) return queue.Count; } }

    protected internal override void InputPhase() => Latch();

    internal void Latch()
    {
        // Edges must go before the queue is read: Conflicts tests them, so a flag left from last
        // frame would hold back the waiting event again.
        Array.Clear(keyDown);
        Array.Clear(keyUp);
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        Array.Clear(padDown);
        Array.Clear(padUp);
        scroll = Vector2.Zero;
        typed.Clear();
        lastMousePosition = mousePosition;
        // Ended and canceled touches stay readable for one frame and are dropped here; walking
        // backwards keeps RemoveAt from skipping an entry.
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) touches.RemoveAt(i);
            else touches[i] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
        }
        lock (gate)
        {
            while (queue.Count > 0)
            {
                var e = queue.Peek();
                // The event stays at the head and everything behind it waits too, whatever its
                // device, which keeps the order. Down, up, down of one released key queued
                // together take three frames: down, then up, then down.
                if (Conflicts(e)) break;
                queue.Dequeue();
                Apply(e);
            }
        }
        InputString = typed.Length == 0 ? "" : typed.ToString();
        bool any = false, anyDown = false;
        // Keys and mouse buttons count here; pads and touches do not.
        for (int i = 0; i < KeyCount; i++) { any |= keyHeld[i]; anyDown |= keyDown[i]; }
        for (int i = 0; i < MouseButtons; i++) { any |= mouseHeld[i]; anyDown |= mouseDown[i]; }
        AnyKey = any;
        AnyKeyDown = anyDown;
    }

    private bool Conflicts(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown: return Valid(e.Key) && keyUp[(int)e.Key];
            case InputEventKind.KeyUp: return Valid(e.Key) && keyDown[(int)e.Key];
            case InputEventKind.PointerDown: return (uint)e.Index < MouseButtons && mouseUp[e.Index];
            case InputEventKind.PointerUp: return (uint)e.Index < MouseButtons && mouseDown[e.Index];
            case InputEventKind.PadButtonDown: return PadSlot(e.Index, (GamepadButton)(int)e.Key) is int d && padUp[d];
            case InputEventKind.PadButtonUp: return PadSlot(e.Index, (GamepadButton)(int)e.Key) is int u && padDown[u];
            case InputEventKind.TouchUp:
            case InputEventKind.TouchDown:
            {
                // An up waits while its touch is still Began, and a down waits while the finger's
                // finished touch is still listed; a finger not tracked never waits.
                int i = TouchIndex(e.Index);
                if (i < 0) return false;
                var ph = touches[i].Phase;
                return e.Kind == InputEventKind.TouchUp ? ph == TouchPhase.Began : ph is TouchPhase.Ended or TouchPhase.Canceled;
            }
            default: return false;
        }
    }

    private void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                mousePosition = e.Position;
                break;
            case InputEventKind.PointerDown:
                mousePosition = e.Position;
                // Only a change from up to down sets the edge, so a repeated down for a held
                // button is not a second press.
                if ((uint)e.Index < MouseButtons && !mouseHeld[e.Index]) { mouseHeld[e.Index] = true; mouseDown[e.Index] = true; }
                break;
            case InputEventKind.PointerUp:
                mousePosition = e.Position;
                if ((uint)e.Index < MouseButtons && mouseHeld[e.Index]) { mouseHeld[e.Index] = false; mouseUp[e.Index] = true; }
                break;
            case InputEventKind.KeyDown:
                if (!Valid(e.Key)) break;
                if (!keyHeld[(int)e.Key]) { keyHeld[(int)e.Key] = true; keyDown[(int)e.Key] = true; }
                // Editing keys also reach text fields as control characters, auto-repeat included.
                if (e.Key == Key.Backspace) typed.Append('\b');
                else if (e.Key is Key.Return or Key.KeypadEnter) typed.Append('\n');
                break;
            case InputEventKind.KeyUp:
                if (Valid(e.Key) && keyHeld[(int)e.Key]) { keyHeld[(int)e.Key] = false; keyUp[(int)e.Key] = true; }
                break;
            case InputEventKind.Char:
                // Backspace and return are already appended by KeyDown, so letting control
                // characters through would enter them twice when both events are fed.
                if (!char.IsControl(e.Char)) typed.Append(e.Char);
                break;
            case InputEventKind.Scroll:
                scroll += e.Position;
                break;
            case InputEventKind.TouchDown:
            {
                int i = TouchIndex(e.Index);
                var t = new Touch(e.Index, e.Position, Vector2.Zero, TouchPhase.Began);
                // A finger already listed restarts in place, which keeps at most one entry per
                // finger id.
                if (i < 0) touches.Add(t); else touches[i] = t;
                break;
            }
            case InputEventKind.TouchMove:
            {
                int i = TouchIndex(e.Index);
                if (i < 0) break;
                var t = touches[i];
                // A touch that began this frame stays Began, so a move in the same frame does not
                // hide its start.
                var phase = t.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
                // Movement accumulates over the frame: x going from 10 to 14 and then to 20 gives
                // 4 + 6 = 10.
                touches[i] = t with { Position = e.Position, DeltaPosition = t.DeltaPosition + (e.Position - t.Position), Phase = phase };
                break;
            }
            case InputEventKind.TouchUp:
            {
                int i = TouchIndex(e.Index);
                if (i < 0) break;
                var t = touches[i];
                touches[i] = t with { Position = e.Position, DeltaPosition = t.DeltaPosition + (e.Position - t.Position), Phase = TouchPhase.Ended };
                break;
            }
            case InputEventKind.PadConnected:
                if ((uint)e.Index < Gamepads) padConnected[e.Index] = true;
                break;
            case InputEventKind.PadDisconnected:
                if ((uint)e.Index >= Gamepads) break;
                padConnected[e.Index] = false;
                // Without this, a button held at unplugging would stay held if its up event never
                // came.
                ReleasePad(e.Index);
                break;
            case InputEventKind.PadAxis:
                // Movement of a pad not yet announced counts as its connection.
                if ((uint)e.Index >= Gamepads || (uint)(int)e.Key >= PadAxes) break;
                padConnected[e.Index] = true;
                // Math.Clamp lets NaN through, so a value that is not finite becomes 0, infinities
                // included.
                float v = float.IsFinite(e.Value) ? e.Value : 0f;
                // Axes from LeftTrigger (4) up are triggers and stop at 0: fed −0.2, a trigger
                // reads 0 while a stick keeps −0.2.
                padAxes[e.Index * PadAxes + (int)e.Key] = (int)e.Key >= (int)GamepadAxis.LeftTrigger ? Math.Clamp(v, 0f, 1f) : Math.Clamp(v, -1f, 1f);
                break;
            case InputEventKind.PadButtonDown:
                if (PadSlot(e.Index, (GamepadButton)(int)e.Key) is not int pd) break;
                padConnected[e.Index] = true;
                if (!padHeld[pd]) { padHeld[pd] = true; padDown[pd] = true; }
                break;
            case InputEventKind.PadButtonUp:
                if (PadSlot(e.Index, (GamepadButton)(int)e.Key) is int pu && padHeld[pu]) { padHeld[pu] = false; padUp[pu] = true; }
                break;
            case InputEventKind.ReleaseAll:
                // Pads stay connected, but their axes read 0 until the next axis event.
                for (int p = 0; p < Gamepads; p++) ReleasePad(p);
                for (int k = 0; k < KeyCount; k++) if (keyHeld[k]) { keyHeld[k] = false; keyUp[k] = true; }
                for (int b = 0; b < MouseButtons; b++) if (mouseHeld[b]) { mouseHeld[b] = false; mouseUp[b] = true; }
                // Touches are canceled rather than removed, so readers can see them end; the next
                // Latch drops them.
                for (int i = 0; i < touches.Count; i++) touches[i] = touches[i] with { Phase = TouchPhase.Canceled };
                break;
        }
    }

    private void ReleasePad(int pad)
    {
        Array.Clear(padAxes, pad * PadAxes, PadAxes);
        for (int b = 0; b < PadButtons; b++)
        {
            int i = pad * PadButtons + b;
            if (padHeld[i]) { padHeld[i] = false; padUp[i] = true; }
        }
    }

    private int TouchIndex(int id)
    {
        for (int i = 0; i < touches.Count; i++) if (touches[i].FingerId == id) return i;
        return -1;
    }
}
