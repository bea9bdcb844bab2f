using Kolvex.Engine;

/// <summary>
/// Copies the shop's levelled objects and staff to and from its saved record. Entry i of the shop's
/// levelled objects is entry i of the record, so that order never changes between versions.
/// </summary>
public sealed class ShopRecordSync
{
    private readonly Shop shop;

    public ShopRecordSync(Shop shop) => this.shop = shop;

    /// <summary>The saved record of the shop, or none when the profile holds no such record.</summary>
    public Zem.StoreProfileModel? Record
    {
        get
        {
            var shops = Zem.Profile.Shops;
            int id = shop.shopId;
            return shops != null && id >= 0 && id < shops.Count ? shops[id] : null;
        }
    }

    /// <summary>Restores the levelled objects and the staff from the saved record.</summary>
    public void Load()
    {
        var record = Record;
        if (record == null)
        {
            Log.Error($"Shop '{shop.SceneObject.Name}' has no saved record {shop.shopId}; it starts as the template sets it");
            return;
        }
        var upgradables = shop.upgradables;
        for (int i = 0; i < upgradables.Count; i++)
        {
            var u = upgradables[i];
            if (!u.IsLive()) continue;
            var saved = i < record.shopUpgradable.Count ? record.shopUpgradable[i] : null;
            // An object the template marks unlocked stays unlocked after every load.
            u.ResetMachine(saved?.level ?? 0, (saved?.isUnlocked ?? false) || u.IsUnlocked);
            if (saved == null) continue;
            u.RestorePaidCoins(saved.paidCoins);
            var tray = u.MoneyTray;
            if (tray.IsLive()) shop.LayMoney(tray, saved.trayMoney);
        }
        shop.waitersCount = record.waiters.normalCount + record.waiters.offeredCount;
        shop.waitersCapacity = record.waiters.capacity;
        shop.waitersSpeed = record.waiters.speed;
    }

    /// <summary>
    /// Copies what changes between saves without a level-up — coins paid towards a level, money lying on trays —
    /// into the record; the profile's auto-save and its save on quit write it. Allocates nothing once every
    /// object has its entry.
    /// </summary>
    public void WriteProgress() => WriteProgress(Record);

    private void WriteProgress(Zem.StoreProfileModel? record)
    {
        if (record == null) return;
        var upgradables = shop.upgradables;
        for (int i = 0; i < upgradables.Count; i++)
        {
            var u = upgradables[i];
            if (!u.IsLive()) continue;
            if (record.shopUpgradable.Count <= i)
            {
                // A record written before this object existed: its level and flag come with the next shop save.
                if (u.PaidCoins == 0 && !HasMoney(u)) continue;
                while (record.shopUpgradable.Count <= i) record.shopUpgradable.Add(new Zem.UpgradablesProfileModel());
                record.shopUpgradable[i].level = u.Level;
                record.shopUpgradable[i].isUnlocked = u.IsUnlocked;
            }
            var entry = record.shopUpgradable[i];
            entry.paidCoins = u.PaidCoins;
            var tray = u.MoneyTray;
            entry.trayMoney = tray.IsLive() ? tray.currentStoredGoodsCount : 0;
        }
        var start = shop.initialMoneyStorage;
        if (record.didGetInitialMoney && start.IsLive()) record.initialMoneyLeft = start.currentStoredGoodsCount;
    }

    private static bool HasMoney(Upgradable u)
    {
        var tray = u.MoneyTray;
        return tray.IsLive() && !tray.IsEmpty;
    }

    /// <summary>
    /// Writes levels, unlock flags and staff into the saved record and saves the profile: at once, or
    /// with <paramref name="atFrameEnd"/> once at the end of the frame for every save asked for in it.
    /// </summary>
    public void Save(bool atFrameEnd = false)
    {
        var record = Record;
        if (record == null) return;
        var upgradables = shop.upgradables;
        for (int i = 0; i < upgradables.Count; i++)
        {
            var u = upgradables[i];
            if (!u.IsLive()) continue;
            while (record.shopUpgradable.Count <= i) record.shopUpgradable.Add(new Zem.UpgradablesProfileModel());
            record.shopUpgradable[i].level = u.Level;
            record.shopUpgradable[i].isUnlocked = u.IsUnlocked;
        }
        WriteProgress(record);
        // Waiters hired by advert are counted apart and never stored as hired with coins.
        record.waiters.normalCount = Math.Max(0, shop.waitersCount - record.waiters.offeredCount);
        record.waiters.capacity = shop.waitersCapacity;
        record.waiters.speed = shop.waitersSpeed;
        if (atFrameEnd) Infrastructure.Profile.RequestSave();
        else Infrastructure.Profile.Save();
    }
}
