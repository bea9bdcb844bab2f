using Kolvex.Engine;

namespace Autoplay;

/// <summary>
/// Watches the shop every frame: a line per simulated minute (coins, what is built, groups served), the
/// moment the first shop has nothing left to pay into, and the moments the coins on hand first reach the
/// next shop's price at all and after the first shop is built up.
/// </summary>
public sealed class Timeline : Behaviour
{
    public readonly List<string> Lines = new();
    public double StartTime;
    public int TargetPrice;
    public int GroupsServed;
    public int GoodsServed;
    public double? ReachedAt;
    public bool Echo;
    public double? BuiltUpAt;
    public double? ReachedAfterBuiltUpAt;

    private Shop? shop;
    private int nextMinute;
    private double? quietSince;
    private readonly System.Diagnostics.Stopwatch wall = System.Diagnostics.Stopwatch.StartNew();

    public double Minutes => (Time.GameTime - StartTime) / 60.0;

    public void Watch(Shop watched, int targetPrice)
    {
        shop = watched;
        TargetPrice = targetPrice;
        StartTime = Time.GameTime;
        foreach (var u in watched.upgradables)
        {
            if (u is not Table table) continue;
            table.onStartLeaving.AddListener(() => GroupsServed++);
            table.onEat.AddListener(() => GoodsServed++);
        }
        Lines.Add(" min   coins  spent  built levels  groups  eaten  real-s objects  open stations (left to pay)");
        Record();
        nextMinute = 1;
    }

    protected override void Update()
    {
        if (!shop) return;
        double minutes = Minutes;
        int coins = Infrastructure.Profile.Coins;
        // A level-up unlocks the next objects a moment later: nothing open must hold for a while.
        if (IsBuiltUp(shop!)) quietSince ??= minutes;
        else quietSince = null;
        if (BuiltUpAt == null && quietSince != null && minutes - quietSince.Value > 2.0 / 60) BuiltUpAt = quietSince;
        if (ReachedAt == null && coins >= TargetPrice) ReachedAt = minutes;
        if (ReachedAfterBuiltUpAt == null && BuiltUpAt != null && coins >= TargetPrice) ReachedAfterBuiltUpAt = minutes;
        if (minutes >= nextMinute)
        {
            Record();
            nextMinute++;
        }
    }

    /// <summary>No object of the shop takes coins now.</summary>
    public static bool IsBuiltUp(Shop shop)
    {
        foreach (var u in shop.upgradables)
            if (u && u.isUpgradeAvailable) return false;
        return true;
    }

    private int CountObjects()
    {
        int n = 0;
        foreach (var root in World.Current.Roots) n += Count(root.Transform);
        return n;
    }

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    /// <summary>Coins paid into the shop's objects so far, partial payments included.</summary>
    public static int Spent(Shop shop)
    {
        int sum = 0;
        foreach (var u in shop.upgradables)
        {
            if (!u) continue;
            for (int l = u.startingLevel; l < u.level && l < u.levels.Count; l++) sum += u.levels[l].requieredCoinForUpgrade;
            if (u.isUpgradeAvailable) sum += u.requieredCoinToUpgrade - u.CurrentRequieredCoinToUpgrade;
        }
        return sum;
    }

    public void Record()
    {
        var s = shop!;
        int built = 0, levels = 0;
        var open = new System.Text.StringBuilder();
        foreach (var u in s.upgradables)
        {
            if (!u) continue;
            if (u.level > 0) built++;
            levels += u.level;
            if (u.isUpgradeAvailable) open.Append($" {u.SceneObject.Name}:{u.level}({u.CurrentRequieredCoinToUpgrade})");
        }
        Lines.Add($"{Minutes,4:F0} {Infrastructure.Profile.Coins,7} {Spent(s),6} {built,3}/{s.upgradables.Count,-2} {levels,6} {GroupsServed,7} {GoodsServed,6} {wall.Elapsed.TotalSeconds,7:F1} {CountObjects(),7} {open}");
        if (Echo) Console.WriteLine(Lines[^1]);
    }
}
