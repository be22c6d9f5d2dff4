using Newtonsoft.Json;

namespace Halvrick.Core.Levels;

public sealed partial class LevelRewardProcessor
{
    /// <summary>
    /// The authored reward settings of the whole run. In percent mode the rewards derive from each level's
    /// reward points, and <see cref="RunReward"/> is recomputed at every level load.
    /// </summary>
    public sealed class Config
    {
        /// <summary>The resource of the authored settings.</summary>
        public const string ResourcePath = "levels/reward";
        /// <summary>Soft currency per destroyed voxel outside percent mode.</summary>
        public float RewardPerDestroyePerVoxel { get; set; }

        /// <summary>Soft currency for the first destruction of a race.</summary>
        public int RunReward { get; set; }

        /// <summary>Outside percent mode, the bonus reward as a multiple of the level's total reward.</summary>
        public float BonusRewardMultiplier { get; set; }

        [JsonProperty("isPercentMode")]
        public bool IsPercentMode { get; set; }

        /// <summary>In percent mode, the run reward as a share of the level's reward points.</summary>
        [JsonProperty("runRewardPercent")]
        public float RunRewardPercent { get; set; }
    }
}
