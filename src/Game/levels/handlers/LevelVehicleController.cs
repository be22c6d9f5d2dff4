using Engine.Core;
using Engine.Physics;
using Halvrick.Inputs;
using Halvrick.Monster;
using Halvrick.PlayerDataSystem;
using Halvrick.Vehicles;

namespace Halvrick.Core.Levels;

/// <summary>
/// The player's vehicle inside a level, and the first level handler: it creates the current vehicle at the
/// level's start, hands it to the cameras and the player's input, puts it back at the start for every race,
/// switches flying mode around the finish line, sets its destruction strength from the combat powers and
/// turns its destruction into a failed race.
/// </summary>
/// <remarks>
/// Each subscription remembers the vehicle it was made on and is removed from that one, so a vehicle
/// replaced during the level (a vehicle change, the tier-up effect) takes its contacts and its destruction
/// away with it.
/// </remarks>
public sealed class LevelVehicleController : ILevelFlow
{
    private const float PowerStateTolerance = 0.0001f;

    private readonly VehicleDataProvider _vehicleDataProvider;
    private readonly GameVehicleFactory _vehiclesFactory;
    private readonly PlayerVehicleController _playerController;
    private readonly Lazy<LevelFlowManager> _levelFlow;
    private readonly VehicleCameras _vehicleCameras;
    private readonly ILevelFlowUI _levelFlowUI;
    private readonly VehicleCamerasManager _camerasManager;
    private readonly PlayerCarsData _playerCarsData;
    private readonly BossLevelWatcher _bossLevelWatcher;
    private readonly LevelChanger _levelChanger;
    private readonly CombatController _combatController;

    private Transform? _start;
    private Vehicle? _monsterCollisionVehicle;
    private Vehicle? _trackedVehicle;
    private bool _isCombatPowerFollowed;

    // The flow manager takes this handler, so it is asked for only when a race fails.
    public LevelVehicleController(
        VehicleDataProvider vehicleDataProvider,
        GameVehicleFactory vehiclesFactory,
        PlayerVehicleController playerController,
        Lazy<LevelFlowManager> levelFlow,
        VehicleCameras vehicleCameras,
        ILevelFlowUI levelFlowUI,
        VehicleCamerasManager camerasManager,
        PlayerCarsData playerCarsData,
        BossLevelWatcher bossLevelWatcher,
        LevelChanger levelChanger,
        CombatController combatController)
    {
        _vehicleDataProvider = vehicleDataProvider;
        _vehiclesFactory = vehiclesFactory;
        _playerController = playerController;
        _levelFlow = levelFlow;
        _vehicleCameras = vehicleCameras;
        _levelFlowUI = levelFlowUI;
        _camerasManager = camerasManager;
        _playerCarsData = playerCarsData;
        _bossLevelWatcher = bossLevelWatcher;
        _levelChanger = levelChanger;
        _combatController = combatController;
    }

    /// <summary>Raised after a vehicle is created and wired.</summary>
    public event Action? OnVehicleCreated;

    /// <summary>Raised after a vehicle is disposed; <see cref="Vehicle"/> still names it meanwhile.</summary>
    public event Action? OnVehicleDisposed;

    /// <summary>Raised after the vehicle is put back at the start for a race.</summary>
    public event Action? OnVehicleReload;

    /// <summary>The player's vehicle; null before the first load, the disposed one after an unload until the next load.</summary>
    public Vehicle? Vehicle { get; private set; }

    /// <summary>The level's monster combat power, read at level load.</summary>
    public float MonsterCombatPower { get; private set; }

    public void OnLevelLoaded(LevelFacade level)
    {
        ArgumentNullException.ThrowIfNull(level);
        _start = level.Info.CarStartPosition;
        MonsterCombatPower = level.Config.MonsterCombatPower;
        if (!_isCombatPowerFollowed)
        {
            _isCombatPowerFollowed = true;
            _playerCarsData.CombatPowerChanged += HandleVehicleCombatPowerChange;
        }

        LoadVehicle();
    }

    /// <summary>Creates the current vehicle at its stored tier at the start and wires it. The vehicle held before is not unloaded.</summary>
    public void LoadVehicle()
    {
        var config = _vehicleDataProvider.GetCurrentVehicleConfig()
            ?? throw new InvalidOperationException("There is no current vehicle to put in the level.");
        var vehicle = _vehiclesFactory.Create(config, _vehicleDataProvider.GetVehicleTier(config.Id));
        Vehicle = vehicle;
        PlaceAtStart(vehicle);
        _vehicleCameras.SetVehicle(vehicle.VehicleController.Transform);
        vehicle.RaceHandler.OnLevelLoaded();
        UnhookMonsterCollision();
        _monsterCollisionVehicle = vehicle;
        vehicle.CollisionHandler.OnMonsterCollisionEvent += HandleMonsterCollision;
        _playerController.Vehicle = vehicle.VehicleController;
        OnVehicleCreated?.Invoke();
        StartDestructionTracking();
        UpdateVehicleCombatPower();
    }

    /// <summary>Replaces the vehicle by the current one, standing at the start for a new race (a vehicle change).</summary>
    public void ReloadVehicle()
    {
        UnloadVehicle();
        LoadVehicle();
        OnRaceStart();
    }

    public void OnLevelUnloaded()
    {
        if (_isCombatPowerFollowed)
        {
            _isCombatPowerFollowed = false;
            _playerCarsData.CombatPowerChanged -= HandleVehicleCombatPowerChange;
        }

        StopDestructionTracking();
        UnloadVehicle();
    }

    public void OnRaceStart()
    {
        if (Vehicle is not { } vehicle)
        {
            return;
        }

        PlaceAtStart(vehicle);
        vehicle.Stop();
        vehicle.RaceHandler.OnRaceStart();
        StartDestructionTracking();
        _camerasManager.CameraType = ECameraType.Start;
        OnVehicleReload?.Invoke();
    }

    public void OnRaceLaunch()
    {
        Vehicle?.RaceHandler.OnRaceLaunch();
        _camerasManager.CameraType = ECameraType.Default;
    }

    public void OnFinishCross()
    {
        if (Vehicle is not { } vehicle)
        {
            return;
        }

        vehicle.VehicleController.SetFlyingModeEnabled(true);
        vehicle.RaceHandler.OnFinishCross();
    }

    public void OnRaceFinish(bool isFail)
    {
        StopDestructionTracking();
        Vehicle?.VehicleController.SetFlyingModeEnabled(false);
    }

    public void OnRacePostFinish(bool isLevelCompleted)
    {
    }

    public void OnLevelComplete() => StopDestructionTracking();

    public void OnLevelRestart() => Vehicle?.Health.Repair();

    private void UnloadVehicle()
    {
        UnhookMonsterCollision();
        if (Vehicle is not { } vehicle)
        {
            return;
        }

        if (ReferenceEquals(_trackedVehicle, vehicle))
        {
            StopDestructionTracking();
        }

        vehicle.RaceHandler.OnLevelUnloaded();
        vehicle.Dispose();
        if (_playerController.Vehicle == vehicle.VehicleController)
        {
            _playerController.Vehicle = null;
        }

        OnVehicleDisposed?.Invoke();
    }

    private void PlaceAtStart(Vehicle vehicle)
    {
        if (_start is not { IsAlive: true } start)
        {
            return;
        }

        vehicle.Position = start.Position;
        vehicle.Rotation = start.Rotation;
    }

    private void UnhookMonsterCollision()
    {
        if (_monsterCollisionVehicle is { } previous)
        {
            previous.CollisionHandler.OnMonsterCollisionEvent -= HandleMonsterCollision;
            _monsterCollisionVehicle = null;
        }
    }

    /// <summary>Never twice: starting first stops the tracking of whichever vehicle it was on.</summary>
    private void StartDestructionTracking()
    {
        StopDestructionTracking();
        if (Vehicle is not { } vehicle)
        {
            return;
        }

        _trackedVehicle = vehicle;
        vehicle.Health.Destroyed += HandleVehicleDestruction;
    }

    private void StopDestructionTracking()
    {
        if (_trackedVehicle is { } vehicle)
        {
            vehicle.Health.Destroyed -= HandleVehicleDestruction;
            _trackedVehicle = null;
        }
    }

    private void HandleVehicleDestruction(VehiclePartDamage damage)
    {
        _levelFlowUI.PlayDamageEffect();
        _camerasManager.CameraType = ECameraType.Death;
        _levelFlow.Value.FailRace();
        _playerController.Disable();
    }

    private void HandleMonsterCollision(Collision collision) => Vehicle?.VehicleController.SetFlyingModeEnabled(false);

    private void HandleVehicleCombatPowerChange(int combatPower) => UpdateVehicleCombatPower();

    private void UpdateVehicleCombatPower()
    {
        if (Vehicle is not { } vehicle)
        {
            return;
        }

        var factor = _combatController.GetPenetrationFactor(_playerCarsData.CombatPower, MonsterCombatPower);
        _playerCarsData.PowerState = MathF.Abs(factor - 1f) < PowerStateTolerance ? 0 : factor - 1f >= 0f ? 1 : -1;
        if (!_bossLevelWatcher.IsCurrentBossLevel || _levelChanger.GetNextBossLevelConfig() is not null)
        {
            vehicle.VoxelsDestructionCollider.DestructionMultiplier = factor;
        }
    }
}
