namespace Halvrick.Vehicles;

/// <summary>A designers' sketch of a bonus on a vehicle's figures (price and profit series up to a tier); kept with the catalogue's data, not used in play.</summary>
public sealed class CarSpecBonusConfig
{
    public int MaximumTier { get; set; }

    public Progression PriceProgression { get; set; } = new();

    public Progression ProfitMultiplierProgression { get; set; } = new();
}
