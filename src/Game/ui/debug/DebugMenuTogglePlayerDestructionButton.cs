using Engine.Di;
using Halvrick.Remote;

namespace Halvrick.Meta.DebugMenu;

/// <summary>
/// The debug menu's switch of whether the player's vehicle can be destroyed: it owns its own value and
/// writes the remote player_is_destructible (1 or 0) in memory; hits stop taking health while it is 0.
/// </summary>
public sealed class DebugMenuTogglePlayerDestructionButton : DebugMenuToggleButtonBase<DebugTogglePlayerDestruction>
{
    [DebugMenuParameter(typeof(DebugTogglePlayerDestruction))]
    private bool _isDeathEnabled = true;

    private IRemoteGameConfigProvider? _remote;
    private RemoteConfigOverrides? _overrides;
    private bool _registered;

    public bool IsDeathEnabled => _isDeathEnabled;

    [Inject]
    internal void Construct(IRemoteGameConfigProvider remote, RemoteConfigOverrides overrides)
    {
        _remote = remote;
        _overrides = overrides;
    }

    protected override void OnStart()
    {
        _isDeathEnabled = (_remote?.GetGameConfig().PlayerIsDestructible ?? 1) == 1;
        Registry.AddInstance(this, OnValueChanged);
        _registered = true;
        base.OnStart();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_registered)
        {
            Registry.RemoveInstance(this);
        }
    }

    private void OnValueChanged(Type type, object? value)
    {
        _isDeathEnabled = value is true;
        _overrides?.Set(RemoteConfigKeys.PlayerIsDestructible, _isDeathEnabled ? 1 : 0);
    }
}
