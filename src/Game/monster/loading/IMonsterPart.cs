using Engine.Core;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;

namespace Halvrick.Monster;

/// <summary>
/// One destructible voxel cluster of a monster as its loader, its saved damage and the remote destruction
/// settings use it. The voxel engine's destructible cluster takes this place; until it does,
/// <see cref="MonsterVoxelPart"/> stands in.
/// </summary>
public interface IMonsterPart : ISavableCluster, ICollapseThreshold
{
    GameObject GameObject { get; }

    /// <summary>False until the part's first frame, when it counts its voxels into <see cref="ISavableCluster.InitialVoxelsCount"/>.</summary>
    bool IsInitialized { get; }

    /// <summary>Raised after a change of the part's voxels or state.</summary>
    event Action<IMonsterPart>? IntegrityChanged;

    /// <summary>
    /// Replaces the part's voxel grid by the voxel record <paramref name="bytes"/>; no bytes change nothing. A
    /// record that cannot be read faults the task and leaves the grid as it was.
    /// </summary>
    Task Deserialize(byte[]? bytes, bool rebuildMesh, bool updateMeshFilter);

    /// <summary>Sets the collapsed flag only: no physics, no event.</summary>
    void MarkCollapsed();

    /// <summary>Forgets the counted voxels (the next read counts again) and raises <see cref="IntegrityChanged"/>.</summary>
    void MarkDirty();
}
