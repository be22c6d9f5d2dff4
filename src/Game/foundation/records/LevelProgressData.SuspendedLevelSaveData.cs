namespace Halvrick.PlayerDataSystem;

public sealed partial class LevelProgressData
{
    /// <summary>The regular level's progress, put aside while backup levels are played in its place.</summary>
    public sealed class SuspendedLevelSaveData
    {
        public string? LevelId;
        public DestructableVoxelsSaveData[]? VoxelParts;
        public int TotalReward;
        public int TriesCount;
    }
}
