using Engine.Core;
using Halvrick.Monster;
using Halvrick.PlayerDataSystem;
using Halvrick.Utils;

namespace Halvrick.Core.Levels;

/// <summary>
/// Accrues soft currency while the vehicle destroys the monster's voxels, pays it at every restart and at
/// the level's completion (topped up to the level's reward points), and computes the level's reward for the
/// level-end screen.
/// </summary>
public sealed partial class LevelRewardProcessor(
    MonsterLoader monsterLoader,
    PlayerSoftCurrencyData playerPointsData,
    LevelProgressData levelProgressData,
    LevelRewardProcessor.Config config) : ILevelFlow
{
    /// <summary>The source every payment of the level's reward is booked under.</summary>
    public const string RewardPlacement = "level_reward";

    private readonly CompositeDisposable _subscriptions = new();
    private LevelConfigProvider? _configProvider;
    private LevelRewardPointsConfig? _rewardPointsConfig;
    private int _lastVoxelsCount;
    private bool _accureVoxelsReward;
    private bool _isSuccessfulRunRewardAccured;
    private float _rewardPerVoxel;

    /// <summary>The level's reward points; a level without them has none.</summary>
    private int Points => _rewardPointsConfig?.OnLevelFinishedRewardPointsAmount ?? 0;

    public RewardData GetTotalReward()
    {
        var total = levelProgressData.TotalReward;
        if (config.IsPercentMode)
        {
            return new RewardData(total, 1f, Math.Max(0, Points - total));
        }

        var multiplier = config.BonusRewardMultiplier;
        return new RewardData(total, multiplier, RoundToEven(multiplier * total));
    }

    public void OnLevelLoaded(LevelFacade level)
    {
        ArgumentNullException.ThrowIfNull(level);
        _configProvider = level.Config;
        levelProgressData.RaceReward = 0;
        _accureVoxelsReward = true;

        // Fetched in both modes: the completion's top-up reads the points whatever the mode.
        _rewardPointsConfig = _configProvider.TryGetConfigByType<LevelRewardPointsConfig>(out var points) ? points : null;
        if (monsterLoader.Monster?.MonsterHealth is not { } health)
        {
            return;
        }

        // A health still counting would first report its whole count as a change, and the voxels it has
        // lost already as ones destroyed now; the accrual starts from the count it is ready with.
        if (health.IsReady.Value)
        {
            FollowMonster(health);
        }
        else
        {
            health.IsReady.Subscribe(ready =>
            {
                if (ready)
                {
                    FollowMonster(health);
                }
            }).AddTo(_subscriptions);
        }
    }

    public void OnLevelUnloaded() => _subscriptions.Dispose();

    public void OnRaceStart()
    {
        _accureVoxelsReward = true;
        _isSuccessfulRunRewardAccured = false;
        levelProgressData.RaceReward = 0;
    }

    public void OnRaceLaunch()
    {
    }

    public void OnFinishCross()
    {
    }

    public void OnRaceFinish(bool isFail) => _accureVoxelsReward = false;

    public void OnRacePostFinish(bool isLevelCompleted)
    {
    }

    public void OnLevelComplete()
    {
        Pay(levelProgressData.RaceReward);
        Pay(Math.Max(0, Points - levelProgressData.TotalReward));
        playerPointsData.ResetDisplayCount();
    }

    public void OnLevelRestart() => Pay(levelProgressData.RaceReward);

    private static int RoundToEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    private void Pay(int amount) => playerPointsData.Add(amount, autoSave: true, silent: false, placement: RewardPlacement);

    private void FollowMonster(MonsterHealth health)
    {
        _lastVoxelsCount = health.VoxelsCount.Value;
        health.VoxelsCount.Subscribe(HandleMonsterVoxelsChange).AddTo(_subscriptions);
        if (!config.IsPercentMode)
        {
            return;
        }

        var name = _configProvider?.Name;
        if (_rewardPointsConfig is null)
        {
            Log.Warning($"Level {name} has no reward points; it pays only what the race rewards give");
            return;
        }

        if (health.InitialVoxelsCount > 0)
        {
            _rewardPerVoxel = (float)Points / health.InitialVoxelsCount;
        }
        else
        {
            _rewardPerVoxel = 0f;
            Log.Warning($"The monster of level {name} counts no voxels; its voxels pay nothing");
        }

        config.RunReward = (int)(config.RunRewardPercent * Points);
    }

    private void HandleMonsterVoxelsChange(int voxels)
    {
        var amount = 0;
        if (!_isSuccessfulRunRewardAccured)
        {
            amount = config.RunReward;
            _isSuccessfulRunRewardAccured = true;
        }

        if (_accureVoxelsReward)
        {
            amount += CalculateRewardForVoxels(_lastVoxelsCount - voxels);
            _lastVoxelsCount = voxels;
        }

        levelProgressData.TotalReward += amount;
        levelProgressData.RaceReward += amount;
        playerPointsData.SetDisplayCount(playerPointsData.DisplayCount + amount, silent: true);
    }

    private int CalculateRewardForVoxels(int voxels)
    {
        var rate = config.IsPercentMode ? _rewardPerVoxel : config.RewardPerDestroyePerVoxel;
        float product = rate * voxels;
        return RoundToEven(product);
    }
}
