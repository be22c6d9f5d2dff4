using Engine.Core;

namespace VoxelEngine.Destructions;

/// <summary>
/// What the structure logic, the joints and the contact test need of a destructible cluster: its object,
/// its live grid and voxel count, its collapse and the event it raises after each damage, collapse,
/// recount or recovery.
/// </summary>
public interface IDestructibleCluster
{
    GameObject GameObject { get; }

    Transform Transform { get; }

    /// <summary>False once the cluster's component or object has been destroyed.</summary>
    bool IsAlive { get; }

    bool IsCollapsed { get; }

    /// <summary>The number of non-empty voxels now.</summary>
    int VoxelsCount { get; }

    /// <summary>The cluster's live grid (its container's data); read on the main thread only.</summary>
    NativeArray3d<int> Voxels { get; }

    /// <summary>Raised, with the cluster, after a damage that does not collapse it, on its collapse, on a recount and at the end of a recovery.</summary>
    event Action<IDestructibleCluster>? IntegrityChanged;

    /// <summary>Collapses the cluster once; a second call does nothing.</summary>
    void Collapse();
}
