using Halvrick.PlayerDataSystem;

namespace Halvrick.Vehicles;

/// <summary>
/// The damage rule of the vehicle and its shields: each hit that counts takes its damage, multiplied by the
/// boss boost on a boss level, from the health it is given and says so; one that leaves none destroys.
/// </summary>
public abstract class BossBoostedDamageLogic(LevelsPlayerData levels, PlayerCarsData cars, IBossDamageSettingsSource? bosses) : IDamageLogic
{
    private bool _isDestroyed;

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
        if (!Counts())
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

    /// <summary>Whether a hit now takes health at all.</summary>
    protected virtual bool Counts() => true;

    private float CurrentBoost()
    {
        if (!levels.IsBossLevelCurrent)
        {
            return 1f;
        }

        // A boss level with no boss configuration left to read plays like a regular one.
        return bosses?.GetNextBossDamageSettings() is { } boss
            ? CalcDamageBoost(boss.DamageBoost, boss.PowerSuppressionCoef, cars.TotalUpgrades)
            : 1f;
    }
}
