using Newtonsoft.Json;

namespace Halvrick.PlayerDataSystem;

public sealed partial class LevelProgressData
{
    public sealed class Data
    {
        public string? LevelId;
        public DestructableVoxelsSaveData[]? VoxelParts;
        public string? BossLevelId;
        public DestructableVoxelsSaveData[]? BossVoxelParts;
        public int TotalReward;
        public int TriesCount;
        public LevelBonusSaveData[]? Bonuses;

        // Left out while empty, so a record that never met a backup level keeps the text it always had.
        [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
        public SuspendedLevelSaveData? SuspendedLevel;
    }
}
