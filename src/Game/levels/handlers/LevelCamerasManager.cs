using Engine.Core;
using Halvrick.Utils;
using Halvrick.Vehicles;

namespace Halvrick.Core.Levels;

/// <summary>
/// Switches to the camera of a camera trigger the vehicle drives into, or of one handed to it by flying mode
/// or the finish camera trigger, and back to the vehicle cameras at every race start. It follows the
/// vehicle handler's vehicle, so a replaced vehicle carries the trigger subscription and the old one not.
/// </summary>
public sealed class LevelCamerasManager(LevelVehicleController levelVehicleController) : ILevelFlow
{
    public const int HighPriority = TrackCameraSwitch.HighPriority;

    public const int LowPriority = TrackCameraSwitch.LowPriority;

    private readonly TrackCameraSwitch _switch = new();
    private Vehicle? _subscribedVehicle;
    private bool _isFollowing;

    public SetCameraTrigger? ActiveCameraTrigger => _switch.ActiveTrigger;

    public void SetCamera(SetCameraTrigger cameraTrigger)
    {
        ArgumentNullException.ThrowIfNull(cameraTrigger);
        _switch.SetCamera(cameraTrigger, levelVehicleController.Vehicle?.VehicleController.Transform);
    }

    public void OnLevelLoaded(LevelFacade level)
    {
        ValidateTriggers(level);
        if (!_isFollowing)
        {
            _isFollowing = true;
            levelVehicleController.OnVehicleCreated += HandleVehicleCreated;
            levelVehicleController.OnVehicleDisposed += HandleVehicleDisposed;
        }

        if (levelVehicleController.Vehicle is not null)
        {
            HandleVehicleCreated();
        }
    }

    public void OnLevelUnloaded()
    {
        if (_isFollowing)
        {
            _isFollowing = false;
            levelVehicleController.OnVehicleCreated -= HandleVehicleCreated;
            levelVehicleController.OnVehicleDisposed -= HandleVehicleDisposed;
        }

        Unsubscribe();
    }

    public void OnRaceStart() => _switch.Reset();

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

    /// <summary>A camera trigger without a camera would switch to nothing; the level says so when it loads.</summary>
    private static void ValidateTriggers(LevelFacade level)
    {
        foreach (var trigger in level.RootObject.GetComponentsInChildren<SetCameraTrigger>(includeInactive: true))
        {
            if (trigger.VirtualCamera is null && !trigger.ResetCamera)
            {
                Log.Error($"Camera trigger {trigger.GameObject.Name} of level {level.Config.Name} has no camera; driving through it shows the vehicle cameras");
            }
        }
    }

    private void HandleVehicleCreated()
    {
        var vehicle = levelVehicleController.Vehicle;
        if (ReferenceEquals(vehicle, _subscribedVehicle))
        {
            return;
        }

        Unsubscribe();
        if (vehicle is null)
        {
            return;
        }

        _subscribedVehicle = vehicle;
        vehicle.CollisionHandler.OnITriggerEnterEvent += HandleTrigger;
    }

    private void HandleVehicleDisposed() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribedVehicle is { } vehicle)
        {
            vehicle.CollisionHandler.OnITriggerEnterEvent -= HandleTrigger;
            _subscribedVehicle = null;
        }
    }

    private void HandleTrigger(ITrigger trigger)
    {
        if (trigger is SetCameraTrigger cameraTrigger)
        {
            SetCamera(cameraTrigger);
        }
    }
}
