using System.Diagnostics;
using System.Numerics;
using Kolvex.Engine;

namespace Kolvex.Bench.Game;

/// <summary>
/// The first shop as the program shows it (avatar, camera and HUD of the first scene), reloaded fully built from
/// its saved record with every table occupied: simulation time and bytes allocated per frame. Cases: idle (groups
/// seated and waiting, trays full, no goods made), walking (the avatar circles on the joystick), serving (goods
/// carried to the tables, eaten and paid for, so new goods are made from templates), features (a product shop's
/// take-away fed and its cars coming, its VIP table kept switched on, its piano playing, while the tables are
/// served), staffed (three waiters at their top levels serve, with the agents' local avoidance on and then off).
/// <c>--trace</c> lists the frames that allocate and which phase of the frame did.
/// </summary>
public sealed class ShopBenchmark : IBenchmark
{
    public string Name => "shop";
    public string Description => "a shop fully built, every table occupied: ms and bytes per frame (--frames N, --trace, --product Burger)";

    private static readonly Vector2 FingerHome = new(270, 330);

    public void Run(string[] args)
    {
        int frames = 3600;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        bool trace = args.Contains("--trace");
        var product = BenchArgs.Product(args);

        var built = BuiltShop.Create(product: product);
        if (built == null) return;
        var host = built.Host;
        System.Console.WriteLine($"shop                 {built.Describe()}");

        Measure(host, frames, "idle (seated, trays full)", null, trace);

        // The avatar walks a small circle near the start point through the joystick, as a player drags it.
        int step = 0;
        float walked = 0;
        var avatar = Zem.PlayInfo.player.playerController!.Transform;
        var last = avatar.Position;
        InputFeed.PointerDown(FingerHome);
        host.Step(2);
        Measure(host, frames, "walking (joystick circles)", () =>
        {
            walked += Vector3.Distance(avatar.Position, last);
            last = avatar.Position;
            float a = step++ * 0.05f;
            InputFeed.PointerMove(FingerHome + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 60f);
        }, trace);
        InputFeed.PointerUp(FingerHome);
        host.StepSeconds(1);
        System.Console.WriteLine($"avatar walked        {walked:0.0} m");

        // Serving: a good moves from the fullest machine tray to the emptiest table every 20 frames.
        int frame = 0;
        var machines = built.Machines;
        var tables = built.Tables;
        Measure(host, frames, "serving (goods made)", () =>
        {
            if (++frame % 20 != 0) return;
            CoffeeMachine? from = null;
            foreach (var m in machines) if (!m.OutStorage!.IsEmpty && (from == null || m.OutStorage.currentStoredGoodsCount > from.OutStorage!.currentStoredGoodsCount)) from = m;
            Table? to = null;
            foreach (var t in tables) if (!t.InStorage!.IsFull && (to == null || t.InStorage.currentStoredGoodsCount < to.InStorage!.currentStoredGoodsCount)) to = t;
            if (from == null || to == null) return;
            to.InStorage!.StoreGood(from.OutStorage!.ProvideGood(), Zem.Config.Gameplay.animations.ResourceStoreDuration, false);
            foreach (var t in tables)
                if (t.outStorage!.currentStoredGoodsCount > 20) Good.Release(t.outStorage.ProvideGood()); // as the avatar collecting it does
        }, trace);
        System.Console.WriteLine($"groups seated now    {built.Occupied} of {tables.Count}");

        // Features: as serving, and the shop's take-away is fed too, its VIP table switched on again whenever its
        // guests have gone, and the features' money is picked up; the piano plays on its own.
        var takeAway = built.Shop.upgradables.OfType<CoffeeDelivery>().FirstOrDefault(u => u.Level > 0);
        var vip = built.Shop.upgradables.OfType<VIPTable>().FirstOrDefault(u => u.Level > 0);
        var piano = built.Shop.upgradables.OfType<Piano>().FirstOrDefault(u => u.Level > 0);
        if (takeAway || vip || piano)
        {
            int cars = 0, vipGroups = 0;
            if (vip) vip!.onStartLeaving.AddListener(() => vipGroups++);
            bool carOut = false;
            Measure(host, frames, $"features ({(takeAway ? "take-away " : "")}{(vip ? "VIP " : "")}{(piano ? "piano" : "")}, tables served)", () =>
            {
                if (vip && !vip!.IsActivated) vip.AdWatched();
                if (takeAway)
                {
                    bool out_ = takeAway!.carParent!.ActiveSelf;
                    if (out_ && !carOut) cars++;
                    carOut = out_;
                }
                if (++frame % 20 != 0) return;
                CoffeeMachine? from = null;
                foreach (var m in machines) if (!m.OutStorage!.IsEmpty && (from == null || m.OutStorage.currentStoredGoodsCount > from.OutStorage!.currentStoredGoodsCount)) from = m;
                if (from != null && takeAway && !takeAway!.InStorage!.IsFull)
                    takeAway.InStorage.StoreGood(from.OutStorage!.ProvideGood(), Zem.Config.Gameplay.animations.ResourceStoreDuration, false);
                from = null;
                foreach (var m in machines) if (!m.OutStorage!.IsEmpty && (from == null || m.OutStorage.currentStoredGoodsCount > from.OutStorage!.currentStoredGoodsCount)) from = m;
                Table? to = null;
                foreach (var t in tables) if (!t.InStorage!.IsFull && (to == null || t.InStorage.currentStoredGoodsCount < to.InStorage!.currentStoredGoodsCount)) to = t;
                if (from != null && to != null) to.InStorage!.StoreGood(from.OutStorage!.ProvideGood(), Zem.Config.Gameplay.animations.ResourceStoreDuration, false);
                foreach (var t in tables) TakeOne(t.outStorage!, 20);
                if (takeAway) TakeOne(takeAway!.outStorage!, 20);
                if (vip) TakeOne(vip!.outStorage!, 10);
                if (piano) TakeOne(piano!.OutStorage!, 5);
            }, trace);
            System.Console.WriteLine($"cars, VIP groups     {cars}, {vipGroups}; groups seated now {built.Occupied} of {tables.Count}");
        }

        // Staffed: the staff maximum of waiters at their top levels does the carrying, stepping round each other
        // and the customers; money is taken off full trays as the avatar would pick it up. Avoidance on, then off.
        var shop = built.Shop;
        shop.SetWaitersSpec(UpgradeButton.MaxStaffCount, UpgradeButton.MaxLevel, UpgradeButton.MaxLevel);
        host.StepSeconds(20);
        var navigation = host.World.GetSystem<NavigationWorld>();
        int eaten = 0;
        foreach (var t in tables) t.onEat.AddListener(() => eaten++);
        void TakeMoney()
        {
            if (++frame % 20 != 0) return;
            foreach (var t in tables)
                if (t.outStorage!.currentStoredGoodsCount > 20) Good.Release(t.outStorage.ProvideGood()); // as the avatar collecting it does
        }
        Measure(host, frames, $"staffed ({shop.WaitersCount} waiters, avoidance on, {navigation.Agents.Count} agents)", TakeMoney, trace);
        System.Console.WriteLine($"goods eaten          {eaten}");
        eaten = 0;
        navigation.AvoidanceEnabled = false;
        Measure(host, frames, $"staffed ({shop.WaitersCount} waiters, avoidance off)", TakeMoney, trace);
        System.Console.WriteLine($"goods eaten          {eaten}");
        navigation.AvoidanceEnabled = true;
        built.Dispose();
    }

    private static void TakeOne(MachineStorage tray, int above)
    {
        if (tray.currentStoredGoodsCount <= above) return;
        Good.Release(tray.ProvideGood()); // as the avatar collecting it does
    }

    private static void Measure(HeadlessHost host, int frames, string label, Action? perFrame, bool trace)
    {
        int traced = 0;
        FrameProbe.Enabled = trace;
        var sample = FrameSampler.Run(host, frames,
            beforeFrame: trace ? () => { perFrame?.Invoke(); FrameProbe.Take(); } : perFrame,
            allocated: trace ? (f, bytes) => { if (traced++ < 400) System.Console.WriteLine($"   frame {f,5}: {bytes,7} B  {FrameProbe.Take()}"); } : null);
        FrameProbe.Enabled = false;
        FrameProbe.Take();
        System.Console.WriteLine($"-- {label}");
        sample.PrintTimesAndBytes(bytesNote: " (input fed by the bench included)");
        System.Console.WriteLine($"frames allocating    {sample.AllocatingFrames} of {frames} (largest {sample.LargestFrameBytes} B)");
    }
}
