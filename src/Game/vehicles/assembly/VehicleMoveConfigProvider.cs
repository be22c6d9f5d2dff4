using Halvrick.Remote;

namespace Halvrick.Vehicles;

/// <summary>The driving tuning a new vehicle gets: the flying record while the remote flying control is exactly 1, else the default one.</summary>
public sealed class VehicleMoveConfigProvider
{
    private readonly MoveConfig _defaultConfig;
    private readonly MoveConfig _flyingConfig;
    private readonly IRemoteGameConfigProvider _remote;

    public VehicleMoveConfigProvider(MoveConfig defaultConfig, MoveConfig flyingConfig, IRemoteGameConfigProvider remote)
    {
        _defaultConfig = defaultConfig ?? throw new ArgumentNullException(nameof(defaultConfig));
        _flyingConfig = flyingConfig ?? throw new ArgumentNullException(nameof(flyingConfig));
        _remote = remote ?? throw new ArgumentNullException(nameof(remote));
    }

    /// <summary>The record of the vehicles built while flying control is on; the debug menu tunes it in place.</summary>
    public MoveConfig FlyingConfig => _flyingConfig;

    /// <summary>Read afresh at every call, so each vehicle keeps the record it was built with.</summary>
    public MoveConfig GetConfig() => _remote.GetGameConfig().FlyingControlEnabled == 1 ? _flyingConfig : _defaultConfig;
}
