namespace Halvrick.PlayerDataSystem;

/// <summary>What the level progress record reads of a destructible voxel cluster to store its damage.</summary>
public interface ISavableCluster
{
    bool IsCollapsed { get; }

    /// <summary>The voxels the cluster has now.</summary>
    int VoxelsCount { get; }

    /// <summary>The voxels the cluster had when it was built.</summary>
    int InitialVoxelsCount { get; }

    /// <summary>The voxel record of the cluster's live grid, compressed: what the monster loader reads back.</summary>
    byte[] SerializeVoxels();
}
