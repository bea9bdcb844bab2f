using Kolvex;
using Kolvex.Engine;

/// <summary>The last chance before a level is lost: watch an advert to keep going, or let it go.</summary>
public class Popup_Prelose : GameState
{
    public UiJuicyButton? adButton;
    public Button? nothankButton;
    public Action<bool>? callbackFunc;

    public Popup_Prelose Setup(Action<bool>? callback)
    {
        callbackFunc = callback;
        return this;
    }

    protected override void Start()
    {
        adButton?.OnClick.AddListener(() => adButton.SetInteractable(false));
        nothankButton?.OnClick.AddListener(Back);
        UiShowHide.ShowAll(Transform);
    }

    public override void Back() => Close(false);

    /// <summary>Closes and tells the level whether play goes on (<paramref name="keepmove"/>).</summary>
    public void Close(bool keepmove)
    {
        var callback = callbackFunc;
        callbackFunc = null;
        GameManager.Back(this);
        callback?.Invoke(keepmove);
    }
}
