using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// Routes the pointer to the UI. Each frame's input phase casts the pointer against every graphic of
/// the enabled canvases, topmost first (screen canvases above world-space ones), then sends enter/exit,
/// down, up, click, drag and scroll to the first handler up the hierarchy from the topmost hit.
/// A click needs the release over the same click handler that saw the press; a drag starts once the
/// pointer has moved <see cref="DragThreshold"/> pixels from where it went down.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    private const float DoubleClickTime = 0.3f;

    private readonly List<RaycastResult> pointerHits = new();
    private readonly List<SceneObject> hovered = new(), newHover = new();
    private readonly PointerEventData pointer = new();
    private SceneObject? pressClickTarget;
    private SceneObject? lastClickTarget;
    private Vector2 lastPosition;
    private bool hasLastPosition;
    private double holdBackUntil = double.NegativeInfinity;
    private bool swallowing;

    public override int Order => -100;

    /// <summary>The event system of the current world.</summary>
    public static EventSystem Current => World.Current.GetSystem<EventSystem>();

    /// <summary>Pixels the pointer must move from its press point before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether the UI reacts to the pointer at all.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The object with keyboard focus (an input field being typed into), or none.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>Everything under the pointer this frame, topmost first.</summary>
    public IReadOnlyList<RaycastResult> PointerHits => pointerHits;

    /// <summary>Whether the pointer is over any UI graphic that takes hits this frame.</summary>
    public bool IsPointerOverUi => pointerHits.Count > 0;

    /// <summary>The primary pointer's record (position, current hit, what it pressed and drags).</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>
    /// The pointer's gesture (the one held now, or the last one until the next press) belongs to an overlay: it
    /// was pressed on a <see cref="PointerShield"/>, or held back while one went away. Code that reads the raw
    /// pointer for the world beneath (taps on the scene) leaves such a gesture alone.
    /// </summary>
    public bool IsGestureHeldBack { get; private set; }

    /// <summary>
    /// An overlay went away: the gesture in progress ends without reaching anything more (the pressed element
    /// hears its release now, nothing gets a click), and presses in the next <paramref name="seconds"/> of real
    /// time go nowhere, so a tap aimed at the overlay as it vanishes never lands on what lay under it.
    /// </summary>
    public void HoldBackPointer(float seconds)
    {
        double until = OwnerWorld.Time.UnscaledTime + Math.Max(0f, seconds);
        if (until > holdBackUntil) holdBackUntil = until;
        var input = OwnerWorld.GetSystem<InputSystem>();
        if (!input.ButtonHeld(0) || swallowing) return;
        IsGestureHeldBack = true;
        swallowing = true;
        // A release over nothing: the pressed element hears it, a drag ends, and no click can follow.
        Release(null);
    }

    private static bool IsShielded(SceneObject? over)
    {
        for (var t = over?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PointerShield shield && Live(shield)) return true;
        }
        return false;
    }

    // The pointer comes from the input system: make sure the world has one.
    protected internal override void OnAttached() => OwnerWorld.GetSystem<InputSystem>();

    // ---- casting ----------------------------------------------------------------------------

    /// <summary>Every UI graphic under a screen point, topmost first, from the current layout. Clears <paramref name="results"/> first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var list = CanvasRegistry.Of(OwnerWorld).drawList;
        list.Rebuild();
        Cast(list, screenPoint, results);
    }

    private static void Cast(UiDrawList list, Vector2 p, List<RaycastResult> results)
    {
        results.Clear();
        var items = list.Built;
        // Screen canvases lie over the world, whatever their sorting order.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                if (it.IsWorldSpace != (pass == 1)) continue;
                var g = it.Graphic;
                if (!it.BlocksRaycasts || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
                if (it.Clipped && !it.ClipRect.Contains(p)) continue;
                var cam = pass == 1 ? it.Canvas.RootCanvas.WorldCamera : null;
                var rt = g.RectTransform;
                if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, p, cam, out var local)) continue;
                if (!rt.Rect.Contains(local) || !g.IsRaycastLocationValid(local)) continue;
                results.Add(new RaycastResult(g.SceneObject, g, it.Canvas, cam, p, i, it.Canvas.SortingOrder, it.Interactable));
            }
        }
    }

    // ---- focus ------------------------------------------------------------------------------

    /// <summary>Gives keyboard focus to an object (none clears it); the old one hears deselect, the new one select.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (obj != null && !obj.IsAlive) obj = null;
        if (ReferenceEquals(obj, Selected)) return;
        var old = Selected;
        Selected = obj;
        if (old != null && old.IsAlive) SendTo<IDeselectHandler>(old, static (h, d) => h.OnDeselect(d));
        if (obj != null && ReferenceEquals(Selected, obj)) SendTo<ISelectHandler>(obj, static (h, d) => h.OnSelect(d));
    }

    /// <summary>
    /// Presses an object from the keyboard or a gamepad: it hears down, up and click as from a left click, so a
    /// widget behaves (and sounds) the same whichever way it was pressed.
    /// </summary>
    public void Submit(SceneObject target)
    {
        if (!target.IsAlive || !target.ActiveInHierarchy) return;
        var button = pointer.Button;
        pointer.Button = PointerButton.Left;
        try
        {
            SendTo<IPointerDownHandler>(target, static (h, d) => h.OnPointerDown(d));
            SendTo<IPointerUpHandler>(target, static (h, d) => h.OnPointerUp(d));
            if (target.IsAlive && target.ActiveInHierarchy) SendTo<IPointerClickHandler>(target, static (h, d) => h.OnPointerClick(d));
        }
        finally { pointer.Button = button; }
    }

    // ---- the frame --------------------------------------------------------------------------

    protected internal override void InputPhase()
    {
        var reg = CanvasRegistry.Of(OwnerWorld);
        reg.Refresh();
        reg.drawList.Build(reg, geometry: false);
        if (Selected != null && (!Selected.IsAlive || !Selected.ActiveInHierarchy)) SetSelected(null);
        if (!Enabled) { pointerHits.Clear(); return; }

        var input = OwnerWorld.GetSystem<InputSystem>();
        var pos = input.CursorLocked ? new Vector2(-1, -1) : input.MousePosition;
        pointer.Position = pos;
        pointer.Delta = hasLastPosition && !input.CursorLocked ? pos - lastPosition : Vector2.Zero;
        lastPosition = pos;
        hasLastPosition = true;

        Cast(reg.drawList, pos, pointerHits);
        pointer.PointerCurrentRaycast = pointerHits.Count > 0 ? pointerHits[0] : default;
        var over = pointerHits.Count > 0 ? pointerHits[0].SceneObject : null;

        UpdateHover(over);
        if (input.ButtonPressed(0))
        {
            swallowing = OwnerWorld.Time.UnscaledTime < holdBackUntil;
            IsGestureHeldBack = swallowing || IsShielded(over);
            if (!swallowing) Press(over);
        }
        if (!swallowing && (pointer.PointerPress != null || pointer.PointerDrag != null || pointer.Dragging)) Move();
        if (input.ButtonReleased(0))
        {
            // A held-back gesture ends here unseen; it still reads as held back until the next press.
            if (swallowing) swallowing = false;
            else Release(over);
        }

        var scroll = input.ScrollDelta;
        pointer.ScrollDelta = scroll;
        if (scroll != Vector2.Zero && over != null)
        {
            pointer.Reset();
            Bubble<IScrollHandler>(over, static (h, d) => h.OnScroll(d));
        }
    }

    private void UpdateHover(SceneObject? over)
    {
        newHover.Clear();
        for (var t = over?.Transform; t != null; t = t.Parent) newHover.Add(t.SceneObject);
        for (int i = 0; i < hovered.Count; i++)
        {
            var o = hovered[i];
            if (!newHover.Contains(o) && o.IsAlive) SendTo<IPointerExitHandler>(o, static (h, d) => h.OnPointerExit(d), all: true);
        }
        for (int i = newHover.Count - 1; i >= 0; i--)
        {
            var o = newHover[i];
            if (!hovered.Contains(o)) SendTo<IPointerEnterHandler>(o, static (h, d) => h.OnPointerEnter(d), all: true);
        }
        hovered.Clear();
        hovered.AddRange(newHover);
        pointer.PointerEnter = over;
    }

    private void Press(SceneObject? over)
    {
        pointer.Reset();
        pointer.Button = PointerButton.Left;
        pointer.PressPosition = pointer.Position;
        pointer.PointerPressRaycast = pointer.PointerCurrentRaycast;
        pointer.Dragging = false;
        pointer.EligibleForClick = true;
        pointer.RawPointerPress = over;

        // Pressing anywhere but the focused object (or something that takes focus itself) drops the focus.
        var selectable = over == null ? null : FindOwner<ISelectHandler>(over);
        if (!ReferenceEquals(selectable, Selected)) SetSelected(null);

        var press = over == null ? null : Bubble<IPointerDownHandler>(over, static (h, d) => h.OnPointerDown(d));
        pressClickTarget = over == null ? null : FindOwner<IPointerClickHandler>(over);
        press ??= pressClickTarget;

        float now = Time.UnscaledTime;
        if (press != null && ReferenceEquals(press, lastClickTarget) && now - pointer.ClickTime < DoubleClickTime) pointer.ClickCount++;
        else pointer.ClickCount = 1;
        pointer.ClickTime = now;
        lastClickTarget = press;

        pointer.PointerPress = press;
        pointer.UseDragThreshold = true;
        pointer.PointerDrag = over == null ? null : FindOwner<IDragHandler>(over);
        if (pointer.PointerDrag != null)
        {
            pointer.Reset();
            SendTo<IInitializePotentialDragHandler>(pointer.PointerDrag, static (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void Move()
    {
        var drag = pointer.PointerDrag;
        if (drag != null && !drag.IsAlive) { pointer.PointerDrag = drag = null; pointer.Dragging = false; }
        if (drag == null) return;
        if (!pointer.Dragging && (!pointer.UseDragThreshold || Vector2.Distance(pointer.Position, pointer.PressPosition) >= DragThreshold))
        {
            pointer.Reset();
            SendTo<IBeginDragHandler>(drag, static (h, d) => h.OnBeginDrag(d));
            pointer.Dragging = true;
            // A drag takes the press over: the pressed element is released and gets no click.
            var press = pointer.PointerPress;
            if (press != null && !ReferenceEquals(press, drag))
            {
                pointer.Reset();
                if (press.IsAlive) SendTo<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
                pointer.PointerPress = null;
            }
            pointer.EligibleForClick = false;
        }
        if (pointer.Dragging && pointer.IsPointerMoving)
        {
            pointer.Reset();
            SendTo<IDragHandler>(drag, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(SceneObject? over)
    {
        var press = pointer.PointerPress;
        if (press != null && press.IsAlive)
        {
            pointer.Reset();
            SendTo<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
        }
        var clickNow = over == null ? null : FindOwner<IPointerClickHandler>(over);
        if (press != null && pointer.EligibleForClick && pressClickTarget != null && ReferenceEquals(clickNow, pressClickTarget) && pressClickTarget.IsAlive)
        {
            pointer.Reset();
            SendTo<IPointerClickHandler>(pressClickTarget, static (h, d) => h.OnPointerClick(d));
        }
        var drag = pointer.PointerDrag;
        if (pointer.Dragging && drag != null && drag.IsAlive)
        {
            pointer.Reset();
            SendTo<IEndDragHandler>(drag, static (h, d) => h.OnEndDrag(d));
        }
        pointer.PointerPress = null;
        pointer.PointerDrag = null;
        pointer.Dragging = false;
        pointer.EligibleForClick = false;
        pressClickTarget = null;
    }

    // ---- delivery ---------------------------------------------------------------------------

    private static bool Live(Component c) => !c.destroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>The nearest object from <paramref name="start"/> upwards with a live handler of the kind.</summary>
    public static SceneObject? FindOwner<T>(SceneObject start) where T : class, IEventSystemHandler
    {
        for (Transform? t = start.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && Live(comps[i])) return o;
        }
        return null;
    }

    private SceneObject? Bubble<T>(SceneObject start, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var owner = FindOwner<T>(start);
        if (owner != null) SendTo(owner, call);
        return owner;
    }

    /// <summary>Calls the object's handlers of the kind (the first, or all of them); a throwing handler is logged.</summary>
    private void SendTo<T>(SceneObject o, Action<T, PointerEventData> call, bool all = true) where T : class, IEventSystemHandler
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !Live(comps[i])) continue;
            try { call(h, pointer); }
            catch (Exception e) { Log.Exception(e, comps[i]); }
            if (!all) return;
        }
    }
}
