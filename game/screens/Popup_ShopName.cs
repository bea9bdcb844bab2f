using Kolvex;
using Kolvex.Engine;

/// <summary>
/// Lets the player name the shop: a text field (shaped right to left while Persian is typed), OK and Cancel.
/// OK keeps the name by the shop's name rules (offensive words masked, long names cut); a name of nothing but
/// spaces is refused with a word of why, and the popup stays open. The name is saved at once.
/// </summary>
public class Popup_ShopName : GameState
{
    public InputField? input;
    public Button? okButton;
    public Button? cancelButton;
    /// <summary>Says why a name was refused; empty otherwise.</summary>
    public LocalTextUi? message;

    /// <summary>The shop being named; the shop being played when not set up.</summary>
    public int shopId = -1;

    private bool closed;

    public Popup_ShopName Setup(int shopId)
    {
        this.shopId = shopId;
        return this;
    }

    protected override void Start()
    {
        if (shopId < 0 && Playground.CurrentShop is { } shop && shop.IsLive()) shopId = shop.ShopId;
        UiShowHide.ShowAll(Transform);
        if (input.IsLive())
        {
            input.Text = Zem.Profile.ShopNameOf(shopId);
            input.ActivateInputField();
            input.OnEndEdit.AddListener(OnEndEdit);
        }
        okButton?.OnClick.AddListener(Confirm);
        cancelButton?.OnClick.AddListener(Cancel);
        ShowMessage("");
    }

    // Return in the field confirms, as OK does.
    private void OnEndEdit(string _)
    {
        if (Input.GetKeyDown(Key.Return) || Input.GetKeyDown(Key.KeypadEnter)) Confirm();
    }

    /// <summary>Keeps the typed name when the rules allow it and closes; refuses an empty one.</summary>
    public void Confirm()
    {
        if (closed) return;
        if (!ShopName.TryClean(input.IsLive() ? input.Text : "", out var name))
        {
            ShowMessage("shopname.empty");
            // Straight back to typing.
            if (input.IsLive()) input.ActivateInputField();
            return;
        }
        if (!Zem.Profile.SetShopName(shopId, name))
        {
            // No such shop (it went away under the popup): nothing to name.
            Log.Warning($"Shop {shopId} has no record; its name was not kept");
            Close();
            return;
        }
        Infrastructure.Profile.Save();
        ShopEvents.Of(SceneObject.World).RaiseShopNameChanged();
        Close();
    }

    public void Cancel() => Close();

    public override void Back() => Close();

    private void Close()
    {
        if (closed) return;
        closed = true;
        base.Back();
    }

    private void ShowMessage(string key)
    {
        if (!message.IsLive()) return;
        message.stringKey = key;
        message.SetText(key.Length == 0 ? "" : LocalKit.Get(key));
    }
}
