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
    private static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;

    public override int Order => -200;

    /// <summary>Set by whoever locks the cursor (the desktop layer hides it).</summary>
    public bool CursorLocked { get; set; }

    private readonly object gate = new();
    private readonly Queue<InputEvent> queue = new();
    private readonly bool[] keyHeld = new bool[KeyCount], keyDown = new bool[KeyCount], keyUp = new bool[KeyCount];
    private readonly bool[] mouseHeld = new bool[MouseButtons], mouseDown = new bool[MouseButtons], mouseUp = new bool[MouseButtons];
    private readonly StringBuilder typed = new();
    private readonly List<Touch> touches = new();
    private Vector2 mousePosition, lastMousePosition, scroll;

    internal Vector2 MousePosition => mousePosition;
    internal Vector2 MouseDelta => mousePosition - lastMousePosition;
    internal Vector2 ScrollDelta => scroll;
    internal string InputString { get; private set; } = "";
    internal IReadOnlyList<Touch> Touches => touches;
    internal bool AnyKeyDown { get; private set; }
    internal bool AnyKey { get; private set; }

    internal bool KeyHeld(Key k) => Valid(k) && keyHeld[(int)k];
    internal bool KeyPressed(Key k) => Valid(k) && keyDown[(int)k];
    internal bool KeyReleased(Key k) => Valid(k) && keyUp[(int)k];
    internal bool ButtonHeld(int b) => (uint)b < MouseButtons && mouseHeld[b];
    internal bool ButtonPressed(int b) => (uint)b < MouseButtons && mouseDown[b];
    internal bool ButtonReleased(int b) => (uint)b < MouseButtons && mouseUp[b];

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
        Array.Clear(keyDown);
        Array.Clear(keyUp);
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        scroll = Vector2.Zero;
        typed.Clear();
        lastMousePosition = mousePosition;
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
                if (Conflicts(e)) break;
                queue.Dequeue();
                Apply(e);
            }
        }
        InputString = typed.Length == 0 ? "" : typed.ToString();
        bool any = false, anyDown = false;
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
            case InputEventKind.TouchUp:
            case InputEventKind.TouchDown:
            {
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
                if (!char.IsControl(e.Char)) typed.Append(e.Char);
                break;
            case InputEventKind.Scroll:
                scroll += e.Position;
                break;
            case InputEventKind.TouchDown:
            {
                int i = TouchIndex(e.Index);
                var t = new Touch(e.Index, e.Position, Vector2.Zero, TouchPhase.Began);
                if (i < 0) touches.Add(t); else touches[i] = t;
                break;
            }
            case InputEventKind.TouchMove:
            {
                int i = TouchIndex(e.Index);
                if (i < 0) break;
                var t = touches[i];
                var phase = t.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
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
            case InputEventKind.ReleaseAll:
                for (int k = 0; k < KeyCount; k++) if (keyHeld[k]) { keyHeld[k] = false; keyUp[k] = true; }
                for (int b = 0; b < MouseButtons; b++) if (mouseHeld[b]) { mouseHeld[b] = false; mouseUp[b] = true; }
                for (int i = 0; i < touches.Count; i++) touches[i] = touches[i] with { Phase = TouchPhase.Canceled };
                break;
        }
    }

    private int TouchIndex(int id)
    {
        for (int i = 0; i < touches.Count; i++) if (touches[i].FingerId == id) return i;
        return -1;
    }
}
