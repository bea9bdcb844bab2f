using System.Collections;
using Kolvex;
using Kolvex.Engine;

/// <summary>Covers a shop switch: half-way through it empties the avatar's stack and loads the shop, then closes.</summary>
public class Popup_LoadShop : GameState
{
    public float loadDuration = 2f;
    public int shopIdToOpen;
    public bool isNewShop;

    public Popup_LoadShop Setup(int shopId, bool isNew)
    {
        shopIdToOpen = shopId;
        isNewShop = isNew;
        return this;
    }

    protected override void Start()
    {
        UiShowHide.ShowAll(Transform);
        StartRoutine(ILoadShop());
    }

    private IEnumerator ILoadShop()
    {
        yield return new WaitForSecondsRealtime(loadDuration * 0.5f);
        var player = Zem.PlayInfo.player.playerController;
        if (player.IsLive())
        {
            player.BackPack?.ClearStorage();
            player.SetCarryingAnimator(false);
        }
        Playground.Instance.LoadShop(shopIdToOpen, isNewShop);
        yield return new WaitForSecondsRealtime(loadDuration * 0.5f);
        if (GameManager.CurrentState is State_Playing playing)
        {
            playing.ResetAddWaiterButton();
            playing.ResetNewShopOffer();
            playing.ResetRushButton();
        }
        GameManager.ClosePopup(this);
    }

    // The switch must finish once begun: the back key does not close the cover half-way.
    public override void Back() { }
}
