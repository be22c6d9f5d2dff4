using Engine.Core;
using Engine.Di;
using Halvrick.Meta.DebugMenu;
using Halvrick.Remote;

namespace Halvrick.Vehicles;

/// <summary>
/// The debug menu's switch between bonuses bought on the screens (remote buyable_bonuses 1) and bonuses
/// picked up on the track (0). The switch changes the key in memory only, for the rest of the run; where
/// the remote settings are not wired (rigs of the bonuses alone) it reads the default and writes nothing.
/// </summary>
public sealed class BonusesDebuger(World world, IRemoteGameConfigProvider? remote = null, RemoteConfigOverrides? overrides = null) : IInitializable, IDisposable
{
    [DebugMenuParameter(typeof(BuyableBonusesModeParameter))]
    private bool _buyableBonusesModeParameter;

    public bool IsBuyable => _buyableBonusesModeParameter;

    public void Initialize()
    {
        DebugMenuContainer.Of(world).AddInstance(this, OnValueChanged);
        _buyableBonusesModeParameter = (remote?.GetGameConfig() ?? new RemoteGameConfig()).BuyableBonuses == 1;
    }

    public void Dispose() => DebugMenuContainer.Of(world).RemoveInstance(this);

    // The registry has written the field already; the value handed over is the same.
    private void OnValueChanged(Type type, object? value)
    {
        if (type == typeof(BuyableBonusesModeParameter))
        {
            overrides?.Set(RemoteConfigKeys.BuyableBonuses, _buyableBonusesModeParameter ? 1 : 0);
        }
    }
}
