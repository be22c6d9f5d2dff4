using Halvrick.Inputs;
using Halvrick.Monster;
using Halvrick.Remote;

namespace Halvrick.Core.Levels;

/// <summary>
/// Arms a race (start and bonuses screens, the player's hands off the vehicle, the launch tap armed),
/// starts it on the player's tap and closes it at its end, on the orders of the level flow.
/// </summary>
public sealed class LevelLauncher : IDisposable
{
    private readonly MonsterLoader _monsterLoader;
    private readonly ILevelFlowUI _flowUI;
    private readonly Lazy<LevelFlowManager> _levelFlowManager;
    private readonly IRaceInitHandler[] _raceInitHandlers;
    private readonly IRaceFinishHandler[] _raceFinishHandlers;
    private readonly RaceLaunchInputProvider _launchInputProvider;
    private readonly PlayerVehicleController _playerController;
    private readonly IRemoteGameConfigProvider _remote;

    // The flow manager takes the launcher, so it is asked for only at the tap.
    public LevelLauncher(
        MonsterLoader monsterLoader,
        ILevelFlowUI flowUI,
        Lazy<LevelFlowManager> levelFlowManager,
        IEnumerable<IRaceInitHandler> raceInitHandlers,
        IEnumerable<IRaceFinishHandler> raceFinishHandlers,
        RaceLaunchInputProvider launchInputProvider,
        PlayerVehicleController playerController,
        IRemoteGameConfigProvider remote)
    {
        _monsterLoader = monsterLoader;
        _flowUI = flowUI;
        _levelFlowManager = levelFlowManager;
        _raceInitHandlers = [.. raceInitHandlers];
        _raceFinishHandlers = [.. raceFinishHandlers];
        _launchInputProvider = launchInputProvider;
        _playerController = playerController;
        _remote = remote;
    }

    /// <summary>At level load, after the handlers heard of it.</summary>
    public void OnLevelLoaded() => Launch();

    /// <summary>Arms a race: at level load and at the end of every restart.</summary>
    public void Launch()
    {
        foreach (var handler in _raceInitHandlers)
        {
            handler.OnRaceInit();
        }

        // Armed once however often a race is armed before a tap: a second subscription would launch twice.
        _launchInputProvider.LaunchInputPerformed -= LaunchRace;
        _launchInputProvider.LaunchInputPerformed += LaunchRace;
        _flowUI.ResetRaceScreens();
        _playerController.Disable();
        ResetMonster();
    }

    /// <summary>The launch tap.</summary>
    public void LaunchRace()
    {
        _playerController.Enable();
        _launchInputProvider.LaunchInputPerformed -= LaunchRace;
        _flowUI.HideStartScreen();
        if (_remote.GetGameConfig().BonusesInRace == 0)
        {
            _flowUI.HideBonusesScreen();
        }

        _levelFlowManager.Value.OnRaceLaunch();
        _flowUI.ShowGameplayScreen();
    }

    /// <summary>At the race end.</summary>
    public void FinishRace()
    {
        foreach (var handler in _raceFinishHandlers)
        {
            handler.OnRaceFinish();
        }

        _playerController.Disable();
        _launchInputProvider.LaunchInputPerformed -= LaunchRace;
        _flowUI.HideGameplayScreen();
    }

    /// <summary>At the level end.</summary>
    public void OnLevelCompleted()
    {
        _playerController.Disable();
        _launchInputProvider.LaunchInputPerformed -= LaunchRace;
    }

    /// <summary>At level unload, after the handlers' pass.</summary>
    public void OnLevelUnloaded() => _flowUI.HideGameFlowScreens();

    public void Dispose() => _launchInputProvider.LaunchInputPerformed -= LaunchRace;

    /// <summary>The parts that came down in earlier races are not shown again.</summary>
    private void ResetMonster()
    {
        if (!_monsterLoader.IsLoaded || _monsterLoader.Monster is not { } monster)
        {
            return;
        }

        foreach (var part in monster.Parts)
        {
            if (part.IsCollapsed)
            {
                part.GameObject.SetActive(false);
            }
        }
    }
}
