using Engine.Physics;

namespace VoxelEngine.Jobs;

/// <summary>The slot a <see cref="BakeMeshJob"/> leaves its cooked mesh in.</summary>
public sealed class BakedMesh
{
    public PhysicsMeshData? Data { get; set; }
}
