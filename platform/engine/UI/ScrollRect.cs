/*
 * Turns drag and wheel input into changes of the content's anchored position, and lets it coast or
 * spring back afterwards. UpdateBounds measures content and view in the view's local space,
 * CalculateOffset tells how far a planned move must be corrected, and SetContentPosition writes
 * the result. The drag handlers place the content directly; LateUpdate measures velocity during a
 * drag, applies it once the drag has ended, and raises OnValueChanged. The bounds are cached, so
 * UpdateBounds has to run before CalculateOffset whenever content or view may have moved.
 */
using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// A scroll view: dragging or the wheel moves <see cref="Content"/> inside <see cref="Viewport"/>
/// (put a <see cref="Mask"/> on the viewport to clip it). Normalized position 0 is the left / bottom
/// end, 1 the right / top end. Moves use unscaled time, so menus scroll while the game is paused.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// pointerStart is in the view's local units and contentStart is an anchored position;
    /// OnBeginDrag captures both. prevPosition is the anchored position at the end of the last
    /// LateUpdate, and velocity is in units per second.
    /// </summary>
    private Vector2 pointerStart, contentStart, prevPosition, velocity;
    private Rect viewBounds, contentBounds;
    private bool dragging, hasPrev;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area; this object's rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds an elastic pull takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>UI units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 30f;
    public PersistentEvent<Vector2> OnValueChanged { get; set; } = new();

    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    private RectTransform ViewRect => Viewport ?? UiObjects.EnsureRect(SceneObject);

    protected override void Awake() => UiObjects.EnsureRect(SceneObject);

    public void StopMovement() => velocity = Vector2.Zero;

    // ---- bounds -------------------------------------------------------------------------------

    private void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        if (Content == null) { contentBounds = viewBounds; return; }
        Span<Vector3> w = stackalloc Vector3[4];
        // Going through world corners takes in any scale or rotation between content and view; the
        // min/max box then encloses all four corners.
        Content.GetWorldCorners(w);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var l = view.InverseTransformPoint(w[i]);
            var p = new Vector2(l.X, l.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // Content smaller than the view behaves as if it filled it, placed by its pivot.
        var size = max - min;
        var excess = viewBounds.Size - size;
        var pivot = Content.Pivot;
        if (excess.X > 0) { min.X -= excess.X * pivot.X; max.X += excess.X * (1 - pivot.X); }
        // With a view 100 high, content 60 high and pivot Y 1, the excess is 40: max stays and min
        // drops by 40, so short content hangs from the top.
        if (excess.Y > 0) { min.Y -= excess.Y * pivot.Y; max.Y += excess.Y * (1 - pivot.Y); }
        contentBounds = Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// Returns the correction to add to a move of delta so that no gap opens at a view edge. With
    /// the view at 0 to 100 and content at -50 to 150, a delta of 70 puts the left edge at 20, so
    /// the offset is -20. A disabled axis gives 0.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        if (Horizontal)
        {
            if (min.X > viewBounds.X) offset.X = viewBounds.X - min.X;
            else if (max.X < viewBounds.XMax) offset.X = viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < viewBounds.YMax) offset.Y = viewBounds.YMax - max.Y;
            else if (min.Y > viewBounds.Y) offset.Y = viewBounds.Y - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Damps a pull past the edge so that it nears viewSize but does not reach it: a pull of 100 in
    /// a view of 100 shows about 35.5. The sign is kept, and an empty view gives 0 instead of a
    /// division by zero.
    /// </summary>
    private static float RubberDelta(float overStretch, float viewSize)
        => viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    private void SetContentPosition(Vector2 p)
    {
        if (Content == null) return;
        var cur = Content.AnchoredPosition;
        // A locked axis keeps its current coordinate, whatever the caller computed.
        if (!Horizontal) p.X = cur.X;
        if (!Vertical) p.Y = cur.Y;
        if (p != cur) { Content.AnchoredPosition = p; UpdateBounds(); }
    }

    // ---- pointer ------------------------------------------------------------------------------

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || Content == null || !IsActiveAndEnabled) return;
        UpdateBounds();
        // Measured from the press, so the content stays under the finger despite the drag threshold.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.PressPosition, eventData.PressEventCamera, out pointerStart)) return;
        contentStart = Content.AnchoredPosition;
        // OnDrag ignores events until this is set, so a press that could not be mapped onto the
        // view starts no drag.
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content == null || eventData.Button != PointerButton.Left) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local)) return;
        UpdateBounds();
        // Computed from the start of the drag rather than added up per event, so travel lost at an
        // edge does not shift the content relative to the pointer later.
        var pos = contentStart + (local - pointerStart);
        // The bounds describe the content where it is now, so the planned position is passed as a
        // difference from the current one.
        var offset = CalculateOffset(pos - Content.AnchoredPosition);
        pos += offset;
        if (MovementType == MovementType.Elastic)
        {
            // The offset has already pulled pos back to the edge; subtracting the damped part lets
            // it go past again. An offset of -100 in a view 100 wide leaves the content about 35.5
            // beyond the edge.
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // Velocity is left as it is, so LateUpdate can go on coasting from the drag's speed.
        dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        delta.Y = -delta.Y; // wheel away from the user shows what is above
        // A view that scrolls one way takes the larger wheel axis, so an ordinary vertical wheel
        // also moves a horizontal list.
        if (Vertical && !Horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (Horizontal && !Vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        var pos = Content.AnchoredPosition + delta * ScrollSensitivity;
        // This applies to Elastic too, so the wheel stops at the ends instead of stretching past
        // them.
        if (MovementType != MovementType.Unrestricted) pos += CalculateOffset(pos - Content.AnchoredPosition);
        SetContentPosition(pos);
    }

    // ---- motion -------------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        if (Content == null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0)
        {
            var pos = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    // A nonzero o means the content is past an edge, and p + o is the resting
                    // place at that edge. SmoothDamp updates v by reference, which carries the
                    // spring's speed into the next frame.
                    p = Mathf.SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 is about 135 after one second however many frames
                    // that took.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { pos.X = p; velocity.X = v; } else { pos.Y = p; velocity.Y = v; }
            }
            // Coasting may have crossed an edge in this step, so the new position is corrected
            // before it is written.
            if (MovementType == MovementType.Clamped) pos += CalculateOffset(pos - Content.AnchoredPosition);
            SetContentPosition(pos);
        }
        if (dragging && Inertia && dt > 0)
        {
            var fresh = (Content.AnchoredPosition - prevPosition) / dt;
            // Blending evens out jumps between frames. At 60 frames per second the new sample
            // weighs about 0.17; from 0.1 seconds upwards it replaces the old speed entirely.
            velocity = Vector2.Lerp(velocity, fresh, MathF.Min(1, dt * 10));
        }
        var now = Content.AnchoredPosition;
        // Comparing with the last frame reports drags, wheel moves, coasting and positions set
        // from elsewhere alike, at most once per LateUpdate. The first run only records a
        // position.
        if (hasPrev && now != prevPosition) OnValueChanged.Invoke(NormalizedPosition);
        prevPosition = now;
        hasPrev = true;
    }

    // ---- normalized position -------------------------------------------------------------------

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float cMin = axis == 0 ? contentBounds.X : contentBounds.Y, vMin = axis == 0 ? viewBounds.X : viewBounds.Y;
        float hidden = (axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height);
        // With nothing hidden there is no range to divide by, so an end value is returned.
        if (hidden <= 0.001f) return vMin > cMin + 0.001f ? 1 : 0;
        // For content 300 high in a view of 100, 200 is hidden; if the content's bottom lies 50
        // below the view's, the result is 0.25.
        return (vMin - cMin) / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content == null) return;
        UpdateBounds();
        float cMin = axis == 0 ? contentBounds.X : contentBounds.Y, vMin = axis == 0 ? viewBounds.X : viewBounds.Y;
        float hidden = (axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height);
        // Inverse of GetNormalized: the content's low edge belongs value * hidden below the
        // view's. The value is not clamped.
        float delta = vMin - value * hidden - cMin;
        var pos = Content.AnchoredPosition;
        if (axis == 0) pos.X += delta; else pos.Y += delta;
        if (MathF.Abs(delta) > 0.001f)
        {
            // Written without SetContentPosition, so code can also move an axis that the
            // Horizontal or Vertical flag locks for users.
            Content.AnchoredPosition = pos;
            UpdateBounds();
        }
    }
}
