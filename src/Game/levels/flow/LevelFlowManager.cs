using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Core;
using Engine.Di;
using Engine.Tasks;
using Halvrick.Commands;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Halvrick.Core.Levels;

/// <summary>
/// The race loop of one level. It calls every level handler, in binding order, at each step of the level's
/// life, and between those passes decides when a race ends, whether it failed, whether the level is
/// complete and when the race restarts. A pass is a plain loop: a handler that throws ends the pass and
/// the steps after it, and the exception reaches the caller.
/// </summary>
/// <remarks>
/// The race end, the relaunch watch and the restart are in <c>LevelFlowManager.RaceEnd.cs</c>, the level
/// end in <c>LevelFlowManager.LevelEnd.cs</c>.
/// </remarks>
public sealed partial class LevelFlowManager : IInitializable, IDisposable
{
    /// <summary>The period of the completion poll, in seconds of game time.</summary>
    public const float LevelEndSafeCheckDelta = 0.1f;

    private readonly LevelFacade _level;
    private readonly LevelChanger _levelChanger;
    private readonly LevelLauncher _launcher;
    private readonly ILevelFlowUI _flowUI;
    private readonly LevelProgress _levelProgress;
    private readonly LevelRewardProcessor _rewardProcessor;
    private readonly IRestartInterstitial _restartInterstitial;
    private readonly RelaunchConfig _relaunchConfig;
    private readonly LevelVehicleController _vehicleController;
    private readonly CommandExecutor _commands;
    private readonly RaceFinishConfigurator _raceFinishConfigurator;
    private readonly ILevelCompleteAnalytics? _analytics;
    private readonly LevelsPlayerData _playerLevelData;
    private readonly LevelProgressData _levelProgressData;
    private readonly LevelFinishLocker _levelFinishLocker;
    private readonly FrameScheduler _frames;
    private readonly World _world;
    private readonly ILevelFlow[] _levelComponents;

    private Plane _missFarPlane;
    private CancellationTokenSource? _relaunchCts;
    private CancellationTokenSource? _lifetimeCts;
    private Vehicle? _finishGroundVehicle;
    private bool _isVehicleFollowed;
    private bool _isUnloaded;
    private bool _isRaceFinished;
    private bool _isFinishCrossed;
    private bool _isRaceFailed;

    public LevelFlowManager(
        LevelFacade level,
        LevelChanger levelChanger,
        LevelLauncher launcher,
        ILevelFlowUI flowUI,
        LevelProgress levelProgress,
        LevelRewardProcessor rewardProcessor,
        RelaunchConfig relaunchConfig,
        LevelVehicleController vehicleController,
        CommandExecutor commands,
        RaceFinishConfigurator raceFinishConfigurator,
        LevelsPlayerData playerLevelData,
        LevelProgressData levelProgressData,
        LevelFinishLocker levelFinishLocker,
        FrameScheduler frames,
        World world,
        Ordered<ILevelFlow> levelComponents,
        IRestartInterstitial? restartInterstitial = null,
        ILevelCompleteAnalytics? analytics = null)
    {
        _level = level;
        _levelChanger = levelChanger;
        _launcher = launcher;
        _flowUI = flowUI;
        _levelProgress = levelProgress;
        _rewardProcessor = rewardProcessor;
        _relaunchConfig = relaunchConfig;
        _vehicleController = vehicleController;
        _commands = commands;
        _raceFinishConfigurator = raceFinishConfigurator;
        _playerLevelData = playerLevelData;
        _levelProgressData = levelProgressData;
        _levelFinishLocker = levelFinishLocker;
        _frames = frames;
        _world = world;
        _levelComponents = [.. levelComponents];
        _restartInterstitial = restartInterstitial ?? NoRestartInterstitial.Instance;
        _analytics = analytics;
    }

    /// <summary>The race has ended without failing. Bonuses may be applied only while none of the three flags is set.</summary>
    public bool IsRaceFinished => _isRaceFinished;

    /// <summary>The finish line was crossed in this race.</summary>
    public bool IsFinishCrossed => _isFinishCrossed;

    /// <summary>The vehicle was destroyed in this race.</summary>
    public bool IsRaceFailed => _isRaceFailed;

    /// <summary>The handlers in the order every pass calls them.</summary>
    public IReadOnlyList<ILevelFlow> LevelComponents => _levelComponents;

    private CancellationToken LifetimeToken => (_lifetimeCts ??= new CancellationTokenSource()).Token;

    public void Initialize() => _lifetimeCts ??= new CancellationTokenSource();

    /// <summary>Called once by the level when its monster has loaded.</summary>
    public void OnLevelLoad()
    {
        ClearRaceFlags();
        _missFarPlane = CalculateMissFarPlane();
        SaveLevelProgress();
        foreach (var component in _levelComponents)
        {
            component.OnLevelLoaded(_level);
        }

        _launcher.OnLevelLoaded();
        foreach (var component in _levelComponents)
        {
            component.OnRaceStart();
        }

        FollowVehicle();
        CheckLevelCompletionAsync(LifetimeToken).Forget();
    }

    /// <summary>The launch tap, from the level launcher.</summary>
    public void OnRaceLaunch()
    {
        foreach (var component in _levelComponents)
        {
            component.OnRaceLaunch();
        }

        WatchForStall();
    }

    /// <summary>The finish-line trigger; only the first crossing of a race that has not failed counts.</summary>
    public void OnFinishCross()
    {
        if (_isFinishCrossed || _isRaceFailed)
        {
            return;
        }

        _isFinishCrossed = true;
        foreach (var component in _levelComponents)
        {
            component.OnFinishCross();
        }

        CheckRelaunch();
    }

    /// <summary>The first handler, in handler order, that is a <typeparamref name="T"/>.</summary>
    public bool TryGetLevelFlowComponent<T>([NotNullWhen(true)] out T? levelComponent)
        where T : class
    {
        foreach (var component in _levelComponents)
        {
            if (component is T match)
            {
                levelComponent = match;
                return true;
            }
        }

        levelComponent = null;
        return false;
    }

    /// <summary>The level's unload, run when the level's container goes with its root object.</summary>
    public void Dispose()
    {
        if (_isUnloaded)
        {
            return;
        }

        _isUnloaded = true;
        CancelWaits();
        UnfollowVehicle();
        foreach (var component in _levelComponents)
        {
            component.OnLevelUnloaded();
        }

        _launcher.OnLevelUnloaded();

        // Again: a handler's unload may have started a wait of its own.
        CancelWaits();
        _lifetimeCts?.Dispose();
    }

    private void CancelWaits()
    {
        _relaunchCts?.Cancel();
        _stallCts?.Cancel();
        _lifetimeCts?.Cancel();
    }

    private void ClearRaceFlags()
    {
        _isRaceFinished = false;
        _isFinishCrossed = false;
        _isRaceFailed = false;
        _isRaceEnded = false;
        _isRestartRequested = false;
    }

    private void RestartRace()
    {
        if (_isUnloaded)
        {
            return;
        }

        ClearRaceFlags();
        SaveLevelProgress();
        foreach (var component in _levelComponents)
        {
            component.OnLevelRestart();
        }

        foreach (var component in _levelComponents)
        {
            component.OnRaceStart();
        }

        _launcher.Launch();
    }

    /// <summary>Stores the monster's damage as it is at the start of the race, in the slot of the kind of level being played.</summary>
    private void SaveLevelProgress()
    {
        var parts = _level.Monster?.Parts ?? [];
        var levelId = (_levelChanger.CurrentLevel ?? _level).Config.Name;
        if (_playerLevelData.IsBossLevelCurrent)
        {
            _levelProgressData.SaveBossDestructableVoxels(parts, levelId);
        }
        else
        {
            _levelProgressData.SaveDestructableVoxels(parts, levelId);
        }

        _levelProgressData.SaveData();
    }

    private async Task CheckLevelCompletionAsync(CancellationToken token)
    {
        // Any race end counts here, a failure too: the level that is complete by then ends through that
        // race's own end, or through this poll once the restart has cleared it.
        while (!_levelProgress.IsLevelComplete() || _isRaceEnded)
        {
            await _frames.Delay(LevelEndSafeCheckDelta, DelayKind.Scaled, token);
        }

        if (!token.IsCancellationRequested)
        {
            FinishRaceAsync(token, 0f, isFail: false).Forget();
        }
    }

    /// <summary>
    /// Follows the vehicle the vehicle handler holds: the finish-ground contacts of a replaced vehicle come
    /// from the new one, and the old one is let go.
    /// </summary>
    private void FollowVehicle()
    {
        HookFinishGround(_vehicleController.Vehicle);
        if (_isVehicleFollowed)
        {
            return;
        }

        _isVehicleFollowed = true;
        _vehicleController.OnVehicleCreated += OnVehicleCreated;
        _vehicleController.OnVehicleDisposed += OnVehicleDisposed;
    }

    private void UnfollowVehicle()
    {
        if (_isVehicleFollowed)
        {
            _isVehicleFollowed = false;
            _vehicleController.OnVehicleCreated -= OnVehicleCreated;
            _vehicleController.OnVehicleDisposed -= OnVehicleDisposed;
        }

        UnhookFinishGround();
    }

    private void OnVehicleCreated() => HookFinishGround(_vehicleController.Vehicle);

    private void OnVehicleDisposed() => UnhookFinishGround();

    private void HookFinishGround(Vehicle? vehicle)
    {
        if (ReferenceEquals(vehicle, _finishGroundVehicle))
        {
            return;
        }

        UnhookFinishGround();
        if (vehicle is null)
        {
            return;
        }

        _finishGroundVehicle = vehicle;
        vehicle.CollisionHandler.OnCollisionEnterEvent += HandleFinishGroundCollision;
        vehicle.CollisionHandler.OnTriggerEnterEvent.Subscribe(HandleFinishGroundTrigger);
    }

    private void UnhookFinishGround()
    {
        if (_finishGroundVehicle is not { } vehicle)
        {
            return;
        }

        _finishGroundVehicle = null;
        vehicle.CollisionHandler.OnCollisionEnterEvent -= HandleFinishGroundCollision;
        vehicle.CollisionHandler.OnTriggerEnterEvent.Unsubscribe(HandleFinishGroundTrigger);
    }

    private static Vector3 PositionOf(Transform? transform) => transform is { IsAlive: true } ? transform.Position : Vector3.Zero;
}
