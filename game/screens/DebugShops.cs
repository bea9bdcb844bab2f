using Kolvex;
using Kolvex.Engine;

/// <summary>
/// Developer cheat for looking at any shop without playing up to it: opens a shop of a given product, either as a
/// new player first sees it or with every levelled object at its top level. Only reachable through the debug console.
/// </summary>
public static class DebugShops
{
    [Console("debug", "shop", "(product 0-6) (built 0|1) : open a shop of that product, new or fully built")]
    public static void OpenShop(int product, int built)
    {
        var shops = Zem.Profile.Shops;
        if (shops == null || shops.Count == 0 || !Enum.IsDefined(typeof(Shop.ShopProduct), product))
        {
            Kolvex.Console.AddLog($"No shop of product {product}", Color.Red);
            return;
        }
        int storeId = RecordFor(shops, product);
        var template = Zem.Factory.Shops.Template<Shop>(product);
        if (template == null)
        {
            Kolvex.Console.AddLog($"No shop template for product {(Shop.ShopProduct)product}", Color.Red);
            return;
        }

        // The shop on screen writes itself back every frame until it is gone: save it and take it out of play now,
        // so the record below is the last word.
        var current = Playground.CurrentShop;
        if (current.IsLive())
        {
            current.SaveShop();
            current.SceneObject.SetActive(false);
            Playground.CurrentShop = null;
            EngineObject.Destroy(current.SceneObject);
            Zem.PlayInfo.ResetStats();
        }
        var record = shops[storeId];
        record.isUnlocked = true;
        record.productId = product;
        record.didGetInitialMoney = built != 0;
        record.initialMoneyLeft = 0;
        for (int i = 0; i < template.upgradables.Count; i++)
        {
            while (record.shopUpgradable.Count <= i) record.shopUpgradable.Add(new Zem.UpgradablesProfileModel());
            var u = template.upgradables[i];
            var entry = record.shopUpgradable[i];
            entry.isUnlocked = built != 0;
            entry.level = built != 0 && u.IsLive() ? Math.Max(1, u.levels.Count - 1) : 0;
            entry.paidCoins = 0;
            entry.trayMoney = 0;
        }
        if (!Playground.Instance.LoadShop(storeId, built == 0))
            Kolvex.Console.AddLog($"Shop {storeId} did not open", Color.Red);
    }

    // The first shop sells the first product; any other product goes to the record already selling it, else to a
    // record of its own number.
    private static int RecordFor(List<Zem.StoreProfileModel> shops, int product)
    {
        if (product == (int)Shop.ShopProduct.MiniShop) return 0;
        for (int i = 1; i < shops.Count; i++) if (shops[i].isUnlocked && shops[i].productId == product) return i;
        return Math.Clamp(product, 1, shops.Count - 1);
    }
}
