/*
 * Drives a voxel container through loading, saving, meshing and collider updates in a headless
 * world and checks what each leaves behind. A typical test builds the object with Container, steps
 * frames with Settle or StepUntil until it is ready, edits cells in place through Data, then calls
 * RebuildMesh, Serialize or Deserialize. Editing Data does not update the collider; a rebuild has
 * to be requested after it. Work runs on real-time workers while frames are stepped, so tests step
 * until a task completes before they assert on its result.
 */
using Engine.Content;
using Engine.Core;
using Engine.Physics;
using VoxelEngine;
using static Game.Tests.Voxel.VoxelScene;

namespace Game.Tests.Voxel;

public class VoxelsContainerTests
{
    /// <summary>
    /// A null entry means the container gets no asset at all, while the others give it bytes that
    /// fail to load. The truncated case keeps the first 40 bytes of a valid record, so that record
    /// must be at least 40 bytes long or the slice itself throws.
    /// </summary>
    public static TheoryData<string, byte[]?> BrokenAssets() => new()
    {
        { "none", null },
        { "garbage", [1, 2, 3, 4, 5, 6, 7, 8] },
        { "truncated", Asset(4, 4, 4, Block(4, 4, 4)).Bytes[..40] },
        { "sizes disagree", Lying() },
    };

    /// <summary>A plain record that says 2x2x3 but carries the eight cells of 2x2x2.</summary>
    private static byte[] Lying()
    {
        using var stream = new MemoryStream();
        // The leading 0 marks a plain record; the compressed ones that Serialize writes start with
        // 1.
        stream.WriteByte(0);
        // The header claims 2 * 2 * 3 = 12 cells but Block supplies only 8, so the sizes and the
        // cell data disagree by four.
        VoxelRecordWriter.Write(stream, 2, 2, 3, Block(2, 2, 2));
        return stream.ToArray();
    }

    [Theory]
    [MemberData(nameof(BrokenAssets))]
    public void A_missing_or_unreadable_asset_leaves_an_empty_grid_reports_it_and_still_initialises(string kind, byte[]? bytes)
    {
        // Capture starts before the world exists so that errors logged during loading are caught;
        // disposal runs in reverse, so the world goes first.
        using var log = Log.Capture();
        using var scene = new VoxelWorld();
        World world = scene.World;
        VoxelsContainer container = Container(world, bytes is null ? null : new TextAsset(kind, bytes));

        Assert.True(scene.StepUntil(() => container.IsInitialized), "level loading would wait for it forever");
        // A failed load must leave no grid at all, neither a partly filled one nor one of the
        // claimed size.
        Assert.Equal((0, 0, 0, false), (container.Data.SizeX, container.Data.SizeY, container.Data.SizeZ, container.Data.IsCreated));
        Assert.True(log.Contains(LogLevel.Error, "Part"), "the failure names the container");
        // A few more frames give a late collider update the chance to run before the box count is
        // checked.
        world.Frames(3);
        Assert.Equal(0, container.GetComponent<CompoundBoxCollider>()!.BoxCount);
    }

    [Fact]
    public void An_unreadable_saved_record_faults_the_task_and_leaves_the_grid_mesh_and_collider_as_they_were()
    {
        using var log = Log.Capture();
        using var scene = new VoxelWorld();
        World world = scene.World;
        VoxelsContainer container = Container(world, Asset(3, 3, 3, Block(3, 3, 3)));
        Settle(scene, container);
        container.Data[0, 0, 0] = 0; // damage done in play must survive a bad record
        // No rebuild follows the edit above, so the mesh still shows all 27 cells while the grid
        // holds 26. That lets the checks below follow grid and mesh separately.
        var mesh = container.MeshFilter.SharedMesh;
        var vertices = mesh!.VertexCount;

        // The first byte announces a compressed record, but the few bytes after it do not hold
        // one.
        Task load = container.Deserialize([1, 0x1f, 0x8b, 0, 0], rebuildMesh: true, updateMeshFilter: true);
        Assert.True(scene.StepUntil(() => load.IsCompleted));

        // Task.Exception wraps the error in an AggregateException, so the record's own exception
        // is one level down.
        Assert.IsType<VoxelRecordException>(load.Exception?.InnerException);
        Assert.True(container.Data.IsCreated);
        Assert.Equal(26, SolidCount(container.Data));
        Assert.Same(mesh, container.MeshFilter.SharedMesh);
        Assert.Equal(vertices, mesh.VertexCount);
        // An empty grid switches the collider off, so a collider still enabled shows the failed
        // load did not pass through that state.
        Assert.True(container.MeshCollider!.Enabled);
        Assert.True(log.Contains(LogLevel.Error, "cannot be read"));
    }

    [Fact]
    public void Absent_bytes_change_nothing_and_empty_bytes_give_the_empty_grid()
    {
        using var scene = new VoxelWorld();
        World world = scene.World;
        VoxelsContainer container = Container(world, Asset(2, 2, 2, Block(2, 2, 2)));
        Settle(scene, container);
        var mesh = container.MeshFilter.SharedMesh;

        // Null completes at once, before any frame is stepped, although both flags ask for mesh
        // work.
        Assert.True(container.Deserialize(null, true, true).IsCompletedSuccessfully);
        Assert.Equal(8, SolidCount(container.Data));
        Assert.Same(mesh, container.MeshFilter.SharedMesh);

        // An empty array is not the same as null: it drops the grid during the call itself, so no
        // frame is stepped before the check.
        _ = container.Deserialize([], false, false);
        Assert.False(container.Data.IsCreated);
    }

    [Fact]
    public void Serialize_writes_a_compressed_record_that_another_container_reads_back_cell_for_cell()
    {
        using var scene = new VoxelWorld();
        World world = scene.World;
        // The fixed seed gives the same grid in each run. About 60% of the cells are filled, and
        // their low bytes are random, so the cell comparison covers those bytes too.
        int[] cells = VoxelTestGrids.Random(new Random(5), 5, 4, 3, 3, 0.6);
        VoxelsContainer source = Container(world, Asset(5, 4, 3, cells));
        // The target starts as a single cell, so the load has to change its sizes as well as its
        // contents.
        VoxelsContainer target = Container(world, Asset(1, 1, 1, [Colour]), name: "Other");
        scene.StepUntil(() => source.IsInitialized && target.IsInitialized);
        source.Data[1, 2, 0] = 0; // damage survives the trip

        byte[] record = source.Serialize();
        Task load = target.Deserialize(record, rebuildMesh: true, updateMeshFilter: true);
        scene.StepUntil(() => load.IsCompleted);

        Assert.Equal(1, record[0]);
        Assert.True(load.IsCompletedSuccessfully);
        Assert.Equal((5, 4, 3), (target.Data.SizeX, target.Data.SizeY, target.Data.SizeZ));
        Assert.Equal(source.Data.ToArray(), target.Data.ToArray());
        // Equal compares the arrays byte by byte, so equal grids must also give equal records,
        // whichever container made them.
        Assert.Equal(source.Serialize(), target.Serialize());
    }

    [Fact]
    public void The_engine_flags_come_from_the_settings_resource_and_are_off_without_it_or_when_it_is_unreadable()
    {
        // Each run gets its own temporary folder, which the finally block removes even when an
        // assertion throws.
        var folder = Directory.CreateTempSubdirectory("voxel-config-").FullName;
        try
        {
            // Each stage builds a new Resources over the folder, so the result does not depend on
            // whether an earlier instance keeps what it has read.
            var resources = new Resources(folder);
            VoxelEngineConfig missing = VoxelEngineConfig.Load(resources);
            Assert.False(missing.UseOptimizedMeshGenerationAtRuntime);
            Assert.False(missing.RunJointsCheckTask);

            File.WriteAllText(Path.Combine(folder, "VoxelEngineConfig.json"), "{ \"UseOptimizedMeshGenerationAtRuntime\": true, \"RunJointsCheckTask\": true }");
            VoxelEngineConfig loaded = VoxelEngineConfig.Load(new Resources(folder));
            Assert.True(loaded.UseOptimizedMeshGenerationAtRuntime);
            Assert.True(loaded.RunJointsCheckTask);

            // The JSON stops before its value, so parsing fails and both flags must fall back to
            // off.
            File.WriteAllText(Path.Combine(folder, "VoxelEngineConfig.json"), "{ \"RunJointsCheckTask\": ");
            // Capture begins only now, so the error found below comes from the broken file and not
            // from the missing one.
            using var log = Log.Capture();
            VoxelEngineConfig broken = VoxelEngineConfig.Load(new Resources(folder));
            Assert.False(broken.UseOptimizedMeshGenerationAtRuntime || broken.RunJointsCheckTask);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("VoxelEngineConfig", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_flag_picks_the_mesher_plain_meshes_have_normals_shared_corner_ones_none(bool optimized, bool normals)
    {
        using var scene = new VoxelWorld();
        World world = scene.World;
        VoxelsContainer container = Container(world, Asset(1, 1, 1, [Colour]));
        // The config must be in place before Settle steps the first frame, because the first mesh
        // is already built by the mesher it picks.
        container.Config = VoxelEngineConfig.From(new VoxelEngineConfigData { UseOptimizedMeshGenerationAtRuntime = optimized });
        Settle(scene, container);

        var mesh = container.MeshFilter.SharedMesh!;
        // The plain mesher gives each of the cube's 6 faces its own 4 corners, 24 vertices in all;
        // sharing corners brings the count down to 15.
        Assert.Equal(optimized ? 15 : 24, mesh.VertexCount);
        Assert.Equal(normals, !mesh.NormalSpan.IsEmpty);
        // Cell i is centred at i - 0.5 on each axis, so cell 0 has its centre at -0.5.
        Assert.Equal(new System.Numerics.Vector3(-0.5f), mesh.Bounds.Center);
        Assert.True(mesh.IsDynamic);
    }

    [Fact]
    public void Rebuilds_started_together_finish_in_order_into_the_one_mesh_with_the_last_grid()
    {
        using var scene = new VoxelWorld();
        // With loadOnStart false the helper turns off both LoadOnStart and
        // UpdateMeshFilterOnStart, which leaves the meshing to the explicit rebuilds below.
        VoxelsContainer container = Container(scene.World, Asset(6, 6, 6, Block(6, 6, 6)), loadOnStart: false);
        Assert.True(scene.StepUntil(() => container.IsInitialized));

        Task first = container.RebuildMesh(true, true);
        // The grid is wiped without waiting for the first rebuild. If the two could finish out of
        // order, the mesh might end up showing the old block.
        container.Data.NativeArray.AsSpan().Clear();
        container.Data[2, 2, 2] = Colour;
        Task second = container.RebuildMesh(true, true);
        Assert.True(scene.StepUntil(() => first.IsCompleted && second.IsCompleted));

        var mesh = container.MeshFilter.SharedMesh!;
        // One lone cube from the plain mesher has 6 * 4 = 24 vertices.
        Assert.Equal(24, mesh.VertexCount);
        // Cell 2 is centred at 2 - 0.5 = 1.5, whereas the full block of six would be centred at
        // 2.5.
        Assert.Equal(new System.Numerics.Vector3(1.5f), mesh.Bounds.Center); // the lone voxel, not the block
        Assert.Equal(1, ((CompoundBoxCollider)container.MeshCollider!).BoxCount);
        Task third = container.RebuildMesh(true, true);
        Assert.True(scene.StepUntil(() => third.IsCompleted));
        // Later rebuilds refill the same mesh object, so a reference held to it stays current.
        Assert.Same(mesh, container.MeshFilter.SharedMesh);
    }

    [Fact]
    public void Requests_made_while_a_rebuild_runs_share_one_more_rebuild_which_meshes_the_last_grid()
    {
        using var scene = new VoxelWorld();
        VoxelsContainer container = Container(scene.World, Asset(16, 16, 16, Block(16, 16, 16)));
        Settle(scene, container);
        var mesh = container.MeshFilter.SharedMesh!;

        // What one rebuild does to the mesh's version.
        int before = mesh.Version;
        Task single = container.RebuildMesh(true, false);
        Assert.True(scene.StepUntil(() => single.IsCompleted));
        // The version step of a single rebuild is measured rather than assumed, and the limits
        // below are multiples of it.
        int perUpload = mesh.Version - before;
        // With a step of zero the range check below would shrink to 0..0 and say nothing about how
        // many rebuilds ran.
        Assert.True(perUpload > 0);

        // A carve a frame, as a plough does, while the first rebuild runs (its job takes longer than the calls):
        // the rest wait for one more.
        before = mesh.Version;
        var requests = new List<Task> { container.RebuildMesh(true, false) };
        for (int x = 0; x < 5; x++)
        {
            container.Data[x, 15, 15] = 0;
            // Only the last request, at x == 4, forces the collider update; the others leave it to
            // the cooldown.
            requests.Add(container.RebuildMesh(true, x == 4));
        }

        Assert.True(scene.StepUntil(() => requests.All(r => r.IsCompleted)));
        Assert.All(requests, r => Assert.True(r.IsCompletedSuccessfully));
        // Six separate rebuilds would move the version by six steps. At most two are allowed: the
        // one already running and one shared by the requests that came during it.
        Assert.InRange(mesh.Version - before, perUpload, 2 * perUpload);
        Assert.Same(mesh, container.MeshFilter.SharedMesh);
        Assert.Equal((16 * 16 * 16) - 5, SolidCount(container.Data));
        // A second container loaded from the current grid gives a reference mesh. Equal vertex
        // counts show that the shared rebuild saw the final grid and not one from between the
        // carves.
        VoxelsContainer same = Container(scene.World, new TextAsset("same", container.Serialize()), name: "Same");
        Settle(scene, same);
        Assert.Equal(same.MeshFilter.SharedMesh!.VertexCount, mesh.VertexCount);
    }

    [Fact]
    public void A_record_is_made_again_only_when_the_grid_changed_and_reads_back_to_the_grid()
    {
        using var scene = new VoxelWorld();
        VoxelsContainer container = Container(scene.World, Asset(5, 4, 3, Block(5, 4, 3)));
        Settle(scene, container);

        byte[] first = container.Serialize();
        // An unchanged grid hands out the same array instance again, so callers share it and must
        // treat it as read-only.
        Assert.Same(first, container.Serialize());

        // Written straight into the grid, past any carve: the next record has the change.
        container.Data[2, 1, 1] = 0;
        byte[] second = container.Serialize();
        // No call announces the write, so Serialize itself has to find out that the grid differs
        // from its last record.
        Assert.NotSame(first, second);
        // Deserialize returns a native grid that the caller must dispose, hence the using.
        using (NativeArray3d<int> read = NativeArray3dSerializer.Deserialize(second))
        {
            Assert.Equal(container.Data.ToArray(), read.ToArray());
            Assert.Equal((5, 4, 3), (read.SizeX, read.SizeY, read.SizeZ));
        }

        // Put back as it was: the same cells give a record that reads back to them again.
        container.Data[2, 1, 1] = Block(5, 4, 3)[container.Data.CoordToIndex(2, 1, 1)];
        using NativeArray3d<int> again = NativeArray3dSerializer.Deserialize(container.Serialize());
        // Only the contents are compared, so the container may either reuse an earlier record or
        // make a new one.
        Assert.Equal(Block(5, 4, 3), again.ToArray());
    }

    [Fact]
    public void A_part_kept_ready_has_its_record_made_ahead_once_its_grid_has_settled_after_a_change()
    {
        using var scene = new VoxelWorld();
        World world = scene.World;
        VoxelsContainer kept = Container(world, Asset(6, 6, 6, Block(6, 6, 6)), name: "Kept");
        // Only this container opts in; the other gets the same edit and rebuild and serves as the
        // control.
        kept.KeepRecordReady = true;
        VoxelsContainer other = Container(world, Asset(6, 6, 6, Block(6, 6, 6)), name: "Other");
        Settle(scene, kept);
        Settle(scene, other);
        // Thirty frames of 0.1 s are three seconds of game time with no change to the grid.
        world.Frames(30, 0.1f);
        Assert.False(kept.IsRecordReady, "a grid as loaded is not made ahead: it may never be saved");

        foreach (VoxelsContainer container in new[] { kept, other })
        {
            container.Data[1, 2, 3] = 0;
            _ = container.RebuildMesh(true, false);
        }

        // Still changing within the delay: nothing yet.
        world.Frames(5, 0.1f);
        // A second change half a second after the first restarts the wait.
        kept.Data[4, 4, 4] = 0;
        _ = kept.RebuildMesh(true, false);
        world.Frames(5, 0.1f);
        // One second has passed since the first change but only half a second since the second, so
        // no record may be ready yet.
        Assert.False(kept.IsRecordReady);

        Assert.True(scene.StepUntil(() => kept.IsRecordReady, 0.1f));
        Assert.False(other.IsRecordReady);
        byte[] record = kept.Serialize();
        using NativeArray3d<int> read = NativeArray3dSerializer.Deserialize(record);
        Assert.Equal(kept.Data.ToArray(), read.ToArray());
        // The record made ahead is the one Serialize hands out, and it already contains the later
        // edit.
        Assert.Same(record, kept.Serialize());
    }

    [Fact]
    public void Rebuilds_within_the_cooldown_update_the_collider_once_with_the_grid_as_it_is_then()
    {
        using var scene = new VoxelWorld();
        World world = scene.World;
        VoxelsContainer container = Container(world, Asset(4, 1, 1, Block(4, 1, 1)));
        Settle(scene, container);
        var boxes = (CompoundBoxCollider)container.MeshCollider!;
        var mesh = container.MeshFilter.SharedMesh!;
        int version = mesh.Version;
        Assert.Equal(1, boxes.BoxCount);

        container.Data[1, 0, 0] = 0;
        _ = container.RebuildMesh(true, false);
        // The version moves when the rebuilt mesh is uploaded, which marks the start of the
        // cooldown; frames of 0.01 s keep that reading close.
        Assert.True(scene.StepUntil(() => mesh.Version != version, 0.01f));
        float first = world.Time.UnscaledTime; // the first rebuild has finished
        // Only 0.05 s go by, so the second hit falls well inside the 0.2 s cooldown.
        world.Step(0.05f);
        container.Data[3, 0, 0] = 0;
        _ = container.RebuildMesh(true, false);

        // The box job runs in real time while frames go by in none: once the cooldown is over, frames
        // stop advancing the clock, so a slow job on a busy machine does not make the swap look late.
        Assert.True(scene.StepUntil(() => boxes.BoxCount != 1 || world.Time.UnscaledTime - first >= ColliderCooldown + 0.02f, 0.01f));
        Assert.True(scene.StepUntil(() => boxes.BoxCount != 1, 0f));
        float swapped = world.Time.UnscaledTime;
        // Another 0.4 s, twice the cooldown, leaves room for any further update before the boxes
        // are counted.
        world.Frames(40, 0.01f);

        // One swap, to the two boxes both hits leave, at the first frames after 0.2 s.
        Assert.Equal(2, boxes.BoxCount);
        // The lower limit allows 0.001 s for float rounding, and the upper one leaves 0.1 s for
        // the frames that notice the finished job.
        Assert.InRange(swapped - first, ColliderCooldown - 0.001f, ColliderCooldown + 0.1f);
    }

    [Fact]
    public void A_forced_update_cancels_the_pending_one_and_switching_off_holds_updates_until_switched_on()
    {
        using var scene = new VoxelWorld();
        World world = scene.World;
        VoxelsContainer container = Container(world, Asset(5, 1, 1, Block(5, 1, 1)));
        Settle(scene, container);
        var boxes = (CompoundBoxCollider)container.MeshCollider!;

        // A throttled update waits; a forced one applies now and the waiting one never fires.
        container.Data[1, 0, 0] = 0;
        Task throttled = container.RebuildMesh(true, false);
        world.Step(0.05f);
        // The second argument forces the collider update. It comes 0.05 s after the throttled
        // request, while that one is still waiting.
        Task forced = container.RebuildMesh(true, true);
        Assert.True(scene.StepUntil(() => forced.IsCompleted && throttled.IsCompleted));
        // Without cell 1 the row splits into cell 0 and cells 2 to 4, two boxes.
        Assert.Equal(2, boxes.BoxCount);
        // This edit is a probe and no rebuild is requested for it. If the cancelled update still
        // fired, it would read the present grid and produce three boxes.
        container.Data[3, 0, 0] = 0;
        world.Frames(40, 0.01f);
        Assert.Equal(2, boxes.BoxCount);

        // Switched off while an update waits: nothing applies, nor do later throttled requests.
        Task waiting = container.RebuildMesh(true, false);
        // The task ends with the mesh work; the throttled collider update it asked for can still
        // be pending after that.
        Assert.True(scene.StepUntil(() => waiting.IsCompleted));
        container.SetMeshColliderActive(false);
        world.Frames(40, 0.01f);
        Assert.False(boxes.Enabled);
        // Switching off also empties the boxes, so this count can only rise again if an update is
        // applied.
        Assert.Equal(0, boxes.BoxCount);
        Task later = container.RebuildMesh(true, false);
        Assert.True(scene.StepUntil(() => later.IsCompleted));
        world.Frames(40, 0.01f);
        Assert.Equal(0, boxes.BoxCount);

        // Switched on: the grid as it is now, at once.
        container.SetMeshColliderActive(true);
        // No frame is stepped after switching on, so the boxes must be rebuilt within the call.
        Assert.True(boxes.Enabled);
        Assert.Equal(3, boxes.BoxCount); // cells 0, 2 and 4 are left
    }

    [Fact]
    public void A_rebuild_that_leaves_no_solid_voxel_switches_the_collider_off()
    {
        using var scene = new VoxelWorld();
        World world = scene.World;
        VoxelsContainer container = Container(world, Asset(2, 1, 1, Block(2, 1, 1)));
        Settle(scene, container);

        container.Data[0, 0, 0] = 0;
        container.Data[1, 0, 0] = 0;
        // Forcing the update makes the collider react to the empty grid without waiting for the
        // cooldown.
        Task rebuild = container.RebuildMesh(true, true);
        scene.StepUntil(() => rebuild.IsCompleted);

        // The filter keeps a mesh with no vertices rather than losing its mesh.
        Assert.Equal(0, container.MeshFilter.SharedMesh!.VertexCount);
        Assert.False(container.MeshCollider!.Enabled);
    }

    [Fact]
    public void A_mesh_collider_follows_the_mesh_and_is_cooked_on_a_worker_when_asked()
    {
        using var scene = new VoxelWorld();
        World world = scene.World;
        // Without the box collider, the MeshCollider added next is the only collider the container
        // can pick up.
        VoxelsContainer container = Container(world, Asset(3, 1, 1, Block(3, 1, 1)), withBoxes: false);
        var collider = container.GameObject.AddComponent<MeshCollider>();
        container.UseBakeJob = true;
        Settle(scene, container);
        // Cooking on a worker can finish after the filter has its mesh, so the collider needs a
        // wait of its own.
        Assert.True(scene.StepUntil(() => collider.HasMesh));
        Assert.Equal(container.MeshFilter.SharedMesh!.VertexCount, collider.Data.VertexCount);

        container.MakeColliderConvex();
        // The existing component is made convex in place; it is not replaced by another.
        Assert.Same(collider, container.MeshCollider);
        Assert.True(collider.Convex);
    }

    [Fact]
    public void Is_voxel_inner_needs_six_solid_neighbours_inside_the_grid_and_ignores_the_cell()
    {
        using var scene = new VoxelWorld();
        World world = scene.World;
        VoxelsContainer container = Container(world, Asset(3, 3, 3, Block(3, 3, 3, (x, y, z) => x == 1 && y == 1 && z == 1)));
        scene.StepUntil(() => container.IsInitialized);

        // The centre cell is itself empty, yet it counts as inner because only its six neighbours
        // are examined.
        Assert.True(container.IsVoxelInner(1, 1, 1));
        Assert.False(container.IsVoxelInner(0, 1, 1));
        // The corner's neighbours at x, y and z = 3 lie outside the grid, and those do not count
        // as solid.
        Assert.False(container.IsVoxelInner(2, 2, 2));
        // Coordinates outside the grid give false instead of throwing.
        Assert.False(container.IsVoxelInner(-1, 1, 1));
        // Cell (1, 1, 2) is one of the centre's six neighbours, and losing one is enough.
        container.Data[1, 1, 2] = 0;
        Assert.False(container.IsVoxelInner(1, 1, 1));
    }

    /// <summary>Seconds of unscaled time an ordinary collider update waits.</summary>
    private const float ColliderCooldown = 0.2f;
}
