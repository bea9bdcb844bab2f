using System.Numerics;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Game.Tests.World.Goods;

/// <summary>
/// A bare shop floor on the manual clock, one frame per physics step: a current shop (inactive, so it does not
/// restore itself) that makes goods from the shipped goods templates, a fresh profile, and records of the
/// coins earned and the analytics events sent.
/// </summary>
public sealed class GoodsScene : IDisposable
{
    public HeadlessHost Host { get; }
    public Shop Shop { get; }
    public List<(string Item, string Currency, int Value)> Earned { get; } = new();
    public List<string> Events { get; } = new();
    private readonly string dataDir;
    private readonly Action<string, string, int>? previousEarn;

    public GoodsScene()
    {
        Log.ConsoleOutput = false;
        dataDir = Path.Combine(Path.GetTempPath(), "kolvex-goods-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(dataDir) { FrameTime = 0.02 };
        Zem.Profile.Initialize();
        Zem.PlayInfo.ResetStats();
        Rng.Seed(7);
        var shopObject = new SceneObject("Shop");
        shopObject.SetActive(false);
        Shop = shopObject.AddComponent<Shop>();
        Shop.unPackedProduct = Resources.Load<Good>("Goods/Cup");
        Shop.packedProduct = Resources.Load<Good>("Goods/PaperBag");
        Shop.money = Resources.Load<Good>("Goods/Money");
        Playground.CurrentShop = Shop;
        previousEarn = Infrastructure.ProfileAnalytics.Earn;
        Infrastructure.ProfileAnalytics.Earn = (item, currency, value) => Earned.Add((item, currency, value));
        AnalyticsSdk.EventWritten += OnEvent;
    }

    private void OnEvent(string line) => Events.Add(line);

    public void Dispose()
    {
        AnalyticsSdk.EventWritten -= OnEvent;
        Infrastructure.ProfileAnalytics.Earn = previousEarn;
        Playground.CurrentShop = null;
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    public static float StoreDuration => Zem.Config.Gameplay.animations.ResourceStoreDuration;

    public Good NewGood(Good.GoodType type, Transform? parent = null)
        => Good.Create(parent ?? new SceneObject("Holder").Transform, type) ?? throw new InvalidOperationException("no template for " + type);

    /// <summary>A tray with its trigger zone at <paramref name="at"/>.</summary>
    public MachineStorage Tray(Vector3 at, MachineStorage.StorageType kind, Good.GoodType accepts, int capacity = 100, float interval = 0.1f)
    {
        var o = new SceneObject("Tray");
        o.Transform.Position = at;
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 1, 2) });
        var tray = o.AddComponent<MachineStorage>();
        tray.type = kind;
        tray.acceptableResourceType = accepts;
        tray.capacity = capacity;
        tray.timeGapForEachGoodDeliver = interval;
        tray.storageSpaceDimention = new IntPair(2, 3);
        return tray;
    }

    /// <summary>The avatar: tagged body with a capsule and the player's stack on a child.</summary>
    public PlayerController Avatar(Vector3 at)
    {
        var o = new SceneObject("Player") { Tag = "Player" };
        o.Transform.Position = at;
        var body = (Rigidbody)o.AddComponent(new Rigidbody { IsKinematic = true });
        o.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        var stack = new SceneObject("Stack", o.Transform).AddComponent<BackPack>();
        var avatar = o.AddComponent<PlayerController>();
        avatar.rigidBody = body;
        avatar.backPack = stack;
        return avatar;
    }

    /// <summary>Steps until the goods' flights are over.</summary>
    public void Settle() => Host.StepSeconds(2);
}
