using System.Numerics;
using Engine.Core;
using Engine.Di;
using Halvrick.Core.Levels;
using Halvrick.Inputs;
using Halvrick.Monster;
using Halvrick.Remote;

namespace Halvrick.Vehicles.Flying;

/// <summary>
/// The level's side of the flight after the finish line, when flying control is on: it keeps the vehicle's
/// flight within the monster's width and, when a flight starts, hands the view to the flying camera and
/// recentres the stick's vertical axis so the climb starts from level.
/// </summary>
/// <remarks>
/// The flag is read once, at the level's start: a remote change mid-level takes effect with the next level.
/// The monster loads before the level creates its vehicle, and every later vehicle (a restart, a tier-up,
/// a change of vehicle) gets the same limits.
/// </remarks>
public sealed class FlyingMode : ILevelFlow, IInitializable, IDisposable
{
    private readonly FlyingModeConfig _config;
    private readonly LevelVehicleController _vehicleController;
    private readonly LevelCamerasManager _camerasManager;
    private readonly MonsterLoader _monsterLoader;
    private readonly IRemoteGameConfigProvider _remote;
    private readonly IInstantiator _instantiator;
    private readonly Transform _levelRoot;
    private readonly DynamicScreenStick? _stick;
    private VehicleController? _controller;
    private SetCameraTrigger? _flyingCamera;
    private bool _isActive;

    // The stick belongs to the touch layout; a build without one still flies by keys.
    public FlyingMode(
        FlyingModeConfig config,
        LevelVehicleController vehicleController,
        LevelCamerasManager camerasManager,
        MonsterLoader monsterLoader,
        IRemoteGameConfigProvider remote,
        IInstantiator instantiator,
        Transform levelRoot,
        DynamicScreenStick? stick = null)
    {
        _config = config;
        _vehicleController = vehicleController;
        _camerasManager = camerasManager;
        _monsterLoader = monsterLoader;
        _remote = remote;
        _instantiator = instantiator;
        _levelRoot = levelRoot;
        _stick = stick;
    }

    /// <summary>The flight's limits across the track, positive first; (0, 0) until the monster loads.</summary>
    public (float MaxX, float MinX) Limits { get; private set; }

    /// <summary>The flying camera made for the current monster; null before it loads and after the level ends.</summary>
    public SetCameraTrigger? FlyingCamera => _flyingCamera;

    public bool IsActive => _isActive;

    /// <summary>The sideways extent of the monster's parts, always holding the track's centre line.</summary>
    public static (float MaxX, float MinX) ComputeLimits(IEnumerable<Vector3> partPositions)
    {
        ArgumentNullException.ThrowIfNull(partPositions);
        float minX = 0f, maxX = 0f;
        foreach (var position in partPositions)
        {
            minX = MathF.Min(minX, position.X);
            maxX = MathF.Max(maxX, position.X);
        }

        return (maxX, minX);
    }

    public void Initialize()
    {
        if (_remote.GetGameConfig().FlyingControlEnabled != 1)
        {
            return;
        }

        _isActive = true;
        _vehicleController.OnVehicleCreated += HandleVehicleCreated;
        _vehicleController.OnVehicleDisposed += HandleVehicleDisposed;
        _monsterLoader.OnMonsterLoadedEvent += HandleMonsterLoaded;
    }

    public void Dispose()
    {
        if (!_isActive)
        {
            return;
        }

        _isActive = false;
        _vehicleController.OnVehicleCreated -= HandleVehicleCreated;
        _vehicleController.OnVehicleDisposed -= HandleVehicleDisposed;
        _monsterLoader.OnMonsterLoadedEvent -= HandleMonsterLoaded;
        Unsubscribe();
    }

    public void OnLevelLoaded(LevelFacade level)
    {
    }

    public void OnLevelUnloaded() => DestroyFlyingCamera();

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

    private void HandleMonsterLoaded(MonsterFacade monster)
    {
        Limits = ComputeLimits(monster.Parts.Where(p => p.IsAlive).Select(p => p.Transform.Position));
        DestroyFlyingCamera();
        if (_config.FlyingCameraTemplate is not { } template)
        {
            Log.Warning("Flying mode has no flying camera template; flights keep the vehicle cameras.");
            return;
        }

        var copy = _instantiator.Instantiate(template, _levelRoot);
        _flyingCamera = copy.GetComponentInChildren<SetCameraTrigger>(includeInactive: true);
        if (_flyingCamera is null)
        {
            Log.Error($"The flying camera template {template.Name} carries no camera trigger; flights keep the vehicle cameras.");
            GameObject.Destroy(copy);
        }
    }

    private void HandleVehicleCreated()
    {
        if (_vehicleController.Vehicle?.VehicleController is not { } controller)
        {
            return;
        }

        // A vehicle replaced without a dispose call (the tier-up) leaves the old one subscribed; it is destroyed with its object.
        _controller = controller;
        controller.SetFlyLimits(Limits.MaxX, Limits.MinX);
        controller.FlyingStarted += HandleFlyingStarted;
    }

    private void HandleVehicleDisposed() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_controller is { } controller)
        {
            controller.FlyingStarted -= HandleFlyingStarted;
            _controller = null;
        }
    }

    private void HandleFlyingStarted()
    {
        if (_flyingCamera is { IsAlive: true } camera)
        {
            _camerasManager.SetCamera(camera);

            // It has stood idle at the level's origin since the monster loaded; eased over from there, it would
            // leave the vehicle out of the picture for most of a flight, and for seconds in the tutorial's slow
            // motion. It starts behind the vehicle, and the take-off cuts to it.
            camera.VirtualCamera?.ResetDamping();
        }

        _stick?.ResetY();
    }

    private void DestroyFlyingCamera()
    {
        if (_flyingCamera is { IsAlive: true } camera)
        {
            GameObject.Destroy(camera.GameObject);
        }

        _flyingCamera = null;
    }
}
