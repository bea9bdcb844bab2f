/*
 * Checks the shop selection, the product choice, failed shop loading and the campaign's start and
 * end hooks. The constructor starts a game for every test case and Dispose quits it, so the tests
 * share no run. Most tests arrange the profile's shop records directly with Sell, open a popup and
 * step the host before reading it. The failure tests also capture the log, since the error message
 * is part of what they require.
 */
using Game.Tests.Support;
using Kolvex;
using Kolvex.Engine;
using Kolvex.Sdk;
using Tests.Shared;

namespace Game.Tests.Screens;

/// <summary>The rules of the shop selection and the product choice, and what happens when a shop cannot be built.</summary>
[Collection(ProcessWide.Name)]
public class ShopScreensTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("shopscreens");
    private readonly GameRun run;
    private HeadlessHost Host => run.Host;

    public ShopScreensTests()
    {
        run = GameRun.StartGame(dataDir);
        Assert.True(Host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null, 15));
        // Adverts fail from here on, so no test gains a reward by way of one.
        AdvertisingSdk.Mode = AdResolution.Failed;
    }

    public void Dispose()
    {
        // Quitting here and not in each test means the world is also shut down after a failed
        // assertion, and before its data directory is finished with.
        Host.World.Quit();
        GameRun.Finish(dataDir);
    }

    private static List<Zem.StoreProfileModel> Shops => Zem.Profile.Shops!;

    /// <summary>
    /// Only marks the record as open with this product: no coins are spent and the current shop
    /// stays the same.
    /// </summary>
    private static void Sell(int shop, Shop.ShopProduct product)
    {
        Shops[shop].isUnlocked = true;
        Shops[shop].productId = (int)product;
    }

    private Popup_SelectShop OpenSelection()
    {
        var popup = GameManager.OpenPopup<Popup_SelectShop>()!;
        Host.Step(2);
        return popup;
    }

    [Fact]
    public void Open_shops_show_play_the_next_one_is_for_sale_and_the_rest_locked()
    {
        Sell(1, Shop.ShopProduct.Salad);
        var buttons = OpenSelection().shopButtons;
        // Reads the three panels of each button as one triple, in the order play, pay, locked.
        // With shops 0 and 1 open, button 2 must be the one for sale and all later ones locked,
        // with a single panel active on each.
        var panels = buttons.Select(b => (b.selectButton!.SceneObject.ActiveSelf, b.payPanel!.ActiveSelf, b.lockedPanel!.ActiveSelf)).ToList();
        Assert.Equal(new[] { (true, false, false), (true, false, false), (false, true, false) }, panels.Take(3));
        Assert.All(panels.Skip(3), p => Assert.Equal((false, false, true), p));
        Assert.Equal("SALAD", buttons[1].productNameText!.Value);
        // Icons are looked up by the product's number, so the icon list has to keep the order of
        // the enum.
        Assert.Same(Zem.Config.Gameplay.generalConfigs.productIcons[(int)Shop.ShopProduct.Salad], buttons[1].shopIcon!.Sprite);
        Assert.Equal(new[] { true, false }, buttons.Take(2).Select(b => b.youAreHereText!.ActiveSelf));

        // Entering the shop being played does nothing.
        buttons[0].SelectShop();
        Host.Step(2);
        Assert.IsType<Popup_SelectShop>(GameManager.CurrentPopup);
        Assert.DoesNotContain(GameManager.Popups, p => p is Popup_LoadShop);
    }

    [Fact]
    public void In_a_right_to_left_language_the_product_is_named_from_the_language_kit_shaped()
    {
        Sell(1, Shop.ShopProduct.Pizza);
        // The language is set before the popup opens, so that its buttons are named in it.
        LocalKit.IsRtl = true;
        LocalKit.LanguageIndex = 1;
        var button = OpenSelection().shopButtons[1];
        Assert.Equal(PersianTextUI.ShapeText(LocalKit.Get("product.pizza")), button.productNameText!.Value);
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 6, new[] { 6 })]           // five sold: only the burger is left
    [InlineData(new[] { 1, 2, 3, 4, 5, 6 }, 7, new[] { 1, 2, 3, 4, 5, 6 })] // the seventh shop open: any product again
    [InlineData(new[] { 4 }, 2, new[] { 1, 2, 3, 5, 6 })]
    public void The_product_choice_offers_only_products_no_open_shop_sells(int[] sold, int buying, int[] offered)
    {
        // Shops 1.. sell the given products; with seven sold, shop 6 itself is open.
        for (int i = 0; i < sold.Length; i++) Sell(i + 1, (Shop.ShopProduct)sold[i]);
        // Keeps the index within the list, because the second row asks for a shop beyond the six
        // it has just opened.
        int shop = Math.Min(buying, Shops.Count - 1);
        var choice = GameManager.OpenPopup<Popup_SelectProduct>()!.Setup(100, shop);
        Host.Step(2);
        // The comparison below depends on order, so the products are listed by rising number, as
        // in the expected arrays.
        var shown = new[] { Shop.ShopProduct.Coffee, Shop.ShopProduct.Donut, Shop.ShopProduct.Hotdog, Shop.ShopProduct.Pizza, Shop.ShopProduct.Salad, Shop.ShopProduct.Burger }
            .Where(choice.IsProductAvailable).Select(p => (int)p).ToArray();
        Assert.Equal(offered, shown);
        // Ties the rule to the screen: as many buttons are active as there are products on offer.
        Assert.Equal(offered.Length, choice.buttonsParent!.Children.Count(c => c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Choosing_without_enough_coins_does_nothing_and_the_back_key_cannot_dismiss_the_choice()
    {
        // The price is one coin more than the player has, the closest case that must still be
        // refused.
        var choice = GameManager.OpenPopup<Popup_SelectProduct>()!.Setup(Infrastructure.Profile.Coins + 1, 1);
        Host.Step(2);
        choice.coffeeButton!.Press();
        Host.PressKey(Key.Escape);
        Host.Step(3);
        Assert.Same(choice, GameManager.CurrentPopup);
        Assert.False(Shops[1].isUnlocked);
    }

    [Fact]
    public void A_product_without_a_shop_template_is_reported_and_nothing_is_paid_or_opened()
    {
        using var log = new LogCapture();
        // With at least 1000 coins against a price of 700, a lack of money cannot be the reason
        // for the refusal.
        Infrastructure.Profile.EarnCoins(1000, "test", "grant");
        int coins = Infrastructure.Profile.Coins;
        var choice = GameManager.OpenPopup<Popup_SelectProduct>()!.Setup(700, 1);
        Host.Step(2);
        // C# lets any number be cast to an enum, so this gets past the type and reaches the
        // template lookup.
        choice.SelectProduct((Shop.ShopProduct)9);
        Host.StepSeconds(3);
        Assert.Equal(coins, Infrastructure.Profile.Coins);
        Assert.False(Shops[1].isUnlocked);
        Assert.Equal(0, Playground.CurrentShop!.ShopId);
        Assert.Contains(log.Of(LogLevel.Error), l => l.Text.Contains("No shop template for 9"));
    }

    [Fact]
    public void Entering_a_shop_whose_template_is_missing_keeps_the_current_shop_as_it_is()
    {
        using var log = new LogCapture();
        var current = Playground.CurrentShop!;
        // Here the shop already counts as open, so the failure comes on entering it and not on
        // buying it.
        Shops[1].isUnlocked = true;
        Shops[1].productId = 42;
        var selection = OpenSelection();
        selection.shopButtons[1].SelectShop();
        Host.StepSeconds(3);
        Assert.Same(current, Playground.CurrentShop);
        // A matching reference could still point to a destroyed shop, so its life is checked
        // separately. The null popup below shows that the player is not left behind a loading
        // cover.
        Assert.True(current.IsAlive);
        Assert.Null(GameManager.CurrentPopup);
        Assert.Contains(log.Of(LogLevel.Error), l => l.Text.Contains("No shop template for product 42") && l.Text.Contains("shop 1"));
    }

    [Fact]
    public void The_level_logic_starts_the_campaign_at_the_profile_level_and_opens_the_playing_state()
    {
        // Set before ResetGame, which takes the level number from the profile into PlayInfo.
        Infrastructure.Profile.Level = 3;
        CampaignLogic.ResetGame();
        Assert.Equal((Zem.Info.Level.Mode.Campaign, 3), (Zem.PlayInfo.level.mode, Zem.PlayInfo.level.number));
        // The game is already in a playing state, so the type alone would prove nothing; StartGame
        // must produce a new instance.
        var before = GameManager.CurrentState;
        CampaignLogic.StartGame();
        Host.Step(2);
        Assert.IsType<State_Playing>(GameManager.CurrentState);
        Assert.NotSame(before, GameManager.CurrentState);

        // Leaving asks the pause menu, whose home answers the leaving; losing asks the last chance, and keeping
        // going answers that the level is not lost.
        bool? home = null, lose = null;
        // Both answers start as null, so a hook that never calls back fails the final comparison
        // just as a wrong answer does.
        PlayHooks.Leave(h => home = h);
        Host.Step(2);
        Assert.IsType<Popup_Pause>(GameManager.CurrentPopup).homeButton!.Press();
        Host.StepSeconds(1);
        PlayHooks.Losing(l => lose = l);
        Host.Step(2);
        Assert.IsType<Popup_Prelose>(GameManager.CurrentPopup).Close(true);
        Host.StepSeconds(1);
        Assert.Equal((true, false), (home, lose));
        Assert.Null(GameManager.CurrentPopup);
    }
}
