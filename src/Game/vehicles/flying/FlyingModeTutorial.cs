using Engine.Core;
using Engine.Di;
using Engine.Input;
using Engine.Tasks;
using Halvrick.Core.Levels;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Halvrick.Vehicles.Flying;

/// <summary>
/// Teaches the air control on the first flights of a career: a few physics steps into a flight the game
/// drops into slow motion, shows the hint and boosts the air control, waits for a tap or a moment, keeps the
/// slow motion a little longer and ramps back to full speed. The first flight of a race may start it, and
/// only while fewer than the configured number were shown.
/// </summary>
/// <remarks>
/// The slow motion is a token of the pause manager's, so a window that pauses meanwhile stops time and its
/// unpause returns to the slow motion, not to full speed. The tutorial keeps its own current scale for its
/// sums, which therefore never divide by a paused 0. Every duration is in real time: game time divided by
/// that scale.
/// </remarks>
public sealed class FlyingModeTutorial : IInitializable, ITickable, IDisposable
{
    private readonly FlyingModeConfig _config;
    private readonly LevelVehicleController _levelVehicleController;
    private readonly UIWindowsProvider _windows;
    private readonly FlyingModePlayerData _playerData;
    private readonly LevelsPlayerData _levelsPlayerData;
    private readonly LevelProgressData _levelProgressData;
    private readonly IRemoteGameConfigProvider _remote;
    private readonly GamePauseManager _pauseManager;
    private readonly World _world;

    private VehicleController? _vehicleController;
    private float _defaultFixedDeltaTime;
    private CancellationTokenSource? _cts;
    private bool _canStart;
    private bool _waitForClick;
    private bool _clicked;
    private float _startTime;
    private float _timeScale = 1f;
    private bool _subscribed;

    public FlyingModeTutorial(
        FlyingModeConfig config,
        LevelVehicleController levelVehicleController,
        UIWindowsProvider windows,
        FlyingModePlayerData playerData,
        LevelsPlayerData levelsPlayerData,
        LevelProgressData levelProgressData,
        IRemoteGameConfigProvider remote,
        GamePauseManager pauseManager,
        World world)
    {
        _config = config;
        _levelVehicleController = levelVehicleController;
        _windows = windows;
        _playerData = playerData;
        _levelsPlayerData = levelsPlayerData;
        _levelProgressData = levelProgressData;
        _remote = remote;
        _pauseManager = pauseManager;
        _world = world;
    }

    /// <summary>A tutorial is under way (from its start to its end, whichever path ends it).</summary>
    public bool IsRunning => _cts is not null;

    /// <summary>The time scale the tutorial holds; 1 when none runs.</summary>
    public float TimeScale => _timeScale;

    public void Initialize()
    {
        _defaultFixedDeltaTime = _world.Time.FixedDeltaTime;
        if (FlyingModeConfig.Parse(_remote.GetGameConfig().TutorialConfig) is { } remote)
        {
            _config.Apply(remote);
        }

        if (_config.Enabled)
        {
            _subscribed = true;
            _levelVehicleController.OnVehicleCreated += HandleVehicleCreated;
            _levelVehicleController.OnVehicleDisposed += HandleVehicleDisposed;
            _levelVehicleController.OnVehicleReload += HandleVehicleReload;
        }
    }

    public void Dispose()
    {
        if (_subscribed)
        {
            _subscribed = false;
            _levelVehicleController.OnVehicleCreated -= HandleVehicleCreated;
            _levelVehicleController.OnVehicleDisposed -= HandleVehicleDisposed;
            _levelVehicleController.OnVehicleReload -= HandleVehicleReload;
        }

        // A level unloaded mid-tutorial must not leave the next one slowed down; it was not seen through, so it is not counted.
        if (_cts is not null)
        {
            _cts.Cancel();
            _cts.Dispose();
            _cts = null;
            RestoreSpeed();
        }
    }

    public bool CanStart() => CanStart(_config, _levelsPlayerData.FinishedLevelsCount, _levelProgressData.TriesCount);

    /// <summary>Past the threshold of finished levels, or at it after enough tries of the current level.</summary>
    internal static bool CanStart(FlyingModeConfig config, int finishedLevels, int triesOfLevel) =>
        config.Enabled
        && (finishedLevels > config.LevelsCount || (finishedLevels == config.LevelsCount && triesOfLevel >= config.TriesToEnable));

    public void Tick()
    {
        if (_vehicleController is not { IsAlive: true } vehicle || !CanStart())
        {
            return;
        }

        if (_waitForClick && !_clicked && InputSystem.Of(_world).WasPointerPressedThisFrame)
        {
            _waitForClick = false;
            _clicked = true;
        }

        if (_playerData.TutorialShowCount < _config.RepeatCount && vehicle.IsFlying && _canStart)
        {
            _canStart = false;
            _cts?.Cancel();
            _cts?.Dispose();
            _cts = new CancellationTokenSource();
            RunAsync(_cts.Token).Forget();
        }

        if (_cts is not null && !vehicle.IsFlying)
        {
            EndSlowMotion();
        }
    }

    private async Task RunAsync(CancellationToken token)
    {
        var frames = FrameScheduler.Of(_world);
        try
        {
            for (var i = 0; i < _config.FramesBeforeTutorial; i++)
            {
                await frames.NextFixedStep(token);
            }

            _vehicleController?.SetAirControlsMultiplier(_config.AirControlMultiplier);
            _waitForClick = true;
            _startTime = _world.Time.TimeSinceStart;
            SetTimeScale(FlyingModeConfig.SafeSlowMoFactor(_config.SlowMoFactor));
            _windows.ShowWindowSafe<FlyingTutorialWindow>();

            while (!_clicked && !token.IsCancellationRequested && _world.Time.TimeSinceStart - _startTime < _config.AutoHideDuration * _timeScale)
            {
                await frames.NextFrame(CancellationToken.None);
            }

            await frames.Delay(MathF.Max(0f, _config.SlowMoDuration) * _timeScale, DelayKind.Scaled, token);
            _windows.HideWindowSafe<FlyingTutorialWindow>();

            var slowMo = _timeScale;
            var remaining = _config.EndSlowMoDuration;
            while (remaining > 0f)
            {
                remaining -= _world.Time.FrameDeltaTime / _timeScale;
                var t = Math.Clamp(remaining / _config.EndSlowMoDuration, 0f, 1f);
                SetTimeScale(((slowMo - 1f) * t) + 1f);
                await frames.NextFrame(token);
            }

            EndSlowMotion();
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
    }

    /// <summary>Ends the running tutorial once, whichever of its two paths comes first.</summary>
    private void EndSlowMotion()
    {
        _waitForClick = false;
        _clicked = false;
        if (_cts is { } cts)
        {
            cts.Cancel();
            cts.Dispose();
            _cts = null;
        }

        RestoreSpeed();
        _windows.HideWindowSafe<FlyingTutorialWindow>();
        _playerData.TutorialShowCount++;
        _playerData.SaveData();
        _vehicleController?.SetAirControlsMultiplier(1f);
    }

    private void SetTimeScale(float scale)
    {
        _timeScale = Math.Clamp(scale, float.Epsilon, 1f);
        _pauseManager.SetSlowMotion(this, _timeScale);
        _world.Time.FixedDeltaTime = _defaultFixedDeltaTime * _timeScale;
    }

    private void RestoreSpeed()
    {
        _timeScale = 1f;
        _pauseManager.ClearSlowMotion(this);
        _world.Time.FixedDeltaTime = _defaultFixedDeltaTime;
    }

    private void HandleVehicleCreated() => _vehicleController = _levelVehicleController.Vehicle?.VehicleController;

    private void HandleVehicleDisposed() => _vehicleController = null;

    private void HandleVehicleReload() => _canStart = true;
}
