using Kolvex.Engine;

namespace Autoplay;

/// <summary>
/// Watches the play every frame: coins on hand, coins earned and spent (every rise of the balance is earned,
/// every fall spent), a line per simulated minute, each payment (station or shop) and each shop bought.
/// </summary>
public sealed class Timeline : Behaviour
{
    public readonly List<string> Lines = new();
    /// <summary>One sample per simulated minute: minute, coins on hand, coins earned in that minute, shop played.</summary>
    public readonly List<(double minute, int coins, long earnedThisMinute, int shop)> Samples = new();
    /// <summary>Minute each shop was bought at (after shop 0), with its product and price.</summary>
    public readonly List<(double minute, int shop, string product, int price)> Purchases = new();
    /// <summary>Minute of every payment of any kind, to find the longest stretch without one.</summary>
    public readonly List<double> Payments = new();
    /// <summary>Minute the first waiter started work in each shop played.</summary>
    public readonly SortedDictionary<int, double> FirstWaiter = new();
    /// <summary>Rewarded adverts watched, by what they gave.</summary>
    public readonly SortedDictionary<string, int> Adverts = new();
    public bool Echo;
    public long Earned;
    public long Spent;
    public int GroupsServed;

    private Shop? shop;
    private double startTime;
    private int lastCoins;
    private long earnedAtMinute;
    private int nextMinute;
    private readonly System.Diagnostics.Stopwatch wall = System.Diagnostics.Stopwatch.StartNew();

    public double Minutes => (Time.GameTime - startTime) / 60.0;

    public void Begin()
    {
        startTime = Time.GameTime;
        lastCoins = Infrastructure.Profile.Coins;
        Lines.Add(" min shop   coins  earned/min   built levels  groups  real-s  open stations (left to pay)");
        nextMinute = 1;
    }

    public void Watch(Shop watched)
    {
        shop = watched;
        foreach (var u in watched.upgradables)
            if (u is Table table) table.onStartLeaving.AddListener(() => GroupsServed++);
    }

    public void Bought(int id, string product, int price) => Purchases.Add((Minutes, id, product, price));

    public void Advert(string what, int count = 1)
    {
        if (count <= 0) return;
        Adverts[what] = Adverts.GetValueOrDefault(what) + count;
    }

    protected override void Update()
    {
        int coins = Infrastructure.Profile.Coins;
        int delta = coins - lastCoins;
        if (delta > 0) Earned += delta;
        else if (delta < 0)
        {
            Spent -= delta;
            // A payment run at a station takes many frames; one run counts once.
            if (Payments.Count == 0 || Minutes - Payments[^1] > 0.05) Payments.Add(Minutes);
        }
        lastCoins = coins;
        if (Finished == null && shop && shop!.ShopId == Zem.Config.Gameplay.stores.Count - 1 && IsBuiltUp(shop)) Finished = Minutes;
        if (shop && shop!.WaitersCount > 0 && !FirstWaiter.ContainsKey(shop.ShopId)) FirstWaiter[shop.ShopId] = Minutes;
        if (Minutes >= nextMinute)
        {
            Record();
            nextMinute++;
        }
    }

    /// <summary>No object of the shop takes coins now (and the shop has started: something stands).</summary>
    public static bool IsBuiltUp(Shop shop)
    {
        bool built = false;
        foreach (var u in shop.upgradables)
        {
            if (u && u.isUpgradeAvailable) return false;
            if (u && u.level > 0) built = true;
        }
        return built;
    }

    /// <summary>Minute the last shop stood built up; stretches after it (nothing left to buy at all) are not waits.</summary>
    public double? Finished;

    /// <summary>The longest stretch, in minutes, between two payments (or from the start to the first).</summary>
    public double LongestWait() => Longest().length;

    /// <summary>The minute the longest stretch began.</summary>
    public double LongestWaitStart() => Longest().from;

    private (double length, double from) Longest()
    {
        double longest = 0, from = 0, last = 0;
        foreach (var p in Payments)
        {
            if (Finished is { } end && last >= end) break;
            if (p - last > longest) (longest, from) = (p - last, last);
            last = p;
        }
        return (longest, from);
    }

    public void Record()
    {
        var s = shop;
        long income = Earned - earnedAtMinute;
        earnedAtMinute = Earned;
        int coins = Infrastructure.Profile.Coins;
        Samples.Add((Math.Round(Minutes), coins, income, s ? s!.ShopId : -1));
        if (!s) return;
        int built = 0, levels = 0;
        var open = new System.Text.StringBuilder();
        foreach (var u in s!.upgradables)
        {
            if (!u) continue;
            if (u.level > 0) built++;
            levels += u.level;
            if (u.isUpgradeAvailable) open.Append($" {u.SceneObject.Name}:{u.level}({u.CurrentRequieredCoinToUpgrade})");
        }
        Lines.Add($"{Minutes,4:F0} {s.ShopId,4} {coins,7} {income,11} {built,4}/{s.upgradables.Count,-2} {levels,6} {GroupsServed,7} {wall.Elapsed.TotalSeconds,7:F1} {open}");
        if (Echo) Console.WriteLine(Lines[^1]);
    }
}
