using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Tracks a drag of its UI element with optional grid snapping and a bounding box. It only computes where the
/// element should be (<see cref="Position"/>); listeners of <see cref="OnStateChanged"/> move it, so a screen can
/// animate or refuse the move.
/// </summary>
public class UIDragable : Base, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum State { StartDrag = 0, Dragging = 1, EndDrag = 2 }

    [Serializable]
    public sealed class Snap
    {
        public bool activated;
        public Vector2 threshold = Vector2.One;
    }

    [Serializable]
    public sealed class Bound
    {
        public bool activated;
        public Vector2 min;
        public Vector2 max;
    }

    /// <summary>The element being dragged and a cancel waiting for its next drag event, per world.</summary>
    private sealed class Shared
    {
        public UIDragable? current;
        public bool cancelDrag;
    }

    private static Shared S => World.Current.Services.Get<Shared>();

    public Snap snap = new();
    public Bound bound = new();
    public Action<State> OnStateChanged = static _ => { };
    public Vector2 offset;
    public bool IsFreezed;

    public Vector2 Position { get; private set; }
    public Vector2 Delta { get; private set; }

    public static UIDragable? Current => S.current.IsLive() ? S.current : null;

    public bool IsDragging => ReferenceEquals(S.current, this);

    /// <summary>Asks the element being dragged to stop at its next drag event.</summary>
    public static void CancelDrag()
    {
        var s = S;
        if (s.current.IsLive()) s.cancelDrag = true;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        var point = PointerPoint(eventData);
        var rect = rectTransform;
        offset = (rect != null ? rect.AnchoredPosition : Vector2.Zero) - point;
        OnStateChanged(State.StartDrag);
    }

    public void OnDrag(PointerEventData eventData)
    {
        var s = S;
        if (s.cancelDrag)
        {
            eventData.PointerDrag = null;
            eventData.Dragging = false;
            OnEndDrag(eventData);
            return;
        }
        if (IsFreezed) return;
        s.current = this;
        Position = Place(PointerPoint(eventData) + offset);
        Delta = eventData.Delta;
        OnStateChanged(State.Dragging);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        var s = S;
        s.cancelDrag = false;
        s.current = null;
        OnStateChanged(State.EndDrag);
    }

    /// <summary>Snaps each axis to the grid (halves to the even multiple), then clamps into the box.</summary>
    public Vector2 Place(Vector2 p)
    {
        if (snap.activated)
        {
            if (snap.threshold.X != 0f) p.X = MathF.Round(p.X / snap.threshold.X, MidpointRounding.ToEven) * snap.threshold.X;
            if (snap.threshold.Y != 0f) p.Y = MathF.Round(p.Y / snap.threshold.Y, MidpointRounding.ToEven) * snap.threshold.Y;
        }
        if (bound.activated)
        {
            p.X = Math.Clamp(p.X, bound.min.X, Math.Max(bound.min.X, bound.max.X));
            p.Y = Math.Clamp(p.Y, bound.min.Y, Math.Max(bound.min.Y, bound.max.Y));
        }
        return p;
    }

    /// <summary>The pointer in the parent's rectangle, seen through the camera it entered with (else the press camera).</summary>
    private Vector2 PointerPoint(PointerEventData eventData)
    {
        var parent = parentRectTransform;
        if (parent == null) return eventData.Position;
        var camera = eventData.EnterEventCamera ?? eventData.PressEventCamera;
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, eventData.Position, camera, out var local) ? local : eventData.Position;
    }

    protected override void OnDestroy()
    {
        var s = SceneObject.World.Services.Get<Shared>();
        if (ReferenceEquals(s.current, this)) { s.current = null; s.cancelDrag = false; }
    }
}
