using Engine.Core;
using Halvrick.Inputs;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;

namespace Halvrick.Vehicles;

/// <summary>
/// The vehicle's damage logic, one per vehicle and shared by its health, its damage receiver and its wear
/// visual: hits pass harmlessly while a shield is up or while the remote player_is_destructible is 0 (the
/// debug menu's switch), and a boss level multiplies them by the boss boost.
/// </summary>
public sealed class DefaultDamageLogic : BossBoostedDamageLogic
{
    private readonly BaseVehicleController? _player;
    private readonly IRemoteGameConfigProvider? _remote;

    /// <param name="player">
    /// The player's input source: the shield is the bonus of the vehicle the player drives, so it is looked
    /// for under that vehicle whichever vehicle took the hit. Without a player, or while the player drives
    /// nothing, no shield covers anything.
    /// </param>
    /// <param name="bosses">The boss values; without them a boss level hits like a regular one.</param>
    /// <param name="remote">Where the player's destructibility is read; without it the vehicle can always be destroyed.</param>
    public DefaultDamageLogic(LevelsPlayerData levels, PlayerCarsData cars, PlayerVehicleController? player = null, IBossDamageSettingsSource? bosses = null, IRemoteGameConfigProvider? remote = null)
        : this(levels, cars, (BaseVehicleController?)player, bosses, remote)
    {
    }

    internal DefaultDamageLogic(LevelsPlayerData levels, PlayerCarsData cars, BaseVehicleController? player, IBossDamageSettingsSource? bosses, IRemoteGameConfigProvider? remote = null)
        : base(levels ?? throw new ArgumentNullException(nameof(levels)), cars ?? throw new ArgumentNullException(nameof(cars)), bosses)
    {
        _remote = remote;
        _player = player;
    }

    /// <summary>No hit counts while a shield is up or while the player is not destructible.</summary>
    protected override bool Counts() => !IsShielded() && IsDestructible();

    private bool IsDestructible() => _remote is null || _remote.GetGameConfig().PlayerIsDestructible != 0;

    private bool IsShielded() =>
        _player?.Vehicle is { IsAlive: true } vehicle
        && vehicle.GameObject.GetComponentInChildren<IShieldDamageReceiver>() is { } shield
        && (shield is not Component component || component.GameObject.ActiveSelf);
}
