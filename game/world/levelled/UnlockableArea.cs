using Kolvex.Engine;

/// <summary>
/// A part of the shop bought like any levelled object. It is seen one shop before the one in which it
/// can be bought (with a hint that it comes with the next shop), and takes coins only from
/// shop index <see cref="availableLevel"/> on.
/// </summary>
public sealed class UnlockableArea : Upgradable
{
    public SceneObject? visual;
    public string areaName = "";
    public int availableLevel;
    public SceneObject? nextShopTextObject;

    protected override void Start()
    {
        machineName = areaName;
    }

    /// <summary>Whether the area can be bought in the shop it stands in (else it comes with a later shop).</summary>
    public bool OpensInThisShop => CurrentShopIndex >= availableLevel;

    public override void Unlock()
    {
        if (CurrentShopIndex >= availableLevel) base.Unlock();
    }

    public override void ResetMachine(int targetLevel, bool shouldUnlock)
    {
        base.ResetMachine(targetLevel, shouldUnlock);
        RestoreAndApplyLevel(targetLevel, shouldUnlock);
        if (level == 0 && isUnlocked) onUnlock.Invoke();
        int shopIndex = CurrentShopIndex;
        if (visual.IsLive()) visual.SetActive(shopIndex > availableLevel - 2);
        if (nextShopTextObject.IsLive()) nextShopTextObject.SetActive(shopIndex == availableLevel - 1);
    }

    protected override void OnLevelTaken(bool isByAd)
    {
        if (areaName == "balcony") Zem.AdLogic.Instance.TryInterstitial(Zem.Ad.Places.balconyInterstitial, 2);
        else if (areaName == "yard") Zem.AdLogic.Instance.TryInterstitial(Zem.Ad.Places.yardInterstitial, 2);
        // The area's walls and fences may have moved: customers must path through what is open now.
        var surface = GetComponentInParent<NavSurface>(includeInactive: true);
        if (surface.IsLive()) surface.Bake();
    }

    protected override (string key, string value) UpgradeItem => ("item", "unlockabale_area");

    /// <summary>The index of the shop this area belongs to (the current shop's).</summary>
    private int CurrentShopIndex
    {
        get
        {
            var shop = GetComponentInParent<Shop>(includeInactive: true) ?? Playground.CurrentShop;
            return shop.IsLive() ? shop.ShopId : 0;
        }
    }
}
