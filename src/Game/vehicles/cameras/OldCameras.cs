using Engine.Core;
using Halvrick.Remote;

namespace Halvrick.Vehicles;

/// <summary>
/// The switch to the old camera setup: on when the remote key old_cameras is exactly 1 or the debug toggle
/// is set. Read afresh at every use.
/// </summary>
public static class OldCameras
{
    public static bool IsOn(World world, IRemoteGameConfigProvider? remote) =>
        remote?.GetGameConfig().OldCameras == 1 || CamerasDebugManager.Of(world).IsOldCamera;

    /// <summary>The vehicle-cameras template a new level gets: the alternative one while the switch is on and one exists.</summary>
    public static Template ChooseVehicleCamerasTemplate(World world, IRemoteGameConfigProvider? remote, Template defaultTemplate, RemoteCameraConfig? remoteCameraConfig)
    {
        ArgumentNullException.ThrowIfNull(defaultTemplate);
        return remoteCameraConfig?.AltVehicleCamerasTemplate is { } alt && IsOn(world, remote) ? alt : defaultTemplate;
    }
}
