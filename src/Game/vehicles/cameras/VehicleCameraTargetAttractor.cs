using Engine.Core;
using Engine.Di;
using Halvrick.Core.Levels;

namespace Halvrick.Vehicles;

/// <summary>
/// A point of the level the default camera looks at while it follows the vehicle (the monster's chest, say),
/// so the race keeps the target in frame. It takes over the look-at each time the level makes a vehicle,
/// after the cameras were pointed at that vehicle.
/// </summary>
public sealed class VehicleCameraTargetAttractor : Behaviour
{
    private VehicleCameras? _cameras;
    private LevelVehicleController? _vehicleController;

    [Inject]
    internal void Construct(VehicleCameras cameras, LevelVehicleController vehicleController)
    {
        _cameras = cameras;
        _vehicleController = vehicleController;
    }

    protected override void Awake()
    {
        if (_vehicleController is null)
        {
            Log.Warning($"{GameObject.Name}: a camera target outside a level attracts nothing.");
            return;
        }

        _vehicleController.OnVehicleCreated += HandleVehicleCreated;
    }

    protected override void OnDestroy()
    {
        if (_vehicleController is not null)
        {
            _vehicleController.OnVehicleCreated -= HandleVehicleCreated;
        }
    }

    private void HandleVehicleCreated()
    {
        if (_cameras?.DefaultCamera is { } camera && IsAlive)
        {
            camera.LookAt = Transform;
        }
    }
}
