namespace Halvrick.Vehicles;

/// <summary>The hit damages an attack falls back on when it has no damage configuration of its own.</summary>
public sealed class DamageConfigProvider
{
    public DamageConfig DefaultHitDamage { get; set; } = new();

    /// <summary>For attacks that hit every step they touch (the death ray).</summary>
    public DamageConfig DefaultContiniousDamage { get; set; } = new();
}
