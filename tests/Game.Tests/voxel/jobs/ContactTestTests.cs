/*
 * Tests whether two voxel grids at given positions touch, which holds when surface voxels share a
 * face or overlap, but not when they merely meet at an edge or corner. The static check is tried
 * on hand-made cases and then against a pairwise reference on random grids. Last comes the
 * scheduler, which is given clusters instead of grids and positions and must answer for the moment
 * of the call.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tasks;
using Game.Tests.Support;
using Game.Tests.Voxel.Destructions;
using VoxelEngine;
using VoxelEngine.Jobs;

namespace Game.Tests.Voxel.Jobs;

public sealed class ContactTestTests
{
    /// <summary>
    /// The vector is where the second unit voxel stands while the first is at the origin. The rows
    /// at 1.01 and 1.02 bracket the gap still accepted between two faces.
    /// </summary>
    public static TheoryData<string, Vector3, bool> SingleVoxels => new()
    {
        { "sharing a face", new Vector3(1, 0, 0), true },
        { "coinciding", Vector3.Zero, true },
        { "meeting along an edge", new Vector3(1, 1, 0), false },
        { "meeting at a corner", new Vector3(1, 1, 1), false },
        { "boxes 0.01 apart are tested and still touch", new Vector3(0, 0, 1.01f), true },
        { "boxes 0.02 apart", new Vector3(0, -1.02f, 0), false },
        { "half a voxel over", new Vector3(0.5f, 0, 0), true },
        { "half a voxel over and one up", new Vector3(0.5f, 1, 0), false },
        { "far away", new Vector3(1e9f, 0, 0), false },
    };

    [Theory]
    [MemberData(nameof(SingleVoxels))]
    public void Two_voxels_touch_only_through_a_face_or_in_one_place(string placement, Vector3 twoPos, bool touch)
    {
        using var one = Solid(1, 1, 1);
        using var two = Solid(1, 1, 1);
        Assert.True(touch == CheckClustersConnectionJob.Touch(one, Vector3.Zero, two, twoPos), placement);
    }

    [Fact]
    public void Only_surface_voxels_count_and_the_grid_border_is_always_surface()
    {
        using var cube = Solid(5, 5, 5);
        using var voxel = Solid(1, 1, 1);

        // Buried in the cube's inner voxels: no surface voxel of the cube is within a face of it.
        Assert.False(CheckClustersConnectionJob.Touch(cube, Vector3.Zero, voxel, new Vector3(2, 2, 2)));

        // Under the cube's skin: the border layer counts even where the other cluster covers it.
        Assert.True(CheckClustersConnectionJob.Touch(cube, Vector3.Zero, voxel, new Vector3(2, 2, 1)));
        Assert.True(CheckClustersConnectionJob.Touch(voxel, new Vector3(2, 4, 2), cube, Vector3.Zero));

        Assert.True(CheckClustersConnectionJob.IsVoxelInner(cube, 1, 2, 3));
        Assert.False(CheckClustersConnectionJob.IsVoxelInner(cube, 0, 2, 2));
        // Index 5 lies outside the grid and must answer false, not throw.
        Assert.False(CheckClustersConnectionJob.IsVoxelInner(cube, 2, 2, 5));

        // Across the 64-cell words of a long row.
        using var row = Solid(100, 1, 1);
        // Above cell 99, the row's last, the voxel shares a face; at x = 100 it meets the row only
        // along an edge.
        Assert.True(CheckClustersConnectionJob.Touch(row, Vector3.Zero, voxel, new Vector3(99, 1, 0)));
        Assert.False(CheckClustersConnectionJob.Touch(row, Vector3.Zero, voxel, new Vector3(100, 1, 0)));
    }

    [Fact]
    public void Agrees_with_the_pairwise_comparison_on_random_grids_and_offsets()
    {
        var random = new Random(77);
        int touching = 0;
        for (int i = 0; i < 600; i++)
        {
            using var one = RandomGrid(random, i % 7 == 0 ? 80 : 7);
            using var two = RandomGrid(random, 7);

            // Whole, half and odd offsets around the point where the boxes meet.
            Vector3 twoPos = new(Offset(random, one.SizeX, two.SizeX), Offset(random, one.SizeY, two.SizeY), Offset(random, one.SizeZ, two.SizeZ));
            // Both grids are moved by the same amount, which must not change the answer, since
            // only their relative offset counts.
            Vector3 onePos = new(random.Next(-3, 3), 0, random.Next(-3, 3));
            twoPos += onePos;

            bool expected = ReferenceVoxelTests.Touch(one, onePos, two, twoPos);
            Assert.Equal(expected, CheckClustersConnectionJob.Touch(one, onePos, two, twoPos));
            touching += expected ? 1 : 0;
        }

        // Both answers must be well represented, or the comparison proves little.
        Assert.InRange(touching, 100, 500);
    }

    [Fact]
    public async Task The_scheduler_reads_positions_in_the_parent_space_and_copies_the_grids_at_the_call()
    {
        using var world = new World();
        var parent = new GameObject("Structure");
        var a = Cluster("A", parent, Vector3.Zero, Solid(2, 2, 2));
        var b = Cluster("B", parent, new Vector3(2, 0, 0), Solid(2, 2, 2));
        // The parent's move to (40, 3, 0) must not matter: in its space A covers cells 0 and 1 on
        // x and B starts right at 2.
        parent.Transform.Position = new Vector3(40, 3, 0);
        var scheduler = new CheckClustersConnectionJobsScheduler(world);

        var touching = FrameScheduler.Of(world).Run(() => scheduler.Run(a, b, false));
        var afterIt = FrameScheduler.Of(world).Run(() => scheduler.Run(b, a, true));
        // Moved after two calls and before the third: the first two must still answer for the old
        // place, the third for a place both beside and above A, where no faces meet.
        b.Transform.LocalPosition = new Vector3(2.5f, 2, 0);
        var apart = FrameScheduler.Of(world).Run(() => scheduler.Run(a, b, false));

        Assert.True(world.StepUntilSettled(() => touching.IsCompleted && afterIt.IsCompleted && apart.IsCompleted));
        Assert.True(await touching);
        Assert.True(await afterIt);
        Assert.False(await apart);
    }

    private static TestCluster Cluster(string name, GameObject parent, Vector3 localPosition, NativeArray3d<int> voxels)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = localPosition;
        var cluster = go.AddComponent<TestCluster>();
        cluster.SetVoxels(voxels);
        return cluster;
    }

    /// <summary>
    /// Half the draws are whole offsets at which the boxes overlap; for sizes 3 and 2 that is -1 to
    /// 2. Cases 5 and 6 leave a gap of 0 to 0.03 on either side, around the limit of touching. The
    /// last case spreads freely from one cell beyond contact on one side to one beyond it on the
    /// other, here -3 to 4.
    /// </summary>
    private static float Offset(Random random, int oneSize, int twoSize) => random.Next(8) switch
    {
        < 4 => random.Next(-twoSize + 1, oneSize),
        4 => random.Next(-twoSize + 1, oneSize + 1) - 0.5f,
        5 => oneSize + (float)(random.NextDouble() * 0.03),
        6 => -twoSize - (float)(random.NextDouble() * 0.03),
        _ => (float)((random.NextDouble() * (oneSize + twoSize + 2)) - twoSize - 1),
    };

    private static NativeArray3d<int> RandomGrid(Random random, int maxX)
    {
        // The bounds are exclusive, so a maxX of 7 means 1 to 6 cells.
        int sx = random.Next(1, maxX), sy = random.Next(1, 7), sz = random.Next(1, 7);
        return new NativeArray3d<int>(sx, sy, sz, VoxelTestGrids.Random(random, sx, sy, sz, 1, 0.3 + (random.NextDouble() * 0.7)));
    }

    private static NativeArray3d<int> Solid(int sx, int sy, int sz) =>
        new(sx, sy, sz, VoxelTestGrids.Cells(sx, sy, sz, (_, _, _) => VoxelTestGrids.Blue));
}
