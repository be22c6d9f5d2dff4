using Engine.Jobs;
using Engine.Physics;
using Engine.Rendering;
using VoxelEngine.Jobs;

namespace VoxelEngine.Colliders;

/// <summary>
/// One update of a container's collider on its way: the boxes of a compound collider decomposed
/// from a copy of the grid, or a mesh collider's mesh cooked from a copy of the mesh, each on a
/// worker (a mesh collider without pre-baking is cooked when applied). Applied on the main thread
/// once done; an empty result switches the collider off instead.
/// </summary>
internal sealed class ColliderBake
{
    private readonly List<CompoundBox>? _boxes;
    private readonly BakedMesh? _mesh;
    private readonly Mesh? _source;
    private readonly bool _convex;

    private ColliderBake(JobHandle handle, List<CompoundBox>? boxes, BakedMesh? mesh, Mesh? source, bool convex)
    {
        Handle = handle;
        _boxes = boxes;
        _mesh = mesh;
        _source = source;
        _convex = convex;
    }

    public JobHandle Handle { get; }

    public bool IsCompleted => Handle.IsCompleted;

    /// <summary>Schedules the bake for <paramref name="collider"/> after the chain's earlier bakes.</summary>
    public static ColliderBake Start(JobChain chain, Collider collider, in NativeArray3d<int> grid, Mesh? mesh, bool onWorker, IVoxelBoxDecomposition decomposition)
    {
        if (collider is CompoundBoxCollider)
        {
            var boxes = new List<CompoundBox>();
            NativeArray3d<int> copy = grid.Copy(Allocator.TempJob);
            JobHandle handle = chain.Schedule(new ColliderBoxesJob { Voxels = copy, Decomposition = decomposition, Result = boxes }, copy);
            return new ColliderBake(handle, boxes, null, null, false);
        }

        bool convex = collider is MeshCollider { Convex: true };
        if (!onWorker || mesh is null || mesh.IsDisposed || mesh.VertexCount == 0)
        {
            return new ColliderBake(default, null, null, mesh, convex);
        }

        var result = new BakedMesh();
        JobHandle bake = chain.Schedule(new BakeMeshJob { Vertices = mesh.Vertices, Indices = mesh.Triangles, Convex = convex, Result = result });
        return new ColliderBake(bake, null, result, mesh, convex);
    }

    /// <summary>Waits for the bake here and now (on the main thread); a failed bake throws.</summary>
    public void Complete() => Handle.Complete();

    /// <summary>Gives the result to the collider and switches it on, or off when there is nothing to collide with.</summary>
    public void ApplyTo(Collider collider)
    {
        switch (collider)
        {
            case CompoundBoxCollider compound:
                List<CompoundBox> boxes = _boxes ?? [];
                compound.SetBoxes(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(boxes));
                compound.Enabled = boxes.Count > 0;
                break;
            case MeshCollider meshCollider:
                if (_source is null || _source.IsDisposed || _source.VertexCount == 0)
                {
                    meshCollider.Enabled = false;
                    return;
                }

                meshCollider.SetMesh(_mesh?.Data ?? PhysicsMeshData.Bake(_source.VertexSpan, _source.IndexSpan, _convex));
                meshCollider.Enabled = true;
                break;
        }
    }
}
