using Engine.Core;
using Engine.Di;
using Halvrick.Remote;

namespace Halvrick.Vehicles.Flying;

/// <summary>Hides a scene object that only serves a finish without flying control (a ramp's wall, a landing marker).</summary>
public sealed class FlyingModeObjectDisabler : Behaviour
{
    private IRemoteGameConfigProvider? _remote;

    [Inject]
    internal void Construct(IRemoteGameConfigProvider? remote = null) => _remote = remote;

    protected override void Awake()
    {
        if ((_remote?.GetGameConfig() ?? new RemoteGameConfig()).FlyingControlEnabled == 1)
        {
            GameObject.SetActive(false);
        }
    }
}
