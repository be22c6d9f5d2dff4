using Engine.Tasks;
using Halvrick.Core.Levels.Commands;

namespace Halvrick.Core.Levels;

/// <summary>The level end: the monster's collapse, the level-end screen and the counting of the won level.</summary>
public sealed partial class LevelFlowManager
{
    private bool _isNextLevelRequested;

    private async Task FinishLevelAsync(RewardData rewardData, CancellationToken token)
    {
        _flowUI.HideAllScreens();
        await WaitForMonsterCollapseAsync(token);
        if (token.IsCancellationRequested)
        {
            return;
        }

        _flowUI.ShowLevelEndScreen(rewardData, () => LoadNextLevel(rewardData));
        _launcher.OnLevelCompleted();
        var wasBossLevel = _playerLevelData.IsBossLevelCurrent;
        _playerLevelData.IncreaseFinishedLevelsCount();
        _playerLevelData.IncreaseActualLevelIndex(true);
        foreach (var component in _levelComponents)
        {
            component.OnLevelComplete();
        }

        _levelProgressData.ClearProgress(isKeepBossProgress: !wasBossLevel, isKeepLevelProgress: wasBossLevel);
    }

    /// <summary>Whichever ends first: the monster's collapse or <see cref="RelaunchConfig.MaxLevelEndTime"/> of game time. The collapse goes on after a time-out.</summary>
    private async Task WaitForMonsterCollapseAsync(CancellationToken token)
    {
        var timeout = _frames.Delay((float)_relaunchConfig.MaxLevelEndTime, DelayKind.Scaled, token);
        var collapse = StartMonsterCollapse();
        if (await Task.WhenAny(timeout, collapse) == collapse)
        {
            // A collapse that fails or is stopped ends the wait as an ended collapse would.
            collapse.Forget();
            return;
        }

        collapse.Forget();
        try
        {
            await timeout;
        }
        catch (OperationCanceledException)
        {
            // The level went while it waited; the caller stops at the token.
        }
    }

    private Task StartMonsterCollapse()
    {
        try
        {
            return _level.Monster?.Destructor.RunDestruction() ?? Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    /// <summary>The level-end screen's Next: the next level's loading begins, then the level-complete event goes out. Once only.</summary>
    private void LoadNextLevel(RewardData rewardData)
    {
        if (_isNextLevelRequested)
        {
            return;
        }

        _isNextLevelRequested = true;
        _commands.Execute<LoadNextLevelCommand>();
        _analytics?.SendLevelComplete(rewardData);
    }
}
