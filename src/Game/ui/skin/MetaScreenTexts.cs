/*
 * Holds each text as a pair: a lookup key, named with the suffix Key, and its English default
 * under the same name without it. MetaKit.Switch shows the path: ScreenKit.LocalizedLabel draws
 * the default first, then gives key and default to a UITextLocalizer. As these are constants,
 * their values are compiled into the code that uses them, so other assemblies must be rebuilt
 * after a change.
 */
namespace Halvrick.UI;

/// <summary>The keys and English defaults of the texts of the shop, offer, settings and rewarded-money screens.</summary>
public static class MetaScreenTexts
{
    public const string SettingsKey = "settings_title";
    public const string Settings = "Settings";
    public const string SoundKey = "settings_sound";
    public const string Sound = "Sound";
    public const string MusicKey = "settings_music";
    public const string Music = "Music";
    public const string VibrationKey = "settings_vibration";
    public const string Vibration = "Vibration";
    /// <summary>
    /// MetaKit.Switch lays this label over the OFF one in a box 90 wide; longer translations are
    /// shrunk to fit.
    /// </summary>
    public const string OnKey = "settings_on";
    public const string On = "ON";
    public const string OffKey = "settings_off";
    public const string Off = "OFF";
    public const string PrivacyPolicyKey = "settings_privacy_policy";
    public const string PrivacyPolicy = "Privacy policy";
    public const string SupportKey = "settings_support";
    public const string Support = "Support";
    public const string ConsentKey = "settings_privacy_choices";
    public const string Consent = "Privacy choices";
    public const string ShopKey = "shop_title";
    public const string Shop = "Shop";
    public const string BackKey = "screen_back";
    public const string Back = "Back";
    public const string BuyKey = "shop_buy";
    public const string Buy = "Buy";
    public const string NotEnoughKey = "not_enough_money_title";
    public const string NotEnough = "Not enough coins";
    public const string NotEnoughBodyKey = "not_enough_money_body";
    public const string NotEnoughBody = "Watch an ad for coins, or visit the shop";
    public const string FreeCoinsKey = "free_coins";
    public const string FreeCoins = "Free";
    public const string ToShopKey = "to_shop";
    public const string ToShop = "To the shop";
    public const string OfferEndsKey = "offer_ends_in";
    public const string OfferEnds = "Ends in";
    public const string NoAdsOfferKey = "offer_no_ads_title";
    public const string NoAdsOffer = "No more ads";
    /// <summary>
    /// Lookup goes by the string, which says vehicle where the constant says Tank, so search the
    /// texts for the string.
    /// </summary>
    public const string TankOfferKey = "offer_vehicle_title";
    public const string TankOffer = "A new vehicle";
    public const string SoftOfferKey = "offer_coins_title";
    public const string SoftOffer = "Coins for less";
    public const string CoinsKey = "reward_coins";
    /// <summary>
    /// A format pattern: with 250 as its argument it gives "250 coins".
    /// </summary>
    public const string Coins = "{0} coins";
    public const string NoAdsKey = "reward_no_ads";
    public const string NoAds = "No ads, for good";
    public const string NewVehicleKey = "new_vehicle_title";
    public const string NewVehicle = "New vehicle!";
    public const string TierKey = "vehicle_tier";
    /// <summary>
    /// Takes two arguments in this order: 2 and 5 give "Tier 2/5".
    /// </summary>
    public const string Tier = "Tier {0}/{1}";
    public const string UpgradesKey = "vehicle_upgrades";
    public const string Upgrades = "Upgrades {0}/{1}";
}
