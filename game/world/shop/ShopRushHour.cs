using System.Collections;
using Kolvex.Engine;

/// <summary>
/// The shop's rush hour: the levelled objects' and the waiters' rush events, the waiters' faster walk, the speed
/// factor every timed process of the shop divides its waits by, and the timer that ends it.
/// </summary>
public sealed class ShopRushHour
{
    private readonly Shop shop;

    public ShopRushHour(Shop shop) => this.shop = shop;

    /// <summary>The factor now; anything not above zero counts as no rush.</summary>
    public float Factor => shop.customersSpeedMultiplier > 0 ? shop.customersSpeedMultiplier : 1f;

    /// <summary>The current shop's factor, 1 when no shop is playing.</summary>
    public static float CurrentFactor()
    {
        var current = Playground.CurrentShop;
        return current.IsLive() ? current.RushHour.Factor : 1f;
    }

    /// <summary>Starts or ends the rush hour; a start also starts its own end timer.</summary>
    public void Set(bool isActive)
    {
        foreach (var u in shop.upgradables)
            if (u.IsLive()) u.InvokeRushHourEvent(isActive);
        float factor = isActive ? Zem.Config.Gameplay.rushHour.speedMultiplier : 1;
        float speed = shop.WaiterSpeed() * factor;
        var waiters = shop.normalWaiters;
        for (int i = 0; i < waiters.Count; i++)
        {
            if (!waiters[i].IsLive()) continue;
            waiters[i].SetSpeed(speed);
            waiters[i].InvokeRushHourEvent(isActive);
        }
        shop.customersSpeedMultiplier = factor;
        if (isActive) shop.StartRoutine(shop.DoRushHour(Zem.Config.Gameplay.rushHour.duration));
    }

    public IEnumerator Run(float duration)
    {
        yield return new WaitForSeconds(duration);
        shop.SetRushHour(false);
    }
}
