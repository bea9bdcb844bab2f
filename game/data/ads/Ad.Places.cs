/*
 * Builds the fixed table of advert placements, each pairing an advert type with a name.
 * Ad.ShowInterstitial and Ad.ShowRewarded hand only that name to the advertising SDK, and
 * Ad.OfferText matches the same string to choose its wording, so a renamed placement must be
 * renamed there too. Static fields are initialized in textual order, which is why All stands last:
 * above the others it would collect nulls. A new placement has to be added to All by hand.
 */
using Place = Infrastructure.Ad.Place;
using Type = Infrastructure.Ad.Type;

namespace Zem;

public static partial class Ad
{
    /// <summary>The game's advert placements; built on first use, never changed.</summary>
    public static class Places
    {
        /// <summary>
        /// The type is not checked by Ad's show methods, so the caller has to pair an Interstitial
        /// place with ShowInterstitial and a Rewarded one with ShowRewarded.
        /// </summary>
        public static readonly Place timeBasedInterstitial = new(Type.Interstitial, "time_based_Interstitial");
        public static readonly Place changeShopIntrestitial = new(Type.Interstitial, "change_Shop");
        public static readonly Place upgradeInterstitial = new(Type.Interstitial, "upgrade");
        public static readonly Place upgradePopupInterstitial = new(Type.Interstitial, "upgrade_popup");
        public static readonly Place shopPopupInterstitial = new(Type.Interstitial, "shop_popup");
        public static readonly Place newShopInterstitial = new(Type.Interstitial, "new_shop");
        /// <summary>
        /// Each rewarded name has its own case in Ad.OfferText; a name without one yields null
        /// there, so no offer text.
        /// </summary>
        public static readonly Place staffOffer = new(Type.Rewarded, "staff_offer");
        public static readonly Place rushHour = new(Type.Rewarded, "rush_hour");
        public static readonly Place upgradeShopItem = new(Type.Rewarded, "upgrade_shop_item");
        public static readonly Place upgradePlayer = new(Type.Rewarded, "upgrade_player");
        public static readonly Place upgradeStaff = new(Type.Rewarded, "upgrade_staff");
        public static readonly Place whileYouWereAway = new(Type.Rewarded, "while_you_were_away");
        public static readonly Place newShopByDiscount = new(Type.Rewarded, "new_shop_by_discount");
        public static readonly Place takeAwayInterstitial = new(Type.Interstitial, "take_away");
        public static readonly Place coinVIPInterstitial = new(Type.Interstitial, "coin_vip");
        public static readonly Place secondMachineInterstitial = new(Type.Interstitial, "second_machine");
        public static readonly Place sofa1Interstitial = new(Type.Interstitial, "sofa");
        public static readonly Place exitUpgradeRoomInterstitial = new(Type.Interstitial, "exit_upgrade_room");
        public static readonly Place balconyInterstitial = new(Type.Interstitial, "balcony");
        public static readonly Place yardInterstitial = new(Type.Interstitial, "yard");

        /// <summary>Every placement, in table order.</summary>
        public static readonly IReadOnlyList<Place> All = new[]
        {
            timeBasedInterstitial, changeShopIntrestitial, upgradeInterstitial, upgradePopupInterstitial,
            shopPopupInterstitial, newShopInterstitial, staffOffer, rushHour, upgradeShopItem, upgradePlayer,
            upgradeStaff, whileYouWereAway, newShopByDiscount, takeAwayInterstitial, coinVIPInterstitial,
            secondMachineInterstitial, sofa1Interstitial, exitUpgradeRoomInterstitial, balconyInterstitial,
            yardInterstitial,
        };
    }
}
