/*
 * Names the device events that InputSystem queues, checks for conflicts and applies.
 */
namespace Kolvex.Engine;

internal enum InputEventKind { PointerMove, PointerDown, PointerUp, KeyDown, KeyUp, Char, Scroll, TouchDown, TouchMove, TouchUp, ReleaseAll, PadConnected, PadDisconnected, PadAxis, PadButtonDown, PadButtonUp }
