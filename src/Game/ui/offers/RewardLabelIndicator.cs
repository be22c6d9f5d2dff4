using System.Globalization;
using Engine.UI;
using Halvrick.Localization;
using Halvrick.Meta.Rewards;

namespace Halvrick.UI;

/// <summary>One line of what a product grants: its coins, the end of ads, a vehicle or bonuses, in words.</summary>
public sealed class RewardLabelIndicator : BaseRewardIndicator
{
    public enum RewardKind
    {
        Coins = 0,
        NoAds = 1,
        Vehicle = 2,
        Bonus = 3,
    }

    public RewardKind Kind { get; set; }

    public Text? Label { get; set; }

    /// <summary>The finished levels a progress-priced coin reward is read at when its offer has not set it.</summary>
    public int FinishedLevels { get; set; }

    public override bool IsApplicableTo(IRewardData rewardData) => Kind switch
    {
        RewardKind.Coins => rewardData is SoftRewardData or VariableSoftRewardData,
        RewardKind.NoAds => rewardData is NoAdsRewardData,
        RewardKind.Vehicle => rewardData is VehicleRewardData,
        RewardKind.Bonus => rewardData is BonusRewardData,
        _ => false,
    };

    /// <summary>One reward in words: "1000 coins", "No ads, for good", the vehicle's id, "Bomb x3".</summary>
    public static string Describe(IRewardData? rewardData, int finishedLevels = 0) => rewardData switch
    {
        SoftRewardData soft => Localized(MetaScreenTexts.CoinsKey, MetaScreenTexts.Coins, soft.Amount),
        VariableSoftRewardData variable => Localized(MetaScreenTexts.CoinsKey, MetaScreenTexts.Coins, variable.AmountAt(Math.Max(variable.Index, finishedLevels)) ?? 0),
        NoAdsRewardData => Localized(MetaScreenTexts.NoAdsKey, MetaScreenTexts.NoAds),
        VehicleRewardData vehicle => vehicle.VehicleId,
        BonusRewardData bonus => string.Create(CultureInfo.InvariantCulture, $"{bonus.BonusType} x{bonus.Amount}"),
        _ => string.Empty,
    };

    public override void Initialize(IRewardData rewardData)
    {
        if (Label is not null)
        {
            Label.Value = Describe(rewardData, FinishedLevels);
        }
    }

    private static string Localized(string key, string fallback, params object[] arguments)
    {
        var format = Localizator.Localize(key, fallback, null);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, arguments);
        }
        catch (FormatException)
        {
            return string.Format(CultureInfo.InvariantCulture, fallback, arguments);
        }
    }
}
