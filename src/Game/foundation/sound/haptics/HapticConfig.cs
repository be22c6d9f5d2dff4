using Engine.Content;
using Engine.Core;

namespace Halvrick.Sound;

/// <summary>Tuning of the vehicle's haptic pulses: the least time between two pulses of one kind.</summary>
public sealed class HapticConfig
{
    /// <summary>Where the authored tuning lives among the resources.</summary>
    public const string ResourcePath = "sound/HapticConfig";

    /// <summary>Seconds between two pulses while the vehicle ploughs through the monster.</summary>
    public float OnCarEnteredMonsterDelay { get; set; } = 0.01f;

    /// <summary>Seconds between two pulses as the vehicle loses voxels.</summary>
    public float VehicleDamageDelay { get; set; } = 0.25f;

    /// <summary>The authored tuning; the built-in delays (with a log line) when the file is missing or unreadable.</summary>
    public static HapticConfig Load(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (resources.Load<HapticConfig>(ResourcePath) is { } config)
        {
            return config;
        }

        Log.Warning($"The haptic tuning \"{ResourcePath}\" could not be read; the built-in delays apply.");
        return new HapticConfig();
    }
}
