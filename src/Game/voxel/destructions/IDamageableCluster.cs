using System.Numerics;
using Engine.Jobs;
using Engine.Rendering;

namespace VoxelEngine.Destructions;

/// <summary>What the vehicle's and the structures' collision destruction need of a cluster besides its structure side.</summary>
public interface IDamageableCluster : IDestructibleCluster
{
    /// <summary>The shared material of the cluster's renderer, handed to the debris so it looks like the model.</summary>
    Material? DebrisMaterial { get; }

    /// <summary>
    /// Carves the sphere (world centre, world radius) out of the live grid and handles the cluster's
    /// count, mesh, collapse and events; the removed voxels belong to the caller, who frees the list.
    /// </summary>
    Task<NativeList<VoxelData>> RunDamageJob(Vector3 worldPoint, float radius, Allocator allocator);
}
