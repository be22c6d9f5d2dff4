using Engine.Core;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Halvrick.UI;

/// <summary>
/// The rules the main screen's rewarded button and the not-enough-money popup share: the remote quota, the
/// amount and the resets of the stored counters. Both keep their counters in the one stored record, the
/// tries count they belong to included, so neither a new screen nor a restart gives the quota back.
/// </summary>
public static class RewardedMoney
{
    /// <summary>Coins a granted reward flies as.</summary>
    public const int CoinsPerReward = 10;

    /// <summary>The remote settings; anything but a readable JSON object counts as the defaults, with a log line.</summary>
    public static MainScreenRewardedButton.MainScreenRewardedConfig ParseConfig(string? text)
    {
        try
        {
            if (PlainJsonReader.TryRead<MainScreenRewardedButton.MainScreenRewardedConfig>(text, out var config))
            {
                return config;
            }
        }
        catch (Exception e) when (PlainJsonReader.IsReadError(e))
        {
            Log.Warning($"The remote setting \"{RemoteConfigKeys.MainScreenRewarded}\" is unreadable ({e.Message}); the default quota applies");
            return MainScreenRewardedButton.MainScreenRewardedConfig.Defaults();
        }

        return MainScreenRewardedButton.MainScreenRewardedConfig.Defaults();
    }

    /// <summary>The remote quota and amount, the amount drawn from the upgrade prices when the remote mode asks for it.</summary>
    public static MainScreenRewardedButton.MainScreenRewardedConfig ConfigOf(IRemoteGameConfigProvider? remote, VehicleDataProvider? vehicles)
    {
        var config = ParseConfig(remote?.GetGameConfig().MainScreenRewarded ?? RemoteGameConfig.DefaultMainScreenRewarded);
        if (IsDynamic(remote) && vehicles is not null)
        {
            config.amount = DynamicAmount(vehicles, config.amount);
        }

        return config;
    }

    /// <summary>Whether the remote mode draws the amount from the upgrade prices.</summary>
    public static bool IsDynamic(IRemoteGameConfigProvider? remote) => (remote?.GetGameConfig().MainScreenRewardMode ?? 0) == 1;

    /// <summary>Starts the counters afresh when the finished-levels count or the tries count moved on since they were last counted.</summary>
    public static void ResetQuota(MainScreenRewardedPlayerData record, LevelsPlayerData levels)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(levels);
        record.ResetForLevel(levels.FinishedLevelsCount);
        record.ResetForTry(levels.TotalTriesCount);
    }

    public static bool IsWithinQuota(MainScreenRewardedButton.MainScreenRewardedConfig config, MainScreenRewardedPlayerData record) =>
        record.CountPerLevel < config.countPerLevel && record.CountPerTry < config.countPerTry;

    /// <summary>
    /// 30 % of the cheapest next upgrade step of the current vehicle's tier, down to a multiple of 10;
    /// <paramref name="fallback"/> when no upgrade has a next step.
    /// </summary>
    public static int DynamicAmount(VehicleDataProvider vehicles, int fallback)
    {
        ArgumentNullException.ThrowIfNull(vehicles);
        var cheapest = -1;
        foreach (var upgrade in vehicles.GetUpgrades(vehicles.GetCurrentVehicleConfig()?.Id))
        {
            var price = vehicles.GetNextTierPrice(upgrade.UpgradeType);
            if (price >= 0 && (cheapest < 0 || price < cheapest))
            {
                cheapest = price;
            }
        }

        return cheapest < 0 ? fallback : Amount(cheapest);
    }

    /// <summary>The amount for a cheapest step: P = 125 gives 370 (3 × 125 = 375, down to 370), P = 99 gives 290.</summary>
    public static int Amount(int cheapestStep) => (int)Math.Min(int.MaxValue, 3L * cheapestStep / 10 * 10);
}
