using System.Globalization;
using Engine.Di;
using Engine.UI;
using Halvrick.Localization;
using Halvrick.Meta.Rewards;
using Halvrick.PlayerDataSystem;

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

    /// <summary>The finished levels a progress-priced coin reward is read at; when unset, the player's own.</summary>
    public int? FinishedLevels { get; set; }

    [Inject(Optional = true)]
    private LevelsPlayerData? _levelsPlayerData = null;

    public override bool IsApplicableTo(IRewardData rewardData) => Kind switch
    {
        RewardKind.Coins => rewardData is SoftRewardData or VariableSoftRewardData,
        RewardKind.NoAds => rewardData is NoAdsRewardData,
        RewardKind.Vehicle => rewardData is VehicleRewardData,
        RewardKind.Bonus => rewardData is BonusRewardData,
        _ => false,
    };

    /// <summary>
    /// One reward in words: "1000 coins", "No ads, for good", the vehicle's id, "Bomb x3". Coins by progress
    /// read at <paramref name="finishedLevels"/>, or at the player's finished levels when none is given: the
    /// amount a purchase grants, whenever the offer that carries it began (and across a restart).
    /// </summary>
    public static string Describe(IRewardData? rewardData, int? finishedLevels = null) => rewardData switch
    {
        SoftRewardData soft => Localized(MetaScreenTexts.CoinsKey, MetaScreenTexts.Coins, soft.Amount),
        VariableSoftRewardData variable => Localized(MetaScreenTexts.CoinsKey, MetaScreenTexts.Coins, variable.AmountAt(finishedLevels ?? LevelsPlayerData.Get().FinishedLevelsCount) ?? 0),
        NoAdsRewardData => Localized(MetaScreenTexts.NoAdsKey, MetaScreenTexts.NoAds),
        VehicleRewardData vehicle => vehicle.VehicleId,
        BonusRewardData bonus => string.Create(CultureInfo.InvariantCulture, $"{bonus.BonusType} x{bonus.Amount}"),
        _ => string.Empty,
    };

    public override void Initialize(IRewardData rewardData)
    {
        if (Label is not null)
        {
            Label.Value = Describe(rewardData, FinishedLevels ?? _levelsPlayerData?.FinishedLevelsCount);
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
