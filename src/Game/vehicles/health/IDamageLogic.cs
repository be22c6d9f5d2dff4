namespace Halvrick.Vehicles;

/// <summary>
/// Applies hits to a health record it is handed and tells what happened. The events are plain multicast
/// calls: a throwing subscriber stops the later ones and reaches whoever dealt the hit.
/// </summary>
public interface IDamageLogic
{
    /// <summary>After every hit that counted, with the health left in health units.</summary>
    event EventHandler<DamageEventArgs>? HealthChanged;

    /// <summary>After every hit that counted.</summary>
    event EventHandler? Damaged;

    /// <summary>After every hit that left the health at or below zero, a hit on a wreck included.</summary>
    event EventHandler? Destroyed;

    bool IsDestroyed { get; }

    void ApplyDamage(ref HealthData health, DamageData damage);

    /// <summary>Back to full health and no longer destroyed; raises nothing.</summary>
    void RestoreHealth(ref HealthData health);
}
