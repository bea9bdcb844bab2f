using Kolvex;
using Kolvex.Engine;

/// <summary>A popup of upgrade buttons; every purchase makes all of them look again (prices and covers change together).</summary>
public class UpgradePopupParent : GameState
{
    public List<UpgradeButton> upgradeButtons = new();

    protected override void Awake()
    {
        base.Awake();
        for (int i = 0; i < upgradeButtons.Count; i++)
            if (upgradeButtons[i].IsLive()) upgradeButtons[i].SetParentPopup(this);
    }

    protected override void Start() => UiShowHide.ShowAll(Transform);

    public void ResetAllButtons()
    {
        for (int i = 0; i < upgradeButtons.Count; i++)
            if (upgradeButtons[i].IsLive()) upgradeButtons[i].ResetButton();
    }
}
