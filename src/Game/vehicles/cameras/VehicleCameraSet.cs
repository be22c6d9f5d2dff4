using System.Numerics;

namespace Halvrick.Vehicles;

/// <summary>An authored set of the three vehicle cameras of a level (a file under "vehicles/cameras/").</summary>
public sealed class VehicleCameraSet
{
    /// <summary>The name of the object that holds the three cameras.</summary>
    public string Name { get; set; } = "VehicleCameras";

    /// <summary>Given to the start camera on boss levels.</summary>
    public Vector3 BossCameraOffset { get; set; }

    public VirtualCameraSettings Default { get; set; } = new() { Name = "VehicleCamera_Default" };

    public VirtualCameraSettings Start { get; set; } = new() { Name = "VehicleCamera_Start" };

    public VirtualCameraSettings Death { get; set; } = new() { Name = "VehicleCamera_Death" };
}
