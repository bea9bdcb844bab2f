using Game.Tests.Screens;
using Kolvex;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The whole program: an advert pad only offers, the player's click or key starts the advert, and coins already
/// paid towards the level an advert gives come back.
/// </summary>
public class AdvertPadTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("pad");

    public void Dispose() => GameRun.Finish(dataDir);

    private static PlayerController Avatar => Zem.PlayInfo.player.playerController!;

    private static UiAdvertOffer Offer => Kolvex.Engine.World.Current.FindObjectOfType<UiAdvertOffer>(includeInactive: true)!;

    /// <summary>The avatar put on <paramref name="station"/>, standing.</summary>
    private static void StandOn(HeadlessHost host, Component station)
    {
        Avatar.Transform.Position = station.Transform.Position;
        Avatar.RigidBody!.Velocity = System.Numerics.Vector3.Zero;
        host.Step(2);
    }

    private static void StepOff(HeadlessHost host)
    {
        Avatar.GoToStartPoint();
        host.StepSeconds(0.3);
    }

    [Fact]
    public void An_advert_pad_offers_its_advert_and_only_the_players_click_or_key_starts_it()
    {
        var host = GameRun.StartGame(dataDir).Host;
        var shop = GameRun.WaitForShop(host);
        AdvertisingSdk.Mode = AdResolution.Watched;
        int asked = 0;
        AdvertisingSdk.Requested += (_, _) => asked++;
        var machine = (CoffeeMachine)shop.upgradables[0];
        var pad = machine.machineUpgradorByAd!;
        var offer = Offer;

        // Standing on the pad a long while shows what the advert gives and waits for the player.
        StandOn(host, pad);
        host.StepSeconds(6);
        Assert.Equal((0, 0), (asked, machine.Level));
        Assert.True(offer.panel!.ActiveInHierarchy, "no offer on the HUD");
        Assert.Equal("Watch an advert to build this for free", offer.offerText!.Value);
        Assert.Same(pad, offer.Station);
        // Over the pad on the screen, never over the avatar standing on it.
        var head = Camera.Main!.WorldToScreenPoint(Avatar.Transform.Position + new System.Numerics.Vector3(0, 1.8f, 0), Screen.Width, Screen.Height);
        var panelRect = ((RectTransform)offer.panel.Transform).ScreenRect;
        Assert.True(panelRect.Y > head.Y, $"the offer {panelRect} hides the avatar's head at {head}");
        Assert.InRange(head.X, panelRect.X, panelRect.X + panelRect.Width);

        // Walking off takes the offer away; a key pressed afterwards starts nothing.
        StepOff(host);
        Assert.False(offer.panel.ActiveInHierarchy);
        host.PressKey(Key.Return);
        Assert.Equal(0, asked);

        // Back on it: Enter takes the offer, once.
        StandOn(host, pad);
        host.StepSeconds(0.5);
        host.PressKey(Key.Return);
        host.Step(2);
        Assert.Equal((1, 1), (asked, machine.Level));
        host.PressKey(Key.Space);
        Assert.Equal(1, asked);
        StepOff(host);

        // The first table's pad, through its watch button on the screen.
        var table = (Table)shop.upgradables[3];
        Assert.True(table.isUpgradeAvailable);
        StandOn(host, table.machineUpgradorByAd!);
        host.StepSeconds(0.5);
        Assert.Same(table.machineUpgradorByAd, offer.Station);
        host.Click(((RectTransform)offer.watchButton!.Transform).ScreenRect.Center);
        host.Step(2);
        Assert.Equal((2, 1), (asked, table.Level));
        Assert.False(offer.panel.ActiveInHierarchy);
        host.World.Quit();
    }

    [Fact]
    public void Coins_paid_towards_a_level_that_an_advert_then_gives_come_back_shown_and_saved()
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        var shop = GameRun.WaitForShop(host);
        AdvertisingSdk.Mode = AdResolution.Watched;
        var machine = (CoffeeMachine)shop.upgradables[0];
        var table = (Table)shop.upgradables[3];
        machine.RecieveUpgradeCoin(machine.CurrentRequieredCoinToUpgrade);
        host.StepSeconds(0.3);
        var ring = shop.SceneObject.GetComponentsInChildren<MachineUpgradeCollector>(true).First(r => r.RelatedMachine == table);

        // The player pays part of the table at its ring, runs out, and takes the advert instead.
        int price = table.CurrentRequieredCoinToUpgrade;
        int paid = price - 20;
        Assert.True(paid > 0);
        Infrastructure.Profile.Data.coins = paid;
        StandOn(host, ring);
        Assert.True(host.StepUntil(() => Infrastructure.Profile.Coins == 0, 30), "the ring took nothing");
        Assert.Equal(paid, table.PaidCoins);
        StepOff(host);
        var counter = UiCoinsPresenter.All.First(c => c.source == Infrastructure.SourceType.Profile);
        Assert.Equal(0f, counter.CurrentValue);

        StandOn(host, table.machineUpgradorByAd!);
        host.StepSeconds(0.5);
        host.PressKey(Key.Return);
        Assert.Equal(1, table.Level);
        Assert.Equal(paid, Infrastructure.Profile.Coins);
        // "+paid" beside the counter, and the counter counts up to it.
        var plus = UiGrabbedCoin.Instance!.uiGrabbedScoreParent!.SceneObject.GetComponentsInChildren<Text>(false);
        Assert.Contains(plus, t => t.Value == "+" + paid);
        Assert.True(counter.CurrentValue < paid);
        Assert.True(host.StepUntil(() => counter.CurrentValue >= paid, 5), $"the counter stopped at {counter.CurrentValue}");

        // A machine level the same way: part of its price paid (30 where it costs more), then the advert.
        StepOff(host);
        Assert.True(machine.isUpgradeAvailable);
        int part = Math.Min(30, machine.CurrentRequieredCoinToUpgrade - 1);
        Infrastructure.Profile.Data.coins = part;
        StandOn(host, shop.SceneObject.GetComponentsInChildren<MachineUpgradeCollector>(true).First(r => r.RelatedMachine == machine));
        Assert.True(host.StepUntil(() => Infrastructure.Profile.Coins == 0, 30));
        Assert.Equal(part, machine.PaidCoins);
        StepOff(host);
        StandOn(host, machine.machineUpgradorByAd!);
        host.StepSeconds(0.5);
        host.PressKey(Key.Return);
        Assert.Equal((2, part, 0), (machine.Level, Infrastructure.Profile.Coins, machine.PaidCoins));
        host.StepSeconds(0.5);

        // The saved record holds the levels and the coins, and nothing owed twice.
        var record = Zem.Profile.Shops![0];
        Assert.Equal((1, 0), (record.shopUpgradable[3].level, record.shopUpgradable[3].paidCoins));
        Assert.Equal((2, 0), (record.shopUpgradable[0].level, record.shopUpgradable[0].paidCoins));
        host.World.Quit();

        var second = GameRun.StartGame(dataDir).Host;
        var again = GameRun.WaitForShop(second);
        Assert.Equal(part, Infrastructure.Profile.Coins);
        Assert.Equal((1, 2), (again.upgradables[3].Level, again.upgradables[0].Level));
        Assert.Equal(0, again.upgradables[3].PaidCoins);
        second.World.Quit();
    }

    [Fact]
    public void A_click_on_the_adverts_close_button_as_the_advert_ends_never_opens_the_shop_list_under_it()
    {
        var host = GameRun.StartGame(dataDir).Host;
        var shop = GameRun.WaitForShop(host);
        AdvertisingSdk.Mode = AdResolution.Interactive;
        var playing = Assert.IsAssignableFrom<State_Playing>(GameManager.CurrentState);
        var shopButton = ((RectTransform)playing.shopSelectButton!.Transform).ScreenRect.Center;
        var machine = (CoffeeMachine)shop.upgradables[0];

        // The rewarded advert ends by itself; the player's click aimed at its close button comes a frame late.
        StandOn(host, machine.machineUpgradorByAd!);
        host.StepSeconds(0.5);
        host.PressKey(Key.Return);
        var advert = AdvertisingSdk.Current!;
        Assert.True(((RectTransform)advert.CloseButton.Transform).ScreenRect.Contains(shopButton), "the close button no longer lies over the shop button");
        Assert.True(host.StepUntil(() => !AdvertisingSdk.IsShowing, 10));
        host.Click(shopButton);
        host.Click(shopButton);
        Assert.Equal(1, machine.Level);
        Assert.Null(GameManager.CurrentPopup);

        // An interstitial closed with its button, then tapped again: the game under it hears neither tap.
        Zem.Ad.ShowInterstitial(Zem.Ad.Places.secondMachineInterstitial);
        host.StepSeconds(AdvertisingSdk.InterstitialCloseDelay + 0.2);
        Assert.True(AdvertisingSdk.IsShowing);
        host.Click(shopButton);
        Assert.False(AdvertisingSdk.IsShowing);
        host.Click(shopButton);
        Assert.Null(GameManager.CurrentPopup);

        // A moment later the shop button answers as ever.
        host.StepSeconds(0.5);
        host.Click(shopButton);
        Assert.True(host.StepUntil(() => GameManager.CurrentPopup is Popup_SelectShop, 2), "the shop button did not open the shop list");
        host.World.Quit();
    }
}
