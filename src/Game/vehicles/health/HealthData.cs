namespace Halvrick.Vehicles;

/// <summary>
/// Health in health units. Neither value is clamped: <see cref="CurrentHealth"/> keeps falling below zero
/// while a wreck is hit, so the lowest point of a race stays visible.
/// </summary>
public struct HealthData
{
    public float CurrentHealth;

    public float MaxHealth;

    public HealthData(float currentHealth, float maxHealth)
    {
        CurrentHealth = currentHealth;
        MaxHealth = maxHealth;
    }

    public override readonly string ToString() => $"{CurrentHealth}/{MaxHealth}";
}
