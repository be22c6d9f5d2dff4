using Engine.Core;
using Halvrick.Meta.Ads;
using Halvrick.Meta.Analytics;
using Halvrick.Meta.Bonuses;
using Halvrick.Meta.Boosters;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;
using Halvrick.Vehicles;
using Publisher;

namespace Halvrick.Meta.Rewards;

/// <summary>What a reward processor made of a record.</summary>
public enum RewardResult
{
    /// <summary>Not of the processor's kind: the next processor is asked.</summary>
    NotAccepted,

    Granted,

    /// <summary>Of the processor's kind, yet nothing could be granted: no other processor is asked, and the caller must not show success.</summary>
    NotGranted,
}

/// <summary>Grants the reward records of one kind.</summary>
public interface IRewardProcessor
{
    RewardResult TryProcessReward(IRewardData? rewardData, ItemSourceType source, string placement);
}

public sealed class SoftRewardProcessor(PlayerSoftCurrencyData softCurrency) : IRewardProcessor
{
    public RewardResult TryProcessReward(IRewardData? rewardData, ItemSourceType source, string placement)
    {
        if (rewardData is not SoftRewardData soft)
        {
            return RewardResult.NotAccepted;
        }

        softCurrency.Add(soft.Amount, autoSave: true, silent: false, placement ?? string.Empty);
        return RewardResult.Granted;
    }
}

public sealed class VariableSoftRewardProcessor(PlayerSoftCurrencyData softCurrency, LevelsPlayerData levels) : IRewardProcessor
{
    public RewardResult TryProcessReward(IRewardData? rewardData, ItemSourceType source, string placement)
    {
        if (rewardData is not VariableSoftRewardData variable)
        {
            return RewardResult.NotAccepted;
        }

        // Content loading refuses such records; one made in code still must not index before the array.
        if (variable.AmountAt(levels.FinishedLevelsCount) is not { } amount)
        {
            Log.Error("A progress-dependent soft reward has no amounts; nothing is granted");
            return RewardResult.NotGranted;
        }

        softCurrency.Add(amount, autoSave: true, silent: false, placement ?? string.Empty);
        return RewardResult.Granted;
    }
}

public sealed class NoAdsRewardProcessor(NoAdsManager noAds) : IRewardProcessor
{
    public RewardResult TryProcessReward(IRewardData? rewardData, ItemSourceType source, string placement)
    {
        if (rewardData is not NoAdsRewardData)
        {
            return RewardResult.NotAccepted;
        }

        noAds.IsNoAdsEnabled = true;
        return RewardResult.Granted;
    }
}

/// <summary>A vehicle already owned stays as it is, and counts as granted: the player has it.</summary>
public sealed class VehicleRewardProcessor(VehicleDataProvider? vehicles = null) : IRewardProcessor
{
    public RewardResult TryProcessReward(IRewardData? rewardData, ItemSourceType source, string placement)
    {
        if (rewardData is not VehicleRewardData vehicle)
        {
            return RewardResult.NotAccepted;
        }

        if (vehicles is null || !vehicles.GetVehicleConfigs().Any(c => c.Id == vehicle.VehicleId))
        {
            Log.Error($"The reward names the vehicle \"{vehicle.VehicleId}\", which the catalogue lacks; nothing is granted");
            return RewardResult.NotGranted;
        }

        vehicles.SetVehicleOwned(vehicle.VehicleId, true, source);
        return RewardResult.Granted;
    }
}

/// <summary>
/// Adds the bonus to the player's stock. A kind the stock has no entry for is taken and not granted, so
/// the record goes no further and its caller does not show a bonus the player never got.
/// </summary>
public sealed class BonusRewardProcessor(AnalyticsTracker analytics, BoostersRemoteConfigurator boosters, IPlayerBonuses? bonuses = null, IBonusSpender? spender = null) : IRewardProcessor
{
    public RewardResult TryProcessReward(IRewardData? rewardData, ItemSourceType source, string placement)
    {
        if (rewardData is not BonusRewardData bonusReward)
        {
            return RewardResult.NotAccepted;
        }

        if (bonuses is null || !bonuses.TryFindBonusData(bonusReward.BonusType, out var bonus))
        {
            Log.Warning($"The reward of the bonus kind {bonusReward.BonusType} has no entry in the player's bonuses; nothing is granted");
            return RewardResult.NotGranted;
        }

        var added = bonusReward.AddBonusValue ? bonusReward.Amount + bonusReward.BonusValue : bonusReward.Amount;
        bonus.Amount += added;
        bonuses.SaveData();
        analytics.SendBonusReceive(bonus.Id, bonusReward.Amount, source, placement ?? string.Empty);
        if (boosters.Mode == BoostersMode.AutoApplyAll)
        {
            spender?.Spend(bonus);
        }

        return RewardResult.Granted;
    }
}
