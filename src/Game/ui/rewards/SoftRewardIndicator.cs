using System.Globalization;
using Engine.Core;
using Engine.Di;
using Engine.UI;
using Halvrick.Localization;
using Halvrick.Meta.Rewards;
using Halvrick.PlayerDataSystem;

namespace Halvrick.UI;

/// <summary>
/// The coins of a product or an offer: the amount, and when the reward carries free extra coins, a "free"
/// label with them. An amount by progress shows the player's current step of it.
/// </summary>
public sealed class SoftRewardIndicator : BaseRewardIndicator
{
    [Inject(Optional = true)]
    private LevelsPlayerData? _levelsPlayerData = null;

    public Text? CountLabel { get; set; }

    /// <summary>Authored: the "free" label; may be absent.</summary>
    public Text? BonusCountLabel { get; set; }

    /// <summary>Authored: whether the amount includes the free extra.</summary>
    public bool SumBonusReward { get; set; }

    /// <summary>Authored: put before the localized "free", with {0} for the extra amount.</summary>
    public string BonusFormat { get; set; } = "{0}";

    public LocalizedText? BonusFormatLocalizedText { get; private set; }

    public override bool IsApplicableTo(IRewardData rewardData) => rewardData is SoftRewardData or VariableSoftRewardData;

    public override void Initialize(IRewardData rewardData)
    {
        switch (rewardData)
        {
            case SoftRewardData soft:
                SetCount(SumBonusReward ? soft.Value + soft.BonusValue : soft.Value);
                BonusFormatLocalizedText = RewardIndicatorText.ShowFree(BonusCountLabel, BonusFormat, soft.BonusValue, this) ?? BonusFormatLocalizedText;
                break;
            case VariableSoftRewardData variable:
                var finished = (_levelsPlayerData ?? LevelsPlayerData.Get()).FinishedLevelsCount;
                if (variable.AmountAt(finished) is { } amount)
                {
                    SetCount(amount);
                }
                else
                {
                    // Nothing to show rather than an index before the first value.
                    Log.Error($"{this}: a coin reward by progress has no amounts; it shows none");
                    SetCount(0);
                }

                if (BonusCountLabel is { IsAlive: true } bonus)
                {
                    bonus.Enabled = false;
                }

                break;
        }
    }

    private void SetCount(int value)
    {
        if (CountLabel is { IsAlive: true } label)
        {
            label.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
