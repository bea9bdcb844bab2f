/*
 * Keeps a string that every change passes through SetText, which filters it, updates the display
 * and raises OnValueChanged only when the result differs. Focus belongs to the EventSystem:
 * activating or deactivating only changes its selection, and the OnSelect and OnDeselect calls
 * that come back set and clear the local flag. Update edits the text only while that flag is set,
 * and OnDeselect raises OnEndEdit.
 */
namespace Kolvex.Engine;

/// <summary>
/// A one-line text entry. A click gives it focus; while focused, the characters typed each frame are
/// appended (filtered by <see cref="ContentType"/>, up to <see cref="CharacterLimit"/>), backspace
/// removes the last one, and return, escape or a press elsewhere ends the edit.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string text = "";
    private bool focused;

    public PersistentEvent<string> OnValueChanged { get; set; } = new();
    /// <summary>Raised with the text when an edit ends.</summary>
    public PersistentEvent<string> OnEndEdit { get; set; } = new();

    /// <summary>Shows the text.</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown instead while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }
    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public ContentType ContentType { get; set; } = ContentType.Standard;
    public bool ReadOnly { get; set; }

    public bool IsFocused => focused;

    public string Text { get => text; set => SetText(value, true); }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        var filtered = Filter(value);
        bool changed = filtered != text;
        text = filtered;
        ShowText();
        // Runs after the text is stored and shown, so a listener reads the new value, and one that
        // sets the same text again raises nothing.
        if (changed && notify) OnValueChanged.Invoke(text);
    }

    /// <summary>
    /// Tests each character against those already kept, so rejected ones don't count towards the
    /// limit: "1a2b3" as IntegerNumber with a limit of 3 gives "123".
    /// </summary>
    private string Filter(string value)
    {
        var sb = new System.Text.StringBuilder(value.Length);
        foreach (var c in value)
        {
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            if (Accepts(sb, c)) sb.Append(c);
        }
        return sb.ToString();
    }

    private bool Accepts(System.Text.StringBuilder current, char c)
    {
        if (char.IsControl(c)) return false;
        switch (ContentType)
        {
            case ContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && current.Length == 0);
            case ContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return true;
                if (c == '-') return current.Length == 0;
                if (c == '.')
                {
                    // Only the first point is kept, so "1.2.3" becomes "1.23".
                    for (int i = 0; i < current.Length; i++) if (current[i] == '.') return false;
                    return true;
                }
                return false;
            default:
                return true;
        }
    }

    private void ShowText()
    {
        if (TextComponent != null) TextComponent.Value = text;
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Clears the selection only if this object still holds it, so another object's focus is
        // left alone.
        if (focused && SceneObject.World.TryGetSystem<EventSystem>(out var es) && ReferenceEquals(es.Selected, SceneObject)) es.SetSelected(null);
        focused = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        ActivateInputField();
    }

    /// <summary>Takes keyboard focus.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || ReadOnly) return;
        EventSystem.Current.SetSelected(SceneObject);
    }

    /// <summary>Gives the focus up (ending the edit).</summary>
    public void DeactivateInputField()
    {
        // Does nothing when unfocused, since clearing the selection then could take focus from
        // another object.
        if (focused) EventSystem.Current.SetSelected(null);
    }

    public override void OnSelect(PointerEventData eventData)
    {
        base.OnSelect(eventData);
        // The object can therefore be the EventSystem's selection while the field itself is not
        // editing.
        if (ReadOnly || !IsInteractable()) return;
        focused = true;
    }

    public override void OnDeselect(PointerEventData eventData)
    {
        base.OnDeselect(eventData);
        if (!focused) return;
        // Cleared before the event, so a listener that calls DeactivateInputField does not end the
        // edit twice.
        focused = false;
        OnEndEdit.Invoke(text);
    }

    protected override void Update()
    {
        base.Update();
        if (!focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var typed = Input.InputString;
        if (typed.Length > 0)
        {
            // Applies the frame's characters in order on a copy: "ab", backspace, "c" appends
            // "ac". Anything after a line break is dropped.
            var sb = new System.Text.StringBuilder(text);
            bool end = false;
            foreach (var c in typed)
            {
                if (c == '\b') { if (sb.Length > 0) sb.Length--; }
                else if (c is '\n' or '\r') { end = true; break; }
                else if ((CharacterLimit <= 0 || sb.Length < CharacterLimit) && Accepts(sb, c)) sb.Append(c);
            }
            // Stored before the edit ends, so OnEndEdit receives what was typed ahead of return.
            SetText(sb.ToString(), true);
            if (end) { DeactivateInputField(); return; }
        }
        // Escape keeps the typed text; nothing is rolled back.
        if (Input.GetKeyDown(Key.Escape)) DeactivateInputField();
    }
}
