using Halvrick.Core.Levels;

namespace Halvrick.Installers;

/// <summary>An authored override of the level reward tuning for one level. Nothing binds or reads it yet.</summary>
public sealed class LevelOverrides
{
    public bool OverrideProfitConfig { get; set; }

    public LevelRewardProcessor.Config ProfitConfig { get; set; } = new();
}
