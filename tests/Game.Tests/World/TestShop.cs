using System.Numerics;
using Kolvex.Engine;

namespace Game.Tests.World;

/// <summary>Small shops built in code: a root with a <see cref="Shop"/> and levelled areas.</summary>
internal static class TestShop
{
    /// <summary>A level table whose entries cost the given prices (the last entry is the top level).</summary>
    public static List<LevelDetail> Levels(params int[] prices)
    {
        var list = new List<LevelDetail>();
        foreach (var p in prices) list.Add(new LevelDetail { requieredCoinForUpgrade = p, capacity = 4, outCapacity = 4 });
        return list;
    }

    public static Shop Build(int shopId, bool isNew, out List<UnlockableArea> areas, params (string name, bool unlocked, int[] prices)[] specs)
    {
        var root = new SceneObject("TestShop");
        var shop = root.AddComponent<Shop>();
        areas = new List<UnlockableArea>();
        foreach (var (name, unlocked, prices) in specs)
        {
            var o = new SceneObject(name, root.Transform);
            var area = o.AddComponent<UnlockableArea>();
            area.areaName = name;
            area.isUnlocked = unlocked;
            area.levels = Levels(prices);
            areas.Add(area);
            shop.upgradables.Add(area);
        }
        shop.Setup(shopId, isNew);
        // The prices given are the test's own: the shop's gentle opening would change them on start.
        var stores = Zem.Config.Gameplay.stores;
        if (shopId >= 0 && shopId < stores.Count) stores[shopId].openingPriceShare = 1f;
        return shop;
    }

    /// <summary>A money good to copy from: an object with a <see cref="Good"/> of type money, off the floor.</summary>
    public static Good MoneyTemplate()
    {
        var o = new SceneObject("MoneyTemplate");
        o.Transform.Position = new Vector3(0, -50, 0);
        var good = o.AddComponent<Good>();
        good.type = Good.GoodType.Money;
        return good;
    }

    public static MachineStorage MoneyTray(Transform parent)
    {
        var o = new SceneObject("StartMoney", parent);
        // The mat the money lies on, as the shops draw it.
        ShapeRenderer.Create("Mat", o.Transform, PrimitiveShape.Cube, Vector3.Zero, new Vector3(3, 0.04f, 3), Color.White, false);
        var tray = o.AddComponent<MachineStorage>();
        tray.type = MachineStorage.StorageType.Output;
        tray.acceptableResourceType = Good.GoodType.Money;
        return tray;
    }

    /// <summary>The first shop from its template, loaded with the given objects built (index, level), after its first frame.</summary>
    public static Shop LoadMiniShop(WorldFixture f, params (int index, int level)[] built) => LoadShop(f, 0, built);

    /// <summary>The shop of <paramref name="product"/> from its template as shop record 0, with the given objects built.</summary>
    public static Shop LoadShop(WorldFixture f, int product, params (int index, int level)[] built)
    {
        var record = Zem.Profile.Shops![0];
        record.productId = product;
        record.didGetInitialMoney = true;
        foreach (var (index, level) in built)
        {
            record.shopUpgradable[index].level = level;
            record.shopUpgradable[index].isUnlocked = true;
        }
        var env = new SceneObject("Environment");
        var playground = new SceneObject("Playground").AddComponent<Playground>();
        playground.environmentTransform = env.Transform;
        playground.LoadShop(0, false);
        f.Host.Step(2);
        return Playground.CurrentShop!;
    }
}
