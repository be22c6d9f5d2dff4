namespace Halvrick.Sound;

/// <summary>Tuning of the vehicle's haptic pulses: the least time between two pulses of one kind.</summary>
public sealed class HapticConfig
{
    /// <summary>Seconds between two pulses while the vehicle ploughs through the monster.</summary>
    public float OnCarEnteredMonsterDelay { get; set; } = 0.01f;

    /// <summary>Seconds between two pulses as the vehicle loses voxels.</summary>
    public float VehicleDamageDelay { get; set; } = 0.25f;
}
