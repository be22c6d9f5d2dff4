using Halvrick.Vehicles;

namespace Halvrick.Core.Levels.Installers;

/// <summary>The levels installer's authored values, read from one data file beside the levels data.</summary>
public sealed class LevelsInstallerSettings
{
    public const string ResourcePath = "levels/settings";

    public RelaunchConfig RelaunchConfig { get; set; } = new();

    public LevelsPreloadConfig BundlesPreloadConfig { get; set; } = new();

    /// <summary>The hit damage of the monster's attacks that carry none of their own.</summary>
    public DamageConfigProvider DefaultDamageConfigProvider { get; set; } = new();

    /// <summary>The folder, under the content, that stands in for the download server of the monster content.</summary>
    public string BundleSourceFolder { get; set; } = "bundles";

    /// <summary>The catalogue of the downloadable content, under the content.</summary>
    public string BundleCatalogue { get; set; } = "bundles/catalog.json";
}
