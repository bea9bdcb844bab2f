using Kolvex.Engine;

/// <summary>
/// Scrolls a vertical list by keyboard while its screen is on top: Page Up / Page Down a viewport, Home and End to
/// the ends. The arrows and the d-pad move the key focus, which scrolls the list as it goes.
/// </summary>
public class UiScrollKeys : Behaviour
{
    public ScrollRect? scroll;

    protected override void Update()
    {
        if (scroll == null || scroll.Content == null) return;
        // Only the top popup listens, so keys meant for a popup above this list never scroll it.
        var top = Kolvex.GameManager.CurrentPopup;
        if (top != null && !SceneObject.Transform.IsChildOf(top.Transform)) return;
        float move = 0f;
        float page = (scroll.Viewport ?? (RectTransform)scroll.Transform).Rect.Height;
        if (Input.GetKeyDown(Key.PageDown)) move = page;
        else if (Input.GetKeyDown(Key.PageUp)) move = -page;
        else if (Input.GetKeyDown(Key.Home)) { scroll.VerticalNormalizedPosition = 1f; return; }
        else if (Input.GetKeyDown(Key.End)) { scroll.VerticalNormalizedPosition = 0f; return; }
        if (move != 0f) ScrollBy(move);
    }

    /// <summary>Moves the content by <paramref name="units"/> (positive shows what is further down), kept in range.</summary>
    public void ScrollBy(float units)
    {
        if (scroll?.Content == null) return;
        float view = (scroll.Viewport ?? (RectTransform)scroll.Transform).Rect.Height;
        float range = scroll.Content.Rect.Height - view;
        if (range <= 0f) return;
        scroll.StopMovement();
        float now = (1f - scroll.VerticalNormalizedPosition) * range;
        scroll.VerticalNormalizedPosition = 1f - Math.Clamp(now + units, 0f, range) / range;
    }
}
