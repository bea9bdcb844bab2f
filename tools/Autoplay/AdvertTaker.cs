using Kolvex;
using Kolvex.Engine;

namespace Autoplay;

/// <summary>
/// The adverts of the playing screen a player who takes adverts would take: every extra waiter offered, and a
/// rush hour now and then (not each time it is offered). Pressed through the HUD's own buttons.
/// </summary>
public sealed class AdvertTaker(HeadlessHost host, Timeline timeline)
{
    /// <summary>Seconds of play between two rush hours taken.</summary>
    public double RushGap = 300;
    private double lastRush = double.NegativeInfinity;

    public void Look()
    {
        if (GameManager.CurrentState is not State_Playing playing || GameManager.CurrentPopup != null) return;
        double now = host.World.Time.GameTime;
        if (playing.addWaiterObject is { } offer && offer.ActiveInHierarchy && playing.addWaiterButton != null)
        {
            var shop = Playground.CurrentShop!;
            int before = shop.WaitersCount;
            playing.addWaiterButton.Press();
            host.Step(2);
            if (shop.WaitersCount > before) timeline.Advert("extra waiter");
        }
        if (playing.rushHourObject is { } rush && rush.ActiveInHierarchy && playing.rushHourButton != null && now - lastRush >= RushGap)
        {
            lastRush = now;
            playing.rushHourButton.Press();
            host.Step(2);
            if (Playground.CurrentShop!.customersSpeedMultiplier > 1f) timeline.Advert("rush hour");
        }
    }
}
