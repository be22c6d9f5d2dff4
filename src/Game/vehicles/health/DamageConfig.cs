namespace Halvrick.Vehicles;

/// <summary>The authored damage of one hit of an attack, in health units.</summary>
public sealed class DamageConfig
{
    public float HitDamage { get; set; } = 1f;
}
