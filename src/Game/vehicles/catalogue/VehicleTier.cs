using Halvrick.Pooling;
using Newtonsoft.Json;

namespace Halvrick.Vehicles;

/// <summary>
/// One visual and mechanical form of a vehicle: its template, its health and its upgrade lists. Lookups
/// take the first list of a kind, as authored; the remote configuration may replace the whole list array.
/// </summary>
public sealed class VehicleTier
{
    /// <summary>The vehicle's object at this tier, named by resource path; the level's and the garage's factories copy it.</summary>
    [JsonConverter(typeof(ResourceTemplatePathConverter))]
    public ResourceTemplate? Template { get; set; }

    /// <summary>Authored for the designers' notes; the game does not read it.</summary>
    public float DestructionThreshold { get; set; }

    public HealthConfig Health { get; set; } = new();

    public VehicleBaseUpgrades[] UpgradesList { get; set; } = [];

    /// <summary>The last step index of the first list of the kind; 0 when the tier has none (or a list made without steps).</summary>
    public int GetMaxStep(VehicleUpgradeType kind) => FindList(kind) is { } list ? Math.Max(0, list.Count - 1) : 0;

    /// <summary>The first list of the kind, or null when the tier has none (or it is not a <typeparamref name="T"/>).</summary>
    public T? GetUpgrades<T>(VehicleUpgradeType kind)
        where T : VehicleBaseUpgrades => FindList(kind) as T;

    private VehicleBaseUpgrades? FindList(VehicleUpgradeType kind)
    {
        foreach (var list in UpgradesList ?? [])
        {
            if (list is not null && list.UpgradeType == kind)
            {
                return list;
            }
        }

        return null;
    }
}
