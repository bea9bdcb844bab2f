/*
 * Checks the advert placements against a hand-written table. Each row feeds one test run, which
 * compares a placement's type, name and reward and looks it up in Places.All; a second test then
 * counts the names in Places.All. A new placement therefore needs both a row in the table and a
 * higher count.
 */
using Infrastructure;
using Places = Zem.Ad.Places;

namespace Game.Tests.Ads;

public class PlacementTests
{
    public static TheoryData<Ad.Place, Ad.Type, string> Table => new()
    {
        { Places.timeBasedInterstitial, Ad.Type.Interstitial, "time_based_Interstitial" },
        { Places.changeShopIntrestitial, Ad.Type.Interstitial, "change_Shop" },
        { Places.upgradeInterstitial, Ad.Type.Interstitial, "upgrade" },
        { Places.upgradePopupInterstitial, Ad.Type.Interstitial, "upgrade_popup" },
        { Places.shopPopupInterstitial, Ad.Type.Interstitial, "shop_popup" },
        { Places.newShopInterstitial, Ad.Type.Interstitial, "new_shop" },
        { Places.staffOffer, Ad.Type.Rewarded, "staff_offer" },
        { Places.rushHour, Ad.Type.Rewarded, "rush_hour" },
        { Places.upgradeShopItem, Ad.Type.Rewarded, "upgrade_shop_item" },
        { Places.upgradePlayer, Ad.Type.Rewarded, "upgrade_player" },
        { Places.upgradeStaff, Ad.Type.Rewarded, "upgrade_staff" },
        { Places.whileYouWereAway, Ad.Type.Rewarded, "while_you_were_away" },
        { Places.newShopByDiscount, Ad.Type.Rewarded, "new_shop_by_discount" },
        { Places.takeAwayInterstitial, Ad.Type.Interstitial, "take_away" },
        { Places.coinVIPInterstitial, Ad.Type.Interstitial, "coin_vip" },
        { Places.secondMachineInterstitial, Ad.Type.Interstitial, "second_machine" },
        { Places.sofa1Interstitial, Ad.Type.Interstitial, "sofa" },
        { Places.exitUpgradeRoomInterstitial, Ad.Type.Interstitial, "exit_upgrade_room" },
        { Places.balconyInterstitial, Ad.Type.Interstitial, "balcony" },
        { Places.yardInterstitial, Ad.Type.Interstitial, "yard" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_placement_has_its_kind_name_and_the_default_reward(Ad.Place place, Ad.Type type, string name)
    {
        // The table has no reward column because 5 is expected of every row. Comparing tuples
        // makes a failure show the three parts together.
        Assert.Equal((type, name, 5), (place.type, place.name, place.reward));
        Assert.Contains(place, Places.All);
    }

    [Fact]
    public void The_table_holds_twenty_distinct_placements_and_the_banner_place_is_predefined()
    {
        // Together with the rows above this closes the set: the table has twenty different names,
        // each found in Places.All, so a count of twenty distinct names leaves no room for one
        // that the table lacks.
        Assert.Equal(20, Places.All.Select(p => p.name).Distinct().Count());
        Assert.Equal((Ad.Type.Banner, "banner"), (Ad.Place.Banner.type, Ad.Place.Banner.name));
    }
}
