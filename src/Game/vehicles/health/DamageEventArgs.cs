namespace Halvrick.Vehicles;

/// <summary>The health after a hit, in health units (not a share of the maximum).</summary>
public sealed class DamageEventArgs(float newHealth) : EventArgs
{
    public float NewHealth { get; } = newHealth;
}
