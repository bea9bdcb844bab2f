using System.Runtime.CompilerServices;
using Game.Tests.Screens;
using Kolvex;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Game.Tests.EndToEnd;

/// <summary>A shop left behind is gone: after many switches nothing of the old shops stays reachable.</summary>
public class ShopMemoryTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("shopmemory");

    public void Dispose() => GameRun.Finish(dataDir);

    [Fact]
    public void Switching_shops_many_times_lets_every_shop_left_behind_be_collected()
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        AdvertisingSdk.Mode = AdResolution.Failed;
        var left = SwitchMany(host, 8);
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        int alive = left.Count(w => w.IsAlive);
        Assert.True(alive == 0, $"{alive} of {left.Count} shops left behind are still reachable");
        host.World.Quit();
    }

    // In a frame of its own, so no temporary of the test's frame keeps a shop reachable when it collects.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> SwitchMany(HeadlessHost host, int switches)
    {
        GameRun.WaitForShop(host);
        Zem.Profile.Shops![1].isUnlocked = true;
        Zem.Profile.Shops[1].productId = (int)Shop.ShopProduct.Coffee;
        var left = new List<WeakReference>();
        for (int i = 0; i < switches; i++)
        {
            left.Add(new WeakReference(Playground.CurrentShop!.SceneObject));
            int next = i % 2 == 0 ? 1 : 0;
            Assert.True(Playground.Instance.LoadShop(next, false));
            Assert.True(host.StepUntil(() => Playground.CurrentShop.IsLive() && Playground.CurrentShop!.ShopId == next, 10), "the shop did not switch");
            host.Step(3);
        }
        // The last shop left behind is destroyed once the switch's cover has gone.
        host.StepSeconds(3);
        // Every waiter listed is one of the shop now played.
        Assert.All(Playground.Waiters, w => Assert.True(w.IsLive() && w.Transform.IsChildOf(Playground.CurrentShop!.Transform)));
        return left;
    }
}
