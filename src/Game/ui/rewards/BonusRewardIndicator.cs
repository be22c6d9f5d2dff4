using System.Globalization;
using Engine.UI;
using Halvrick.Localization;
using Halvrick.Meta.Bonuses;
using Halvrick.Meta.Rewards;

namespace Halvrick.UI;

/// <summary>The amount of one kind of bonus in a product or an offer, with a "free" label for a free extra.</summary>
public sealed class BonusRewardIndicator : BaseRewardIndicator
{
    public Text? CountLabel { get; set; }

    /// <summary>Authored: the kind of bonus this indicator shows.</summary>
    public BonusType BonusType { get; set; }

    public Text? BonusCountLabel { get; set; }

    public bool SumBonusReward { get; set; }

    public string BonusFormat { get; set; } = "{0} ";

    public LocalizedText? BonusFormatLocalizedText { get; private set; }

    public override bool IsApplicableTo(IRewardData rewardData) => rewardData is BonusRewardData bonus && bonus.BonusType == BonusType;

    public override void Initialize(IRewardData rewardData)
    {
        if (rewardData is not BonusRewardData bonus)
        {
            return;
        }

        if (CountLabel is { IsAlive: true } label)
        {
            label.Value = (SumBonusReward ? bonus.Amount + bonus.BonusValue : bonus.Amount).ToString(CultureInfo.InvariantCulture);
        }

        BonusFormatLocalizedText = RewardIndicatorText.ShowFree(BonusCountLabel, BonusFormat, bonus.BonusValue, this) ?? BonusFormatLocalizedText;
    }
}
