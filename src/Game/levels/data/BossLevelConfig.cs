using Halvrick.Meta.Boosters;
using Halvrick.Meta.Content;
using Newtonsoft.Json;

namespace Halvrick.Core.Levels;

/// <summary>One boss level: the level played, its boss values and the regular levels to finish before it opens.</summary>
public sealed class BossLevelConfig
{
    public LevelConfigProvider? LevelConfigProvider { get; set; }

    public BossConfig BossConfig { get; set; } = new();

    public int LevelsToComplete { get; set; }

    /// <summary>What winning the boss pays, shown as items on its level-end screen; an entry that cannot be read is left out.</summary>
    [JsonProperty(ItemConverterType = typeof(AuthoredKindConverter))]
    public IBoosterOfferContentData?[] Reward { get; set; } = [];

    public void AdjustConfig(BossLevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        LevelsToComplete = data.LevelsToComplete;
        BossConfig.AdjustConfig(data);
    }

    public override string ToString() => LevelConfigProvider?.Name ?? "(boss level without a level)";
}
