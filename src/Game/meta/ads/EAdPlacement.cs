/*
 * Names the places an advertisement can be asked for and ties each, through an attribute, to the
 * text sent outside the game. Game code passes the enum value, and the text is looked up when a
 * call such as a rewarded offer impression needs it.
 */
using Halvrick.Utils;

namespace Halvrick.Meta.Ads;

/// <summary>Where an advertisement is asked for; the publisher hears each by its text.</summary>
public enum EAdPlacement : byte
{
    /// <summary>
    /// The default value; it carries no text attribute, unlike the members below.
    /// </summary>
    None = 0,
    [EnumStringValue("ad_rewarded_upgrade")]
    RewardedUpgrade = 1,
    [EnumStringValue("ad_rewarded_multiply")]
    RewardedMultiply = 2,
    [EnumStringValue("ad_rewarded_bonus")]
    RewardedBonus = 3,
    [EnumStringValue("ad_rewarded_bonus_bomb")]
    RewardedBonusBomb = 4,
    [EnumStringValue("ad_rewarded_bonus_rocket")]
    RewardedBonusRocket = 5,
    [EnumStringValue("ad_rewarded_bonus_scale")]
    RewardedBonusScale = 6,
    [EnumStringValue("ad_interstitial_levels")]
    InterstitialLevels = 7,
    [EnumStringValue("ad_rewarded_garage_money")]
    RewardedGarageMoney = 8,
    [EnumStringValue("ad_rewarded_mainmenu_money")]
    RewardedMainmenuMoney = 9,
    [EnumStringValue("ad_rewarded_not_enough_money")]
    RewardedNotEnoughMoney = 10,
    [EnumStringValue("ad_rewarded_bonus_shield")]
    RewardedBonusShield = 11,
}
