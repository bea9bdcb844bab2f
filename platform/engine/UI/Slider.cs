/*
 * Keeps a number within a range and mirrors it in the anchors of a fill and a handle. Changes to
 * the value, range or rounding go through Set, which clamps, stores, updates the visuals and then
 * raises OnValueChanged if the number changed. Pointer input goes the other way: SetFromPointer
 * turns a screen point into a fraction of the track and assigns NormalizedValue, which ends in
 * Set. grabOffset is decided on press and reused by the drags that follow.
 */
using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle (anchored
/// over the filled part) and a handle (anchored at the value). Pressing or dragging sets the value from the
/// pointer's place along the handle's (or fill's) parent; grabbing the handle keeps where it was grabbed.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float minValue, maxValue = 1f, value;
    private bool wholeNumbers;
    private SliderDirection direction;
    private RectTransform? fillRect, handleRect;
    private Vector2 grabOffset;

    public PersistentEvent<float> OnValueChanged { get; set; } = new();

    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }
    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    public float Value { get => value; set => Set(value, true); }

    public float NormalizedValue
    {
        // Equal ends leave no range to measure against, so the fraction is 0.
        get => Mathf.Approximately(minValue, maxValue) ? 0 : Mathf.InverseLerp(minValue, maxValue, value);
        // Here value is the incoming fraction and hides the field: 0.25 on a range of 0 to 8
        // assigns 2.
        set => Value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int AxisIndex => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private float Clamp(float v)
    {
        // Sorted because the ends may be inverted, for instance while they are set one by one, and
        // Math.Clamp throws when the minimum exceeds the maximum. MinValue 5 with MaxValue 1
        // allows 1 to 5.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        // NaN would pass through the clamp and, being unequal to itself, count as a change on each
        // call.
        if (float.IsNaN(v)) return;
        v = Clamp(v);
        bool changed = v != value;
        value = v;
        // Runs even when the value is unchanged, because a new range moves the fraction; it comes
        // before the event so listeners find the anchors up to date.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(value, false);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int a = AxisIndex;
        if (fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At 0.3 the fill spans 0 to 0.3 of its parent, or 0.7 to 1 when reversed.
            if (Reversed) min = With(min, a, 1 - n); else max = With(max, a, n);
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect != null)
        {
            float at = Reversed ? 1 - n : n;
            // Equal anchors along the axis pin the handle to one point, while across it the
            // handle's anchors span the whole parent.
            handleRect.AnchorMin = With(Vector2.Zero, a, at);
            handleRect.AnchorMax = With(Vector2.One, a, at);
        }
    }

    private static Vector2 With(Vector2 v, int axis, float x) => axis == 0 ? new Vector2(x, v.Y) : new Vector2(v.X, x);
    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>
    /// Anchors are fractions of the parent, so the parent is the track that pointer positions are
    /// measured on.
    /// </summary>
    private RectTransform? ClickRect => handleRect?.Parent as RectTransform ?? fillRect?.Parent as RectTransform ?? Transform as RectTransform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        grabOffset = Vector2.Zero;
        var cam = eventData.PressEventCamera;
        if (handleRect != null && RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.Position, cam)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.Position, cam, out var inHandle))
            grabOffset = inHandle - handleRect.Rect.Center;
        else
            SetFromPointer(eventData.Position, cam);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        SetFromPointer(eventData.Position, eventData.PressEventCamera);
    }

    private void SetFromPointer(Vector2 screen, IUiCamera? cam)
    {
        var area = ClickRect;
        if (area == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screen, cam, out var local)) return;
        var r = area.Rect;
        int a = AxisIndex;
        float size = Get(r.Size, a);
        if (size <= 0) return;
        // On a track from -100 to 100, a pointer at -50 with no grab offset gives 0.25, or 0.75
        // once reversed. Clamping holds the end value when the pointer leaves the track.
        float n = Mathf.Clamp01((Get(local - grabOffset, a) - Get(r.Min, a)) / size);
        NormalizedValue = Reversed ? 1 - n : n;
    }
}
