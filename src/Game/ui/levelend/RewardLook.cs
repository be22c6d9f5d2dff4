/*
 * Turns reward content into a sprite, a tint and a name with its lookup key, first by the
 * content's runtime type and then, for bonuses, by the bonus type.
 */
using Engine.Mathematics;
using Engine.UI;
using Halvrick.Meta.Bonuses;
using Halvrick.Meta.Boosters;

namespace Halvrick.UI;

/// <summary>How a reward looks on the screens: coins in their own gold, each bonus in its colour with its name.</summary>
public readonly record struct RewardLook(Sprite Sprite, ColorF Color, string NameKey, string Name)
{
    public static RewardLook Of(UiSkin skin, IBoosterOfferContentData content)
    {
        ArgumentNullException.ThrowIfNull(skin);
        // Null content matches neither type and takes the last arm: a coin with an empty key and
        // name.
        return content switch
        {
            BonusOfferData bonus => OfBonus(skin, bonus.BonusType),
            SoftOfferData => new RewardLook(skin.Coin, ColorF.White, "reward_coins", "Coins"),
            _ => new RewardLook(skin.Coin, ColorF.White, string.Empty, string.Empty),
        };
    }

    public static RewardLook OfBonus(UiSkin skin, BonusType type)
    {
        ArgumentNullException.ThrowIfNull(skin);
        // Bonuses share the disc sprite, so colour and name tell them apart. A bonus type without
        // an arm here shows as a violet "Unknown".
        return type switch
        {
            BonusType.RocketLauncher => new RewardLook(skin.Disc, UiPalette.Red, "bonus_rocket_launcher", "Rockets"),
            BonusType.Bomb => new RewardLook(skin.Disc, new ColorF(0.42f, 0.40f, 0.52f), "bonus_bomb", "Bomb"),
            BonusType.Scale => new RewardLook(skin.Disc, UiPalette.Green, "bonus_scale", "Scale"),
            BonusType.Shield => new RewardLook(skin.Disc, UiPalette.Blue, "bonus_shield", "Shield"),
            _ => new RewardLook(skin.Disc, UiPalette.VioletLight, "bonus_unknown", "Unknown"),
        };
    }
}
