using Engine.Core;

namespace Halvrick.Vehicles;

/// <summary>
/// The camera of the track trigger the vehicle last drove into: it gets <see cref="HighPriority"/> over the
/// vehicle cameras until the next trigger or the next race start drops it to <see cref="LowPriority"/>. The
/// level's camera handler owns one and feeds it the triggers and race starts.
/// </summary>
public sealed class TrackCameraSwitch
{
    public const int HighPriority = 100;

    public const int LowPriority = 0;

    public SetCameraTrigger? ActiveTrigger { get; private set; }

    /// <summary>Drops the active trigger's camera, then makes <paramref name="trigger"/> the active one.</summary>
    /// <param name="vehicle">The transform of the vehicle's driving component, which the camera looks at or follows as the trigger says.</param>
    public void SetCamera(SetCameraTrigger trigger, Transform? vehicle)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        Reset();
        ActiveTrigger = trigger;
        if (trigger.ResetCamera || trigger.VirtualCamera is not { } camera)
        {
            return;
        }

        camera.Priority = HighPriority;
        if (vehicle is not null)
        {
            if (trigger.SetLookAtCar)
            {
                camera.LookAt = vehicle;
            }

            if (trigger.SetFollow)
            {
                camera.Follow = vehicle;
                VehicleCameras.KeepClearOfTheMonster(camera);
            }
        }
    }

    /// <summary>Back to the vehicle cameras: the active trigger's camera drops to <see cref="LowPriority"/>.</summary>
    public void Reset()
    {
        if (ActiveTrigger?.VirtualCamera is { IsAlive: true } camera)
        {
            camera.Priority = LowPriority;
        }

        ActiveTrigger = null;
    }
}
