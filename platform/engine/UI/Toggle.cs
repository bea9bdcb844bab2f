/*
 * Holds an on/off state that clicks, code and a group can change. Nearly all changes go through
 * Set, which updates the state, has the group turn the others off, refreshes the check mark and
 * then raises the event. The toggle is registered with its group only while active and enabled.
 */
namespace Kolvex.Engine;

/// <summary>An on/off widget: a click flips <see cref="IsOn"/>; the check mark <see cref="Graphic"/> shows only while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn = true;
    private ToggleGroup? group;

    public PersistentEvent<bool> OnValueChanged { get; set; } = new();

    /// <summary>The check mark.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            // Leaving the old group first keeps this toggle from being counted in two groups.
            group?.Unregister(this);
            group = value;
            if (group != null && IsActiveAndEnabled)
            {
                group.Register(this);
                if (isOn) group.NotifyOn(this);
            }
        }
    }

    public bool IsOn { get => isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) { ShowGraphic(); return; }
        // The group's last toggle on stays on unless the group lets it go.
        if (!value && group != null && !group.AllowSwitchOff && IsActiveAndEnabled && notify && CountOnInGroup() <= 1) return;
        // Must precede NotifyOn: with A on and B switching on, both registered, the count is then
        // 2, so A's switch-off passes the guard above.
        isOn = value;
        if (value && group != null) group.NotifyOn(this);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    /// <summary>
    /// Needs a non-null group; sees registered toggles only.
    /// </summary>
    private int CountOnInGroup()
    {
        int n = 0;
        var all = group!.Toggles;
        for (int i = 0; i < all.Count; i++) if (all[i].isOn) n++;
        return n;
    }

    private void ShowGraphic()
    {
        if (Graphic != null) Graphic.RendererAlpha = isOn ? 1f : 0f;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Registering first lets this toggle count when NotifyOn switches another off.
        if (group != null) { group.Register(this); if (isOn) group.NotifyOn(this); }
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        // Refuses whatever the count, unlike Set.
        if (isOn && group != null && !group.AllowSwitchOff) return;
        IsOn = !isOn;
    }
}
