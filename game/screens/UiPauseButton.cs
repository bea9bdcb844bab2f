using Kolvex;
using Kolvex.Engine;

/// <summary>The pause button of a level's HUD; like the settings button it opens the settings.</summary>
public class UiPauseButton : Behaviour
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
