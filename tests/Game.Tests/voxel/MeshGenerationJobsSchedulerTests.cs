/*
 * Tests the schedulers that turn a voxel grid into a mesh on a background job. A run takes the
 * grid and an optional mesh to rewrite, and returns a task that completes while the world is
 * stepped, so the tests step until it is done and then read the mesh. They cover the order of
 * runs, reuse of the mesh and the frame in which the result arrives.
 */
using Engine.Rendering;
using VoxelEngine;
using VoxelEngine.Jobs;
using static Game.Tests.Voxel.VoxelScene;

namespace Game.Tests.Voxel;

public class MeshGenerationJobsSchedulerTests
{
    [Fact]
    public void Runs_chain_in_call_order_on_private_copies_and_the_mesh_ends_with_the_last_geometry()
    {
        using var scene = new VoxelWorld();
        var scheduler = new MeshGenerationJobsScheduler(scene.World);
        var grid = new NativeArray3d<int>(8, 8, 8, Block(8, 8, 8));
        var finished = new List<(int Run, int Vertices)>();

        // Three runs in one frame, the grid changed after each call: every job meshes the grid as it was at its call.
        Task<Mesh> first = scheduler.Run(grid, null);
        grid[0, 0, 0] = 0;
        Task<Mesh> second = scheduler.Run(grid, null);
        // Leaves a single voxel for the third run while the earlier jobs may still be working,
        // which is harmless to them because they hold their own copies.
        grid.NativeArray.AsSpan().Clear();
        grid[3, 3, 3] = Colour;
        Task<Mesh> third = scheduler.Run(grid, null);
        // Running the continuations synchronously records the runs in the order they complete;
        // queued continuations could swap places.
        _ = first.ContinueWith(t => finished.Add((1, Vertices(t))), TaskContinuationOptions.ExecuteSynchronously);
        _ = second.ContinueWith(t => finished.Add((2, Vertices(t))), TaskContinuationOptions.ExecuteSynchronously);
        _ = third.ContinueWith(t => finished.Add((3, Vertices(t))), TaskContinuationOptions.ExecuteSynchronously);

        Assert.True(scene.StepUntil(() => finished.Count == 3));
        Assert.Equal([1, 2, 3], finished.Select(f => f.Run));
        Assert.Equal(24, finished[0].Vertices); // a solid block: one quad a side
        Assert.True(finished[1].Vertices > 24, "the notch at the corner breaks the merged sides");
        Assert.Equal(24, finished[2].Vertices);
        Assert.True(scheduler.LastJobHandle.IsCompleted);
        grid.Dispose();
    }

    [Fact]
    public async Task A_given_mesh_is_rewritten_in_place_and_a_missing_or_disposed_one_is_replaced_by_a_dynamic_mesh()
    {
        using var scene = new VoxelWorld();
        var scheduler = new MeshGenerationJobsScheduler(scene.World);
        var grid = new NativeArray3d<int>(2, 1, 1, [Colour, Colour]);

        Task<Mesh> made = scheduler.Run(grid, null);
        Assert.True(scene.StepUntil(() => made.IsCompleted));
        Mesh mesh = await made;
        Assert.True(mesh.IsDynamic);

        // One voxel is left: 6 sides of 4 vertices make 24, and 2 triangles a side make 36
        // indices.
        grid[1, 0, 0] = 0;
        Task<Mesh> again = scheduler.Run(grid, mesh);
        Assert.True(scene.StepUntil(() => again.IsCompleted));
        Assert.Same(mesh, await again);
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(36, mesh.IndexSpan.Length);
        Assert.Equal(new Engine.Mathematics.Bounds(new System.Numerics.Vector3(-0.5f), new System.Numerics.Vector3(0.5f)), mesh.Bounds);

        // A disposed mesh cannot be rewritten, so the same argument now has to give a new one.
        mesh.Dispose();
        Task<Mesh> replaced = scheduler.Run(grid, mesh);
        Assert.True(scene.StepUntil(() => replaced.IsCompleted));
        Assert.NotSame(mesh, await replaced);
        grid.Dispose();
    }

    [Fact]
    public async Task The_result_lands_at_the_first_frame_that_finds_the_job_done_never_in_the_calling_frame()
    {
        using var scene = new VoxelWorld();
        var scheduler = new OptimizedMeshGenerationJobsScheduler(scene.World);
        // Steps along x, y and z change the sum by 7, 3 and 1, none divisible by 5, so no two
        // matching cells share a side. That keeps the job long enough to outlast the call.
        var grid = new NativeArray3d<int>(64, 64, 64, Block(64, 64, 64, (x, y, z) => ((x * 7) + (y * 3) + z) % 5 == 0));
        int frameOfCall = scene.World.Time.FrameCount;
        int frameDone = -1;

        Task<Mesh> run = scheduler.Run(grid, null);
        Assert.False(run.IsCompleted, "a grid this size is not meshed before the call returns");
        _ = run.ContinueWith(_ => frameDone = scene.World.Time.FrameCount, TaskContinuationOptions.ExecuteSynchronously);
        Assert.True(scene.StepUntil(() => run.IsCompleted));

        Mesh mesh = await run;
        Assert.True(frameDone > frameOfCall);
        Assert.True(mesh.NormalSpan.IsEmpty);
        Assert.True(mesh.VertexCount > 0);
        grid.Dispose();
    }

    /// <summary>
    /// A failed run throws here, inside its continuation, so it is not added to the list and the
    /// wait for three results fails.
    /// </summary>
    private static int Vertices(Task<Mesh> run) => run.GetAwaiter().GetResult().VertexCount;
}
