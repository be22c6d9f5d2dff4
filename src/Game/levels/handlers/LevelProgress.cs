using Halvrick.Monster;
using Halvrick.PlayerDataSystem;
using Halvrick.Utils;

namespace Halvrick.Core.Levels;

/// <summary>
/// The level's progress from 0 to 1, from the monster's health and the level's goal: the share of the
/// health to remove that is gone. The level is complete at 1.
/// </summary>
public sealed class LevelProgress(MonsterLoader monsterLoader, LevelProgressData levelProgressData) : ILevelFlow, IDisposable
{
    private readonly RxValue<float> _progress = new(0f);
    private MonsterHealth? _monsterHealth;
    private IDisposable? _monsterSubscription;

    public IRxValueRO<float> Progress => _progress;

    /// <summary>The monster health at which the level is complete.</summary>
    public float NormalizedGoal { get; private set; }

    public bool IsLevelComplete() => _progress.Value >= 1f;

    /// <summary>Completes the level at once (the level flow's completion poll then ends it); the stored progress is left alone.</summary>
    public void ForceCompleteLevel() => _progress.Value = 1f;

    public void OnLevelLoaded(LevelFacade level)
    {
        ArgumentNullException.ThrowIfNull(level);
        NormalizedGoal = 1f - (level.Config.GoalHealthRemovedPercent / 100f);
        _monsterSubscription?.Dispose();
        _monsterHealth = monsterLoader.Monster?.MonsterHealth;
        _monsterSubscription = _monsterHealth?.NormalizedHealth.Subscribe(UpdateProgress);
        UpdateProgress(_monsterHealth?.NormalizedHealth.Value ?? 1f);
    }

    public void OnLevelUnloaded() => DisposeSubscription();

    public void OnRaceStart()
    {
    }

    public void OnRaceLaunch()
    {
    }

    public void OnFinishCross()
    {
    }

    public void OnRaceFinish(bool isFail)
    {
    }

    public void OnRacePostFinish(bool isLevelCompleted)
    {
    }

    public void OnLevelComplete()
    {
    }

    public void OnLevelRestart()
    {
    }

    public void Dispose() => DisposeSubscription();

    private void UpdateProgress(float normalizedHealth)
    {
        // A health that is no number (a monster without health voxels) moves nothing rather than ending the level.
        if (!float.IsFinite(normalizedHealth))
        {
            return;
        }

        _progress.Value = NormalizedGoal >= 1f ? 1f : Math.Clamp((1f - normalizedHealth) / (1f - NormalizedGoal), 0f, 1f);
        levelProgressData.Progress = _progress.Value;
    }

    private void DisposeSubscription()
    {
        _monsterSubscription?.Dispose();
        _monsterSubscription = null;
    }
}
