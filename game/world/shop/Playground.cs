using Kolvex.Engine;

/// <summary>
/// The holder of one world's shop: creates the shop of a saved shop record under its environment
/// transform, replacing the previous one, and publishes the shop being played and its waiters. Each world has
/// its own (kept in the world's services), so two worlds in one process never share a shop.
/// </summary>
public sealed class Playground : Behaviour
{
    public Transform? environmentTransform;

    /// <summary>The shop being played in one world.</summary>
    private sealed class Run
    {
        public Shop? currentShop;
        public readonly List<Waiter> waiters = new();
    }

    private static Run Current => World.Current.Services.Get<Run>();

    /// <summary>The shop being played; a destroyed shop reads as none.</summary>
    public static Shop? CurrentShop
    {
        get => Current.currentShop;
        set
        {
            Current.currentShop = value;
            // Goods are made from the good templates of whichever shop is current.
            Zem.Factory.Goods.Templates = GoodTemplate;
        }
    }

    /// <summary>Every live waiter of this world, in order of creation (a destroyed one leaves the list).</summary>
    public static List<Waiter> Waiters => Current.waiters;

    /// <summary>The scene's playground: the known one, else the first found, else a new object "Playground".</summary>
    public static Playground Instance => SceneSingleton.FindOrCreate<Playground>();

    protected override void Awake()
    {
        // The first one awake stays the scene's.
        SceneSingleton.AdoptIfFirst(this);
    }

    protected override void OnDestroy() => SceneSingleton.Forget(this);

    /// <summary>
    /// Replaces the current shop by the shop of saved record <paramref name="storeId"/>. An unknown or locked
    /// record, or one whose product has no shop template that loads, changes nothing (the last is reported) and
    /// gives false. The new shop becomes current on its first frame.
    /// </summary>
    public bool LoadShop(int storeId, bool isNewLevel)
    {
        var shops = Zem.Profile.Shops;
        if (shops == null || storeId < 0 || storeId >= shops.Count || !shops[storeId].isUnlocked) return false;

        // Look before leaving: a shop that cannot be built must not cost the player the one being played.
        int product = shops[storeId].productId;
        if (!Zem.Factory.Shops.Exists<Shop>(product))
        {
            Log.Error($"No shop template for product {ProductName(product)} (shop {storeId}); staying in the current shop");
            return false;
        }

        var old = CurrentShop;
        if (old.IsLive())
        {
            old.SaveShop();
            Destroy(old.SceneObject);
            Zem.PlayInfo.ResetStats();
        }

        var shop = Zem.Factory.Shops.Create<Shop>(environmentTransform ?? Transform, product);
        if (shop == null)
        {
            Log.Error($"No shop template for product {ProductName(product)} (shop {storeId})");
            return false;
        }
        shop.Setup(storeId, isNewLevel);
        // Goods for the first minutes are made now, while the shop loads.
        GoodPool.Of(shop).prewarmOnStart = true;
        PutAvatarAtStartPoint();
        return true;
    }

    private static string ProductName(int product)
        => Enum.IsDefined(typeof(Shop.ShopProduct), product) ? $"{(Shop.ShopProduct)product} ({product})" : product.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void PutAvatarAtStartPoint()
    {
        if (Zem.PlayInfo.player.playerController is PlayerController avatar && avatar) avatar.GoToStartPoint();
    }

    private static Component? GoodTemplate(int type)
    {
        var shop = CurrentShop;
        if (!shop.IsLive()) return null;
        return type switch
        {
            (int)Good.GoodType.Money => shop.money,
            (int)Good.GoodType.Packed => shop.packedProduct,
            (int)Good.GoodType.UnPacked => shop.unPackedProduct,
            _ => null,
        };
    }
}
