namespace Kolvex.Engine;

/// <summary>
/// Base of the interactive widgets: tracks hover, press and focus and tints its target graphic
/// (drawn colour = graphic colour × state tint × multiplier). Not interactable — by its own flag or
/// through a canvas group — shows the disabled tint and ignores the pointer.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool interactable = true;
    private bool hovered, pressed;
    private Color tintFrom = Color.White, tintTo = Color.White;
    private float fadeElapsed, fadeLength;
    private bool hasTint;

    public bool Interactable { get => interactable; set { interactable = value; RefreshTint(false); } }
    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    /// <summary>The graphic that shows the state; the graphic on this object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public SelectionState CurrentState { get; private set; }

    protected bool IsPressed => pressed;
    protected bool IsHovered => hovered;

    /// <summary>Own flag and every canvas group above allow interaction.</summary>
    public bool IsInteractable() => interactable && OwnerOrNull != null && CanvasGroup.IsInteractable(Transform);

    protected override void Awake()
    {
        UiObjects.EnsureRect(SceneObject);
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => RefreshTint(true);

    protected override void OnDisable()
    {
        hovered = pressed = false;
        if (TargetGraphic != null && Transition == SelectableTransition.ColorTint) TargetGraphic.TintColor = Color.White;
        hasTint = false;
    }

    protected override void Update() => RefreshTint(false);

    private SelectionState ComputeState()
    {
        if (!IsInteractable()) return SelectionState.Disabled;
        if (pressed && hovered) return SelectionState.Pressed;
        if (pressed) return SelectionState.Pressed;
        if (SceneObject.World.TryGetSystem<EventSystem>(out var es) && ReferenceEquals(es.Selected, SceneObject)) return SelectionState.Selected;
        if (hovered) return SelectionState.Highlighted;
        return SelectionState.Normal;
    }

    /// <summary>Recomputes the state and moves the tint towards its colour (at once when <paramref name="instant"/>).</summary>
    protected void RefreshTint(bool instant)
    {
        if (OwnerOrNull == null || destroyed) return;
        var state = ComputeState();
        var colors = Colors;
        var target = colors.For(state) * colors.ColorMultiplier;
        if (state != CurrentState || !hasTint || target != tintTo)
        {
            CurrentState = state;
            tintFrom = TargetGraphic?.TintColor ?? Color.White;
            tintTo = target;
            fadeElapsed = 0;
            fadeLength = instant || !hasTint ? 0 : colors.FadeDuration;
            hasTint = true;
        }
        else fadeElapsed += Time.UnscaledDeltaTime;
        if (TargetGraphic == null || Transition != SelectableTransition.ColorTint) return;
        TargetGraphic.TintColor = fadeLength <= 0 || fadeElapsed >= fadeLength ? tintTo : Color.Lerp(tintFrom, tintTo, fadeElapsed / fadeLength);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        pressed = true;
        RefreshTint(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        RefreshTint(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { hovered = true; RefreshTint(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { hovered = false; RefreshTint(false); }
    public virtual void OnSelect(PointerEventData eventData) => RefreshTint(false);
    public virtual void OnDeselect(PointerEventData eventData) => RefreshTint(false);

    /// <summary>Gives this widget keyboard focus.</summary>
    public void Select()
    {
        if (IsActiveAndEnabled && IsInteractable()) EventSystem.Current.SetSelected(SceneObject);
    }
}
