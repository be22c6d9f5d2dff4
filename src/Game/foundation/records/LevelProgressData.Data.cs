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
    }
}
