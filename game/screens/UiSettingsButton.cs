/*
 * Makes a click open the settings popup, using the assigned button or else one on its own object,
 * and removes itself when neither exists.
 */
using Kolvex;
using Kolvex.Engine;

/// <summary>A HUD button that opens the settings.</summary>
public class UiSettingsButton : Behaviour
{
    public Button? button;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        if (button == null)
        {
            Destroy(this);
            return;
        }
        button.OnClick.AddListener(static () => GameManager.OpenPopup<Popup_Settings>());
    }
}
