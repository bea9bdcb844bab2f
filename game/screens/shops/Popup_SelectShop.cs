using Kolvex;

/// <summary>Every shop with its button: enter an open one, buy the next, see the ones after it locked.</summary>
public class Popup_SelectShop : GameState
{
    public List<SelectShopButton> shopButtons = new();

    protected override void Awake()
    {
        base.Awake();
        foreach (var button in shopButtons) button?.SetParentPopup(this);
    }

    protected override void Start() => UiShowHide.ShowAll(Transform);

    public void ResetAllButtons()
    {
        foreach (var button in shopButtons) button?.ResetButton();
    }
}
