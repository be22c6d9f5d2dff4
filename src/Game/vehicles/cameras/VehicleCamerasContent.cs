using Engine.Content;
using Engine.Core;
using Engine.Rendering;

namespace Halvrick.Vehicles;

/// <summary>
/// The authored camera content under "vehicles/cameras/": the two camera sets, their blend tables and the
/// ploughing shake. A missing or broken file is logged by the loader and the built-in values stand in,
/// so a bad edit never leaves a level without cameras.
/// </summary>
public static class VehicleCamerasContent
{
    public const string CameraSetPath = "vehicles/cameras/vehicle-cameras";
    public const string AltCameraSetPath = "vehicles/cameras/vehicle-cameras-alt";
    public const string BlendsPath = "vehicles/cameras/blends";
    public const string AltBlendsPath = "vehicles/cameras/blends-alt";
    public const string ShakerPath = "vehicles/cameras/shaker";

    public static VehicleCamerasTemplate LoadCamerasTemplate(Resources resources, string path = CameraSetPath)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var set = resources.Load<VehicleCameraSet>(path) ?? new VehicleCameraSet();
        set.Default ??= Missing(path, "Default", "VehicleCamera_Default");
        set.Start ??= Missing(path, "Start", "VehicleCamera_Start");
        set.Death ??= Missing(path, "Death", "VehicleCamera_Death");
        return new VehicleCamerasTemplate(set);
    }

    public static CameraBlendSettings LoadBlends(Resources resources, string path = BlendsPath)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return (resources.Load<CameraBlendsData>(path) ?? new CameraBlendsData()).ToSettings();
    }

    /// <summary>The alternative cameras and blends behind the old-cameras switch.</summary>
    public static RemoteCameraConfig LoadRemoteCameraConfig(Resources resources) => new()
    {
        AltVehicleCamerasTemplate = LoadCamerasTemplate(resources, AltCameraSetPath),
        AltBlends = LoadBlends(resources, AltBlendsPath),
    };

    public static VehicleCameraShakerConfig LoadShaker(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var config = resources.Load<VehicleCameraShakerConfig>(ShakerPath) ?? new VehicleCameraShakerConfig();
        config.VehicleHitImpulseDef ??= new ImpulseDefinition();
        return config;
    }

    private static VirtualCameraSettings Missing(string path, string member, string name)
    {
        Log.Error($"The camera set {path} has no {member} camera; a plain one stands in");
        return new VirtualCameraSettings { Name = name };
    }
}
