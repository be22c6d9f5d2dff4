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
public sealed class DefaultDamageLogic : IDamageLogic
{
    private readonly LevelsPlayerData _levels;
    private readonly IBossDamageSettingsSource? _bosses;
    private readonly PlayerCarsData _cars;
    private readonly BaseVehicleController? _player;
    private readonly IRemoteGameConfigProvider? _remote;
    private bool _isDestroyed;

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
    {
        _remote = remote;
        _levels = levels ?? throw new ArgumentNullException(nameof(levels));
        _cars = cars ?? throw new ArgumentNullException(nameof(cars));
        _player = player;
        _bosses = bosses;
    }

    public event EventHandler<DamageEventArgs>? HealthChanged;

    public event EventHandler? Damaged;

    public event EventHandler? Destroyed;

    public bool IsDestroyed => _isDestroyed;

    /// <summary>
    /// The boss factor: <paramref name="damageBoost"/> less what the bought upgrades suppress, never below 1
    /// (upgrades never make a boss softer than a regular level) and never infinite.
    /// </summary>
    public static float CalcDamageBoost(float damageBoost, float powerSuppression, int upgradesCount)
    {
        var boost = damageBoost - (upgradesCount * powerSuppression);

        // A broken boss record must not turn every hit into no damage at all.
        return float.IsNaN(boost) ? 1f : Math.Clamp(boost, 1f, float.MaxValue);
    }

    public void ApplyDamage(ref HealthData health, DamageData damage)
    {
        if (IsShielded() || !IsDestructible())
        {
            return;
        }

        health.CurrentHealth -= damage.HitDamage * CurrentBoost();
        HealthChanged?.Invoke(this, new DamageEventArgs(health.CurrentHealth));
        Damaged?.Invoke(this, EventArgs.Empty);
        if (health.CurrentHealth <= 0f)
        {
            _isDestroyed = true;
            Destroyed?.Invoke(this, EventArgs.Empty);
        }
    }

    public void RestoreHealth(ref HealthData health)
    {
        health.CurrentHealth = health.MaxHealth;
        _isDestroyed = false;
    }

    private float CurrentBoost()
    {
        if (!_levels.IsBossLevelCurrent)
        {
            return 1f;
        }

        // A boss level with no boss configuration left to read plays like a regular one.
        return _bosses?.GetNextBossDamageSettings() is { } boss
            ? CalcDamageBoost(boss.DamageBoost, boss.PowerSuppressionCoef, _cars.TotalUpgrades)
            : 1f;
    }

    private bool IsDestructible() => _remote is null || _remote.GetGameConfig().PlayerIsDestructible != 0;

    private bool IsShielded() =>
        _player?.Vehicle is { IsAlive: true } vehicle
        && vehicle.GameObject.GetComponentInChildren<IShieldDamageReceiver>() is { } shield
        && (shield is not Component component || component.GameObject.ActiveSelf);
}
