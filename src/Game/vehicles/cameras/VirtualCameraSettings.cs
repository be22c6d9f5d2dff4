using System.Numerics;
using Engine.Rendering;

namespace Halvrick.Vehicles;

/// <summary>The authored tuning of one virtual camera, as it stands in the camera set files.</summary>
public sealed class VirtualCameraSettings
{
    /// <summary>The camera object's name; the blend tables name cameras by it.</summary>
    public string Name { get; set; } = "VehicleCamera";

    /// <summary>Where the camera sits relative to the vehicle, in <see cref="FollowSpace"/>.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 2f, -6f);

    public VirtualCameraFollowSpace FollowSpace { get; set; } = VirtualCameraFollowSpace.Target;

    /// <summary>The point aimed at, in the vehicle's space.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Seconds of lag per axis of the follow space.</summary>
    public Vector3 PositionDamping { get; set; }

    /// <summary>Seconds of lag in turning towards the aim point.</summary>
    public float RotationDamping { get; set; }

    /// <summary>A last shift of the camera in its own view space.</summary>
    public Vector3 CameraOffset { get; set; }

    public float FieldOfView { get; set; } = 60f;

    public void ApplyTo(VirtualCamera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.FollowOffset = FollowOffset;
        camera.FollowSpace = FollowSpace;
        camera.LookAtOffset = LookAtOffset;
        camera.PositionDamping = Vector3.Max(PositionDamping, Vector3.Zero);
        camera.RotationDamping = MathF.Max(0f, RotationDamping);
        camera.CameraOffset = CameraOffset;
        camera.FieldOfView = Math.Clamp(FieldOfView, 1f, 179f);
    }
}
