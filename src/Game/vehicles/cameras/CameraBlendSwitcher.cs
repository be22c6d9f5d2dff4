using Engine.Core;
using Engine.Di;
using Engine.Rendering;
using Halvrick.Remote;

namespace Halvrick.Vehicles;

/// <summary>
/// Sits next to the main camera's brain and gives it the alternative blends while the old-cameras switch is
/// on, else the blends the brain had when this component was made.
/// </summary>
public sealed class CameraBlendSwitcher : Behaviour
{
    private CameraBrain? _brain;
    private CameraBlendSettings? _defaultBlends;
    private RemoteCameraConfig? _remoteCameraConfig;
    private IRemoteGameConfigProvider? _remote;

    public CameraBlendSettings? DefaultBlends => _defaultBlends;

    public void SetBlends()
    {
        if (_brain is null)
        {
            return;
        }

        _brain.CustomBlends = _remoteCameraConfig is not null && OldCameras.IsOn(World, _remote)
            ? _remoteCameraConfig.AltBlends
            : _defaultBlends;
    }

    [Inject]
    internal void Construct(RemoteCameraConfig? remoteCameraConfig = null, IRemoteGameConfigProvider? remote = null)
    {
        _remoteCameraConfig = remoteCameraConfig;
        _remote = remote;
    }

    protected override void Awake()
    {
        _brain = GetComponent<CameraBrain>();
        _defaultBlends = _brain?.CustomBlends;
    }

    protected override void OnEnable() => SetBlends();
}
