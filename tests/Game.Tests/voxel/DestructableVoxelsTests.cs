/*
 * Covers the life of a destructible voxel cluster: carving, damage events, collapse into a falling
 * body, recovery, saving and the collider that follows the grid. Tests build a cluster in a small
 * world and step it once, or settle its container where mesh or colliders matter, before they
 * damage it. Carving and its events are checked straight after the call, while recovery, collider
 * updates and root initialisation are awaited by stepping the world. The lists of removed voxels
 * are native memory that the caller disposes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Jobs;
using Engine.Physics;
using Halvrick.Kestrun;
using Halvrick.PlayerDataSystem;
using VoxelEngine;
using VoxelEngine.Destructions;
using static Game.Tests.Voxel.VoxelScene;

namespace Game.Tests.Voxel;

public class DestructableVoxelsTests
{
    private const int Size = 12;

    /// <summary>World point, radius, and the centre cell and radius in cells the carve must use.</summary>
    public static TheoryData<Vector3, float, Vector3, int> Spheres() => new()
    {
        { new Vector3(5.5f, 5.5f, 5.5f), 3f, new Vector3(6, 6, 6), 3 },
        { new Vector3(2.9f, 4.1f, 6.5f), 2f, new Vector3(3, 5, 7), 2 }, // the cell the point lies in
        { new Vector3(5f, 5f, 5f), 0.4f, new Vector3(6, 6, 6), 1 }, // under a voxel: the centre and its six neighbours
        { new Vector3(5f, 5f, 5f), 0f, new Vector3(6, 6, 6), 0 }, // the centre alone
        { new Vector3(-0.6f, 3f, 3f), 2f, new Vector3(0, 4, 4), 2 }, // just outside on the low side
        { new Vector3(10.5f, 10.5f, 10.5f), 6f, new Vector3(11, 11, 11), 6 }, // clipped at the far corner
        { new Vector3(40f, 3f, 3f), 5f, new Vector3(41, 4, 4), 5 }, // wholly outside: nothing
    };

    /// <summary>
    /// With the part unscaled at the origin, cell c spans c - 1 to c on each axis, so the centre
    /// cell is the floor of the point plus one: 2.9 gives 3, 5 gives 6 and -0.6 gives 0. The radius
    /// is rounded up to whole cells, so 0.4 becomes 1 while 0 stays 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spheres))]
    public void A_sphere_removes_the_cells_within_its_radius_and_lists_them_in_order_with_their_colours(Vector3 point, float radius, Vector3 centre, int cells)
    {
        using var scene = new VoxelWorld();
        int[] grid = Coloured(Size);
        DestructableVoxels cluster = Cluster(scene.World, Size, grid, percents: 100f);
        scene.World.Step();
        var expected = new List<(int X, int Y, int Z)>();
        // The nesting fixes the expected order: x changes slowest and z fastest. The comparison
        // below is by sequence, so a carve that listed the same cells in another order would fail.
        for (int x = 0; x < Size; x++)
        {
            for (int y = 0; y < Size; y++)
            {
                for (int z = 0; z < Size; z++)
                {
                    if (Vector3.DistanceSquared(new Vector3(x, y, z), centre) <= cells * cells)
                    {
                        expected.Add((x, y, z));
                    }
                }
            }
        }

        NativeList<VoxelData> removed = Carve(cluster, new BaseDamageData(point, radius));

        Assert.Equal(expected, removed.ToArray().Select(v => ((int)v.Position.X, (int)v.Position.Y, (int)v.Position.Z)));
        // The flat grid runs x first, then y, then z: cell (1, 2, 3) is at 1 + 12 * (2 + 12 * 3) =
        // 457.
        Assert.All(removed.ToArray(), v => Assert.Equal(Utilities.VoxelColor(grid[(int)v.Position.X + (Size * ((int)v.Position.Y + (Size * (int)v.Position.Z)))]), v.Color));
        // The running count and a fresh count of the solid cells must agree, or the collapse
        // threshold would be judged on a wrong loss.
        Assert.Equal((Size * Size * Size) - expected.Count, cluster.VoxelsCount);
        Assert.Equal(cluster.VoxelsCount, SolidCount(cluster.VoxelsContainer.Data));
        Assert.All(expected, c => Assert.Equal(0, cluster.VoxelsContainer.Data[c.X, c.Y, c.Z]));
        removed.Dispose();
    }

    /// <summary>
    /// The world radius is divided by the size of the scale, without its sign, and rounded up: 3 /
    /// 2 = 1.5 gives 2 cells and 1.2 / 0.5 = 2.4 gives 3. The point goes through the same
    /// transform, so it lands in cell (6, 6, 6) at whatever scale, far enough from the borders for
    /// the whole sphere to fit.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 3f, 2)]
    [InlineData(-1f, 1f, 2f, 2)] // mirrored along x
    [InlineData(-2f, -2f, 4f, 2)]
    [InlineData(0.5f, 0.5f, 1.2f, 3)]
    public void The_radius_is_taken_in_the_absolute_scale_so_mirrored_parts_are_carved(float scaleX, float scaleYZ, float radius, int cells)
    {
        using var scene = new VoxelWorld();
        DestructableVoxels cluster = Cluster(scene.World, Size, Block(Size, Size, Size), percents: 100f);
        cluster.Transform.LocalScale = new Vector3(scaleX, scaleYZ, scaleYZ);
        scene.World.Step();
        Vector3 point = cluster.Transform.TransformPoint(new Vector3(5.5f, 5.5f, 5.5f));

        NativeList<VoxelData> removed = Carve(cluster, new BaseDamageData(point, radius));

        Assert.Equal(LatticePoints(cells), removed.Length);
        Assert.Contains(removed.ToArray(), v => v.Position == new Vector3(6, 6, 6));
        removed.Dispose();
    }

    /// <summary>
    /// The second hit is at x = 100, far outside the grid, yet it raises the same sequence as the
    /// first. The event data names the cluster and carries the damage that was passed in, which
    /// compares equal by value.
    /// </summary>
    [Fact]
    public void Each_damage_raises_damaged_then_one_integrity_change_even_when_it_removes_nothing()
    {
        using var scene = new VoxelWorld();
        DestructableVoxels cluster = Cluster(scene.World, 4, Block(4, 4, 4), percents: 100f);
        scene.World.Step();
        var heard = new List<string>();
        DamageEventData<IDamageData>? last = null;
        cluster.Damaged += e =>
        {
            heard.Add("damaged");
            last = e;
        };
        cluster.IntegrityChanged += c => heard.Add(c == cluster ? "integrity" : "other");
        ((IDestructibleCluster)cluster).IntegrityChanged += c => heard.Add(c == cluster ? "integrity (structure)" : "other");

        var hit = new DamageData(new Vector3(1.5f, 1.5f, 1.5f), 1f, "Laser");
        Carve(cluster, hit).Dispose();
        Carve(cluster, new BaseDamageData(new Vector3(100f, 0f, 0f), 1f)).Dispose();

        Assert.Equal(["damaged", "integrity", "integrity (structure)", "damaged", "integrity", "integrity (structure)"], heard);
        Assert.Same(cluster, last!.Voxels);
        Assert.Equal(new BaseDamageData(new Vector3(100f, 0f, 0f), 1f), last.DamageData);
    }

    /// <summary>Percentage, then the voxels each damage removes from a row of ten; the damage after which it has collapsed (0 = never).</summary>
    [Theory]
    [InlineData(30f, new[] { 1, 1, 1, 1 }, 3)]
    [InlineData(0f, new[] { 0, 1 }, 1)] // a threshold of nothing: the first damage brings it down
    [InlineData(100f, new[] { 3, 3, 3 }, 0)]
    [InlineData(100f, new[] { 5, 5 }, 2)]
    [InlineData(-20f, new[] { 0 }, 1)] // clamped to 0
    [InlineData(250f, new[] { 9 }, 0)] // clamped to 100
    public void The_cluster_collapses_once_it_has_lost_its_share_of_voxels(float percents, int[] removals, int collapsesAt)
    {
        using var scene = new VoxelWorld();
        DestructableVoxels cluster = Cluster(scene.World, (10, 1, 1), Block(10, 1, 1), percents);
        scene.World.Step();
        // Counts the cells removed so far and also picks the next target. Cell n is hit at x = n -
        // 0.5, so the first hit, at -0.5, falls in cell 0.
        int next = 0;
        int collapsedAfter = 0;
        for (int i = 0; i < removals.Length; i++)
        {
            // An entry of 0 still makes one hit, because the threshold is checked when damage
            // arrives: at 0 percent that empty hit is enough to bring the row down.
            for (int k = 0; k < Math.Max(1, removals[i]); k++)
            {
                // One voxel a hit (radius 0) at the next cell, or a hit beside the row for "nothing".
                Vector3 point = removals[i] == 0 ? new Vector3(-5f, 0f, 0f) : new Vector3(next++ - 0.5f, -0.5f, -0.5f);
                cluster.Damage(new BaseDamageData(point, 0f), new NativeList<VoxelData>(Allocator.Temp));
            }

            // Keeps the first entry after which the cluster is down, counted from 1; later entries
            // find it still collapsed and must not overwrite it.
            if (cluster.IsCollapsed && collapsedAfter == 0)
            {
                collapsedAfter = i + 1;
            }
        }

        Assert.Equal(10 - next, cluster.VoxelsCount);
        Assert.Equal(collapsesAt, collapsedAfter);
    }

    /// <summary>
    /// The first hit takes cells 0 to 2, a loss of 3 where 80 percent of 10 asks for 8. At 20
    /// percent the threshold is 2, which the old loss already meets, so a hit that removes nothing
    /// is enough to trigger the collapse.
    /// </summary>
    [Fact]
    public void Changing_the_percentage_after_start_recomputes_the_threshold_from_the_initial_count()
    {
        using var scene = new VoxelWorld();
        DestructableVoxels cluster = Cluster(scene.World, (10, 1, 1), Block(10, 1, 1), percents: 80f);
        scene.World.Step();
        Carve(cluster, new BaseDamageData(new Vector3(0.5f, -0.5f, -0.5f), 1f)).Dispose();
        Assert.False(cluster.IsCollapsed);

        cluster.CollapsePercentsThresh *= 0.25f; // as the remote destruction tuning does
        Carve(cluster, new BaseDamageData(new Vector3(100f, 0f, 0f), 1f)).Dispose();

        Assert.Equal(20f, cluster.CollapsePercentsThresh);
        Assert.True(cluster.IsCollapsed);
    }

    /// <summary>
    /// The listeners are added after the first collapse, so they would hear the second call as well
    /// as the hit. The radius of 0.5 rounds up to one cell and takes the centre with its six
    /// neighbours, 7 of 64.
    /// </summary>
    [Fact]
    public void A_collapsed_cluster_is_still_carved_but_stays_silent()
    {
        using var scene = new VoxelWorld();
        DestructableVoxels cluster = Cluster(scene.World, 4, Block(4, 4, 4));
        scene.World.Step();
        cluster.Collapse();
        int events = 0;
        cluster.Damaged += _ => events++;
        cluster.IntegrityChanged += _ => events++;

        cluster.Collapse();
        NativeList<VoxelData> removed = Carve(cluster, new BaseDamageData(new Vector3(1.5f), 0.5f));

        Assert.Equal(7, removed.Length);
        Assert.Equal(64 - 7, cluster.VoxelsCount);
        Assert.Equal(0, events);
        removed.Dispose();
    }

    /// <summary>
    /// The grid is carved before the listeners run, so the 7 voxels are gone although the task
    /// fails. The exception stops the remaining listeners of the event, and it is kept in the task,
    /// already readable when the call returns, instead of being thrown at the caller.
    /// </summary>
    [Fact]
    public void A_throwing_listener_faults_the_damage_task_after_the_carve()
    {
        using var scene = new VoxelWorld();
        DestructableVoxels cluster = Cluster(scene.World, 4, Block(4, 4, 4), percents: 100f);
        scene.World.Step();
        cluster.Damaged += _ => throw new InvalidOperationException("listener broke");
        bool later = false;
        cluster.Damaged += _ => later = true;

        Task<NativeList<VoxelData>> damage = cluster.RunDamageJob(new BaseDamageData(new Vector3(1.5f), 0.5f), Allocator.Persistent);

        Assert.IsType<InvalidOperationException>(damage.Exception?.InnerException);
        Assert.False(later);
        Assert.Equal(64 - 7, cluster.VoxelsCount);
    }

    /// <summary>
    /// A 4 by 2 by 3 block starts at -1 on each axis and so reaches (3, 1, 2), which puts the box
    /// centre at (1, 0, 0.5). The mass is one per voxel, 24. The cluster leaves the root for the
    /// root's own parent and keeps its world position, which the root's offset of 10 would
    /// otherwise change.
    /// </summary>
    [Fact]
    public void Collapsing_makes_a_free_body_out_of_its_root_with_a_box_round_its_mesh_and_the_voxels_as_mass()
    {
        using var scene = new VoxelWorld();
        var monster = new GameObject("Monster", world: scene.World);
        var rootObject = new GameObject("Parts", monster.Transform, scene.World);
        rootObject.AddComponent<DestructableVoxelsRoot>();
        rootObject.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        DestructableVoxels cluster = Cluster(scene.World, (4, 2, 3), Block(4, 2, 3), physical: true);
        cluster.Transform.SetParent(rootObject.Transform, worldPositionStays: false);
        // The collapse fits its box round the mesh, so the container is settled first.
        Settle(scene, cluster.VoxelsContainer);
        Vector3 before = cluster.Transform.Position;

        cluster.Collapse();

        Assert.True(cluster.IsCollapsed);
        Assert.Same(monster.Transform, cluster.Transform.Parent);
        Assert.Equal(before, cluster.Transform.Position);
        var boxes = cluster.GetComponent<CompoundBoxCollider>()!;
        Assert.False(boxes.Enabled);
        var box = cluster.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(1f, 0f, 0.5f), box.Center);
        Assert.Equal(new Vector3(4f, 2f, 3f), box.Size);
        var body = cluster.GetComponent<Rigidbody>()!;
        Assert.Equal(24f, body.Mass);
        body.UseGravity = false;
        scene.World.Step(0.02f);
        Assert.NotEqual(Vector3.Zero, body.AngularVelocity); // the random tumble
    }

    /// <summary>
    /// A hit of radius 5 round cell (1, 1, 1) covers the whole 2 by 2 by 2 grid. Losing all 8
    /// voxels meets even a threshold of 100 percent, and the collapse then has no voxel left to
    /// weigh.
    /// </summary>
    [Fact]
    public void A_cluster_carved_down_to_nothing_still_falls_with_a_positive_mass()
    {
        using var log = Log.Capture();
        using var scene = new VoxelWorld();
        DestructableVoxels cluster = Cluster(scene.World, 2, Block(2, 2, 2), percents: 100f, physical: true);
        Settle(scene, cluster.VoxelsContainer);

        Carve(cluster, new BaseDamageData(new Vector3(0f), 5f)).Dispose();

        Assert.Equal(0, cluster.VoxelsCount);
        Assert.True(cluster.IsCollapsed);
        // One voxel's weight, 1, at the least.
        Assert.Equal(1f, cluster.GetComponent<Rigidbody>()!.Mass);
        Assert.False(log.Any(LogLevel.Warning));
    }

    /// <summary>
    /// The existing body keeps its kinematic setting and gets no random tumble, but its mass is
    /// still set from the 27 voxels. With the convex choice the container's mesh collider becomes
    /// the hull, and no box collider is added.
    /// </summary>
    [Fact]
    public void A_body_already_on_the_object_is_used_as_it_is_and_the_convex_choice_gives_a_hull_collider()
    {
        using var scene = new VoxelWorld();
        DestructableVoxels cluster = Cluster(scene.World, 3, Block(3, 3, 3), physical: true);
        cluster.DestructionCollider = DestructionColliderType.ConvexMesh;
        var body = cluster.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        Settle(scene, cluster.VoxelsContainer);

        cluster.Collapse();
        scene.World.Step(0.02f);

        Assert.Same(body, cluster.GetComponent<Rigidbody>());
        Assert.Equal(27f, body.Mass);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        var hull = Assert.IsType<MeshCollider>(cluster.VoxelsContainer.MeshCollider);
        Assert.True(hull.Convex);
        Assert.True(hull.HasMesh);
        Assert.Null(cluster.GetComponent<BoxCollider>());
    }

    /// <summary>
    /// Ten percent of 64 is 6.4, so the 7 voxels of the hit bring the cluster down. Recovery takes
    /// some frames and undoes the collapse: the falling body and its box go, and the compound
    /// collider is enabled again with one box, enough for a solid block. The listener is added
    /// after the collapse, so it hears the recovery alone.
    /// </summary>
    [Fact]
    public void Recovering_restores_the_standing_intact_cluster_from_its_asset()
    {
        using var scene = new VoxelWorld();
        DestructableVoxels cluster = Cluster(scene.World, 4, Block(4, 4, 4), percents: 10f, physical: true);
        Settle(scene, cluster.VoxelsContainer);
        Carve(cluster, new BaseDamageData(new Vector3(1.5f), 1f)).Dispose();
        Assert.True(cluster.IsCollapsed);
        int changes = 0;
        cluster.IntegrityChanged += _ => changes++;

        cluster.Recover();
        Assert.True(scene.StepUntil(() => !cluster.IsCollapsed));

        Assert.Equal(1, changes);
        Assert.Equal(64, cluster.VoxelsCount);
        Assert.Equal(64, cluster.InitialVoxelsCount);
        Assert.Null(cluster.GetComponent<Rigidbody>());
        Assert.Null(cluster.GetComponent<BoxCollider>());
        var boxes = cluster.GetComponent<CompoundBoxCollider>()!;
        Assert.True(boxes.Enabled);
        Assert.Equal(1, boxes.BoxCount);
    }

    [Fact]
    public void Saved_damage_read_back_into_a_fresh_part_is_counted_and_saved_as_soon_as_its_grid_is_in_place()
    {
        using var scene = new VoxelWorld();
        DestructableVoxels damaged = Cluster(scene.World, 6, Block(6, 6, 6));
        DestructableVoxels fresh = Cluster(scene.World, 6, Block(6, 6, 6), name: "Fresh");
        scene.World.Step();
        // Takes 33 voxels, the whole lattice sphere of radius 2 round cell (3, 3, 3), and leaves
        // 183 of 216. The initial count must stay 216 in both parts, or the loss could not be told
        // from a smaller model.
        Carve(damaged, new BaseDamageData(new Vector3(2.5f), 2f)).Dispose();
        ISavableCluster saved = damaged;
        Assert.True(saved.VoxelsCount < saved.InitialVoxelsCount);
        Assert.Equal(216, fresh.VoxelsCount);

        // Before the mesh rebuild ends and before anyone marks the part: a save taken now (the level's
        // save right after its load) must store the damage, not the whole part the grid replaced.
        Task load = fresh.VoxelsContainer.Deserialize(saved.SerializeVoxels(), rebuildMesh: true, updateMeshFilter: true);
        ISavableCluster restoring = fresh;
        Assert.Equal(saved.VoxelsCount, restoring.VoxelsCount);
        Assert.Equal(216, restoring.InitialVoxelsCount);
        Assert.Equal(saved.SerializeVoxels(), restoring.SerializeVoxels());

        Assert.True(scene.StepUntil(() => load.IsCompleted));
        // Marking the part after the load must not count the damage a second time or alter the
        // restored grid.
        fresh.MarkDirty();
        Assert.Equal(damaged.VoxelsCount, fresh.VoxelsCount);
        Assert.Equal(damaged.VoxelsContainer.Data.ToArray(), fresh.VoxelsContainer.Data.ToArray());
    }

    /// <summary>
    /// The grid changes at once, but the collider is rebuilt later, so the ray still hits right
    /// after the carve. The ray at 3.5 runs through column (4, 4). The second ray, 3 units aside,
    /// meets column 7, which is beyond the radius of 2 and must still block it.
    /// </summary>
    [Fact]
    public void The_collider_follows_a_carve_so_a_ray_through_the_hole_passes()
    {
        using var scene = new VoxelWorld();
        DestructableVoxels cluster = Cluster(scene.World, (9, 9, 3), Block(9, 9, 3), percents: 100f);
        Settle(scene, cluster.VoxelsContainer);
        var physics = PhysicsWorld.Of(scene.World);
        var origin = new Vector3(3.5f, 3.5f, -5f);
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, 20f));

        // A sphere of two cells around the middle cell (4, 4, 1) takes the whole depth of the wall there.
        Carve(cluster, new BaseDamageData(new Vector3(3.5f, 3.5f, 0.5f), 2f)).Dispose();
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, 20f), "the collider waits for its cooldown");

        Assert.True(scene.StepUntil(() => !physics.Raycast(origin, Vector3.UnitZ, 20f)));
        Assert.True(physics.Raycast(origin + new Vector3(3f, 0f, 0f), Vector3.UnitZ, 20f), "beside the hole the wall stands");
        // The bitwise or is 0 just when the three cells through the wall are all empty.
        Assert.Equal(0, cluster.VoxelsContainer.Data[4, 4, 0] | cluster.VoxelsContainer.Data[4, 4, 1] | cluster.VoxelsContainer.Data[4, 4, 2]);
    }

    /// <summary>
    /// A container whose asset cannot be read still counts as finished, with no voxels, so it does
    /// not hold back the root or the healthy part. The root lists its clusters in the order they
    /// were parented, before it is initialised.
    /// </summary>
    [Fact]
    public void The_root_is_initialised_once_every_container_has_read_its_model_even_a_broken_one()
    {
        using var log = Log.Capture();
        using var scene = new VoxelWorld();
        var rootObject = new GameObject("Monster", world: scene.World);
        var root = rootObject.AddComponent<DestructableVoxelsRoot>();
        DestructableVoxels good = Cluster(scene.World, 2, Block(2, 2, 2));
        DestructableVoxels broken = Cluster(scene.World, 2, Block(2, 2, 2), name: "Broken");
        broken.VoxelsContainer.Asset = new Engine.Content.TextAsset("broken", [1, 9, 9, 9]);
        good.Transform.SetParent(rootObject.Transform);
        broken.Transform.SetParent(rootObject.Transform);

        Assert.Equal([good, broken], root.DestructableVoxels);
        Assert.True(scene.StepUntil(() => root.IsInitialized));
        Assert.Equal(0, broken.InitialVoxelsCount);
        Assert.Equal(8, good.InitialVoxelsCount);
    }

    /// <summary>Cells of a full grid within <paramref name="radius"/> of a cell well inside it.</summary>
    private static int LatticePoints(int radius)
    {
        // Counts whole-number offsets within the radius, border included: 7 for radius 1, 33 for 2
        // and 123 for 3. This matches a carve as long as the grid does not clip the sphere.
        int count = 0;
        for (int x = -radius; x <= radius; x++)
        {
            for (int y = -radius; y <= radius; y++)
            {
                for (int z = -radius; z <= radius; z++)
                {
                    count += (x * x) + (y * y) + (z * z) <= radius * radius ? 1 : 0;
                }
            }
        }

        return count;
    }
}
