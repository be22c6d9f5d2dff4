namespace Halvrick.Vehicles.Garage;

/// <summary>The garage's settings: its scene, the display vehicle's layer and the rewarded button's grant.</summary>
public sealed class GarageConfig
{
    public const string ResourcePath = "garage/GarageConfig";

    /// <summary>The registered name of the garage scene.</summary>
    public string SceneName { get; set; } = GarageScene.Name;

    /// <summary>The layer of the display vehicle and all its parts.</summary>
    public int Layer { get; set; } = 8;

    /// <summary>Soft currency granted by the garage screen's rewarded button.</summary>
    public int RewardedCount { get; set; } = 150;

    /// <summary>Coins the garage screen animates for that grant.</summary>
    public int RewardedAnimationCount { get; set; } = 10;
}
