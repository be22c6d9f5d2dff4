using Engine.Core;
using Engine.Di;
using Engine.Rendering;
using Halvrick.Remote;
using Halvrick.Utils;

namespace Halvrick.Vehicles;

/// <summary>
/// A track trigger volume that names a camera of its own: when the vehicle drives in, the level's camera
/// switch gives that camera priority 100 (or, with <see cref="ResetCamera"/>, only drops the previous
/// trigger's camera so the vehicle cameras take over again).
/// </summary>
public sealed class SetCameraTrigger : Behaviour, ITrigger
{
    private IRemoteGameConfigProvider? _remote;

    public bool ResetCamera { get; set; }

    public bool SetLookAtCar { get; set; } = true;

    public bool SetFollow { get; set; }

    public VirtualCamera? VirtualCamera { get; set; }

    /// <summary>The camera used instead while the old-cameras switch is on; may be absent.</summary>
    public VirtualCamera? AltVirtualCamera { get; set; }

    /// <summary>For data templates: the path of the object under this one carrying <see cref="VirtualCamera"/>.</summary>
    public string? VirtualCameraPath { get; set; }

    /// <summary>For data templates: the path of the object under this one carrying <see cref="AltVirtualCamera"/>.</summary>
    public string? AltVirtualCameraPath { get; set; }

    [Inject]
    internal void Construct(IRemoteGameConfigProvider? remote = null) => _remote = remote;

    protected override void Awake()
    {
        VirtualCamera ??= FindCamera(VirtualCameraPath);
        AltVirtualCamera ??= FindCamera(AltVirtualCameraPath);
        if (AltVirtualCamera is null || !OldCameras.IsOn(World, _remote))
        {
            return;
        }

        var alt = AltVirtualCamera;
        if (VirtualCamera is { } own && own.GameObject != alt.GameObject && own.GameObject != GameObject)
        {
            own.GameObject.SetActive(false);
        }

        VirtualCamera = alt;
        alt.GameObject.SetActive(true);
    }

    private VirtualCamera? FindCamera(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var found = Transform.Find(path);
        var camera = found?.GameObject.GetComponent<VirtualCamera>();
        if (camera is null)
        {
            Log.Error($"{this}: no virtual camera at \"{path}\" under {GameObject.Name}");
        }

        return camera;
    }
}
