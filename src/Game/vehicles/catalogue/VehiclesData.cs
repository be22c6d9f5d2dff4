using Engine.Content;
using Engine.Core;

namespace Halvrick.Vehicles;

/// <summary>
/// The vehicle catalogue. Its order is the order of the screens, and its first entry is the default
/// vehicle. Lookups scan in order and the first match wins; nothing is cached, because the remote
/// vehicle configuration changes the live entries once at start.
/// </summary>
public sealed class VehiclesData
{
    /// <summary>Where the authored catalogue lives among the resources.</summary>
    public const string ResourcePath = "vehicles/catalogue";

    public VehicleConfig[] CarConfigs { get; set; } = [];

    /// <summary>
    /// The authored catalogue. It is the backbone of the garage, the level and the stored vehicles, so a
    /// catalogue that is missing, unreadable or unusable stops the start rather than limping on.
    /// </summary>
    /// <exception cref="InvalidOperationException">The catalogue cannot be loaded or breaks a rule every reader relies on.</exception>
    public static VehiclesData Load(Resources resources, string path = ResourcePath)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var data = resources.Load<VehiclesData>(path)
            ?? throw new InvalidOperationException($"The vehicle catalogue \"{path}\" could not be loaded.");
        data.CheckUsable(path);
        return data;
    }

    /// <summary>The first entry with exactly this id; null, with an error in the log, for a missing or empty id.</summary>
    /// <exception cref="KeyNotFoundException">No entry has the id.</exception>
    public VehicleConfig? GetConfig(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            Log.Error("Vehicle id cannot be null or empty");
            return null;
        }

        return TryGetConfig(id, out var config)
            ? config
            : throw new KeyNotFoundException($"The vehicle catalogue has no vehicle \"{id}\".");
    }

    /// <summary>Like <see cref="GetConfig"/>, but an unknown or empty id is an answer rather than a fault.</summary>
    public bool TryGetConfig(string? id, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out VehicleConfig? config)
    {
        foreach (var entry in CarConfigs ?? [])
        {
            if (entry is not null && !string.IsNullOrEmpty(id) && string.Equals(entry.Id, id, StringComparison.Ordinal))
            {
                config = entry;
                return true;
            }
        }

        config = null;
        return false;
    }

    /// <summary>The first entry, or null for an empty catalogue.</summary>
    public VehicleConfig? GetDefaultConfig() => CarConfigs is { Length: > 0 } configs ? configs[0] : null;

    private void CheckUsable(string path)
    {
        if (CarConfigs is not { Length: > 0 })
        {
            throw new InvalidOperationException($"The vehicle catalogue \"{path}\" has no vehicles.");
        }

        for (var i = 0; i < CarConfigs.Length; i++)
        {
            var config = CarConfigs[i] ?? throw new InvalidOperationException($"The vehicle catalogue \"{path}\" has an empty entry at {i}.");
            if (string.IsNullOrEmpty(config.Id))
            {
                throw new InvalidOperationException($"The vehicle at {i} of \"{path}\" has no id.");
            }

            // Every tier lookup indexes the tiers by the stored tier.
            if (config.Tiers is not { Length: > 0 } || Array.IndexOf(config.Tiers, null) >= 0)
            {
                throw new InvalidOperationException($"The vehicle \"{config.Id}\" of \"{path}\" needs at least one tier and no empty tiers.");
            }

            config.DestructionStages ??= new DestructionStagesCollection();
            foreach (var tier in config.Tiers)
            {
                tier.Health ??= new HealthConfig();
                tier.UpgradesList ??= [];
                if (Array.IndexOf(tier.UpgradesList, null) >= 0)
                {
                    throw new InvalidOperationException($"The vehicle \"{config.Id}\" of \"{path}\" has an empty upgrade list entry.");
                }
            }
        }
    }
}
