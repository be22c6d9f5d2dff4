namespace Halvrick.PlayerDataSystem;

public sealed partial class LevelProgressData
{
    /// <summary>The saved state of one monster part.</summary>
    public sealed class DestructableVoxelsSaveData
    {
        public EDestructableVoxelsState State;

        /// <summary>The part's voxel record, for a damaged part only.</summary>
        public byte[]? Bytes;
    }
}
