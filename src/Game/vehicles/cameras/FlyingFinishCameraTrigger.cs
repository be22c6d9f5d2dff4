using Engine.Core;
using Engine.Di;
using Engine.Physics;
using Halvrick.Core.Levels;
using Halvrick.Remote;

namespace Halvrick.Vehicles;

/// <summary>
/// Hands the view to its own camera trigger at the vehicle's first monster contact of each race, so a flight
/// that ends in the monster is seen from a camera made for the hit. It only serves with flying control on;
/// otherwise its object is switched off from the start.
/// </summary>
public sealed class FlyingFinishCameraTrigger : Behaviour
{
    private LevelVehicleController? _vehicleController;
    private LevelCamerasManager? _camerasManager;
    private IRemoteGameConfigProvider? _remote;
    private SetCameraTrigger? _cameraTrigger;
    private CarCollisionHandler? _subscribedHandler;
    private bool _isListening;
    private bool _wasSet;

    public bool WasSet => _wasSet;

    [Inject]
    internal void Construct(LevelVehicleController vehicleController, LevelCamerasManager camerasManager, IRemoteGameConfigProvider? remote = null)
    {
        _vehicleController = vehicleController;
        _camerasManager = camerasManager;
        _remote = remote;
    }

    protected override void Awake()
    {
        if ((_remote?.GetGameConfig() ?? new RemoteGameConfig()).FlyingControlEnabled != 1)
        {
            GameObject.SetActive(false);
            return;
        }

        _cameraTrigger = GameObject.GetComponent<SetCameraTrigger>();
        if (_cameraTrigger is null)
        {
            Log.Error($"{GameObject.Name}: a flying finish camera needs a camera trigger beside it; it stays idle.");
            return;
        }

        // Copied outside a level (a preview of the template), there is no vehicle to watch.
        if (_vehicleController is null)
        {
            return;
        }

        _isListening = true;
        _vehicleController.OnVehicleCreated += HandleVehicleCreated;
        _vehicleController.OnVehicleDisposed += HandleVehicleDisposed;
        _vehicleController.OnVehicleReload += HandleVehicleReload;
        if (_vehicleController.Vehicle is not null)
        {
            HandleVehicleCreated();
        }
    }

    protected override void OnDestroy()
    {
        if (_isListening && _vehicleController is not null)
        {
            _isListening = false;
            _vehicleController.OnVehicleCreated -= HandleVehicleCreated;
            _vehicleController.OnVehicleDisposed -= HandleVehicleDisposed;
            _vehicleController.OnVehicleReload -= HandleVehicleReload;
        }

        Unsubscribe();
    }

    private void HandleVehicleCreated()
    {
        Unsubscribe();
        if (_vehicleController?.Vehicle?.CollisionHandler is { } handler)
        {
            _subscribedHandler = handler;
            handler.OnMonsterCollisionEvent += HandleMonsterCollision;
        }
    }

    private void HandleVehicleDisposed() => Unsubscribe();

    private void HandleVehicleReload() => _wasSet = false;

    private void Unsubscribe()
    {
        if (_subscribedHandler is { } handler)
        {
            handler.OnMonsterCollisionEvent -= HandleMonsterCollision;
            _subscribedHandler = null;
        }
    }

    private void HandleMonsterCollision(Collision collision)
    {
        if (_wasSet || _cameraTrigger is null || _camerasManager is null)
        {
            return;
        }

        _wasSet = true;
        _camerasManager.SetCamera(_cameraTrigger);
    }
}
