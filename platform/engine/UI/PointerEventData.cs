using System.Numerics;

namespace Kolvex.Engine;

/// <summary>The pointer as the UI sees it, passed to every pointer handler. One record per pointer, reused.</summary>
public sealed class PointerEventData
{
    /// <summary>-1 left, -2 right, -3 middle mouse button; touches use their finger id.</summary>
    public int PointerId { get; set; } = -1;
    public Vector2 Position { get; set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public PointerButton Button { get; set; } = PointerButton.Left;
    /// <summary>What was hit when the button went down.</summary>
    public RaycastResult PointerPressRaycast { get; set; }
    /// <summary>What is hit now (topmost).</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }
    /// <summary>The object hovered now (topmost hit).</summary>
    public SceneObject? PointerEnter { get; set; }
    /// <summary>The object that took the press (its down handler, else its click handler).</summary>
    public SceneObject? PointerPress { get; set; }
    /// <summary>The object hit at the press, handler or not.</summary>
    public SceneObject? RawPointerPress { get; set; }
    /// <summary>The object that takes drag events for this press.</summary>
    public SceneObject? PointerDrag { get; set; }
    public bool Dragging { get; set; }
    /// <summary>Whether the drag waits for the threshold; a potential-drag handler may clear it (sliders).</summary>
    public bool UseDragThreshold { get; set; } = true;
    public bool EligibleForClick { get; set; }
    public int ClickCount { get; set; }
    public float ClickTime { get; set; }
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;
    /// <summary>Clears the used mark, so the record can be handed out again.</summary>
    public void Reset() => Used = false;

    public bool IsPointerMoving => Delta.LengthSquared() > 0;
    public IUiCamera? PressEventCamera => PointerPressRaycast.Camera;
    public IUiCamera? EnterEventCamera => PointerCurrentRaycast.Camera;
}
