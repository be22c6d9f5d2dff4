namespace Halvrick.Meta.Boosters;

/// <summary>The authored booster offer sets: after a failed race (with and without a shield on offer), between races, and on the level end.</summary>
public sealed class BoosterOffersSettings
{
    public const string ResourcePath = "meta/BoosterOffers";

    public BoosterOffersConfig RaceFail { get; set; } = new();

    public BoosterOffersConfig RaceFailWithShields { get; set; } = new();

    public BoosterOffersConfig BoosterOffersWindow { get; set; } = new();

    public BoosterOffersConfig BoostersLevelEnd { get; set; } = new();
}
