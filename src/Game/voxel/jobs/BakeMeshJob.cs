using System.Numerics;
using Engine.Jobs;
using Engine.Physics;

namespace VoxelEngine.Jobs;

/// <summary>
/// Cooks a mesh for a mesh collider on a worker, so giving it to the collider later costs the main
/// thread nothing. Works on its own copies of the mesh's vertices and indices.
/// </summary>
public struct BakeMeshJob : IJob
{
    public Vector3[] Vertices;
    public int[] Indices;
    public bool Convex;

    /// <summary>Receives the cooked data.</summary>
    public BakedMesh Result;

    public readonly void Execute() => Result.Data = PhysicsMeshData.Bake(Vertices, Indices, Convex);
}
