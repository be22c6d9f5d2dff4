using Engine.Core;
using Engine.Rendering;

namespace Halvrick.Vehicles;

/// <summary>The alternative camera setup that the old-cameras switch selects: its camera set and its blends.</summary>
public sealed class RemoteCameraConfig
{
    public Template? AltVehicleCamerasTemplate { get; set; }

    public CameraBlendSettings? AltBlends { get; set; }
}
