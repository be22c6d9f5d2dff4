using Halvrick.PlayerDataSystem;

namespace Halvrick.Vehicles;

/// <summary>
/// The shields' damage rule: the vehicle's rule with the boss boost, without the shield test (a shield does
/// not shield itself). One logic serves every shield, each with a health of its own.
/// </summary>
public sealed class ShieldDamageLogic(LevelsPlayerData levels, PlayerCarsData cars, IBossDamageSettingsSource? bosses = null) : IDamageLogic
{
    private bool _isDestroyed;

    public event EventHandler<DamageEventArgs>? HealthChanged;

    public event EventHandler? Damaged;

    public event EventHandler? Destroyed;

    public bool IsDestroyed => _isDestroyed;

    public static float CalcDamageBoost(float damageBoost, float powerSuppression, int upgradesCount) =>
        DefaultDamageLogic.CalcDamageBoost(damageBoost, powerSuppression, upgradesCount);

    public void ApplyDamage(ref HealthData health, DamageData damage)
    {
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

    private float CurrentBoost() =>
        levels.IsBossLevelCurrent && bosses?.GetNextBossDamageSettings() is { } boss
            ? CalcDamageBoost(boss.DamageBoost, boss.PowerSuppressionCoef, cars.TotalUpgrades)
            : 1f;
}

/// <summary>The health a shield starts from when nothing better is known: that of the last shield definition.</summary>
public sealed class ShieldHealthDataProvider(BonusDef[] definitions) : IHealthDataProvider
{
    public HealthData HealthData { get; } =
        definitions?.OfType<ShieldBonusDef>().LastOrDefault() is { } last ? new HealthData(last.Health, last.Health) : default;
}

/// <summary>One shield's health; the shield processor sets it from the definition it applied.</summary>
public sealed class ShieldHealthContainer(IHealthDataProvider provider) : BaseHealthContainer(provider);
