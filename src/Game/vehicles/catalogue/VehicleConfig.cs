namespace Halvrick.Vehicles;

/// <summary>One vehicle of the catalogue. <see cref="Id"/> is its key everywhere: the stored record, remote settings, analytics and payment placements.</summary>
public sealed class VehicleConfig
{
    public string Id { get; set; } = string.Empty;

    public string Title { get; set; } = string.Empty;

    /// <summary>The resource path of the vehicle's icon in the screens.</summary>
    public string Sprite { get; set; } = string.Empty;

    /// <summary>In soft currency. 0 with <see cref="IsNotAvailableByDefault"/> false makes the vehicle free: start-up hands it out.</summary>
    public int Price { get; set; }

    public float MaxSpeed { get; set; }

    /// <summary>Added to the player's combat power when the vehicle becomes owned.</summary>
    public int BaseCombatPower { get; set; }

    /// <summary>Never handed out for free, not offered on the main screen, and listed in the garage only once owned (a reward vehicle).</summary>
    public bool IsNotAvailableByDefault { get; set; }

    public DestructionStagesCollection DestructionStages { get; set; } = new();

    /// <summary>Index = tier number; the last one is the vehicle's highest tier.</summary>
    public VehicleTier[] Tiers { get; set; } = [];

    public override string ToString() => Id;
}
