/*
 * Tests the splitting of a voxel grid into boxes, both by calling the decomposition directly and
 * through its scheduler. Random grids go through a counting pass that demands each solid cell in
 * exactly one box and each empty cell in none; small shapes are compared with exact box lists,
 * order included. Boxes are also mapped to the space in which the meshes are drawn.
 */
using System.Numerics;
using Engine.Core;
using Engine.Jobs;
using Engine.Tasks;
using Game.Tests.Support;
using VoxelEngine;
using VoxelEngine.Jobs;

namespace Game.Tests.Voxel.Jobs;

public sealed class BoxDecompositionTests
{
    [Fact]
    public void Boxes_cover_every_solid_voxel_once_and_nothing_else_on_random_grids()
    {
        var random = new Random(99);
        for (int i = 0; i < 300; i++)
        {
            // The upper bound is exclusive: every fourth grid may be up to 149 cells long in x,
            // the others up to 23.
            int sx = random.Next(1, i % 4 == 0 ? 150 : 24);
            int sy = random.Next(1, 14);
            int sz = random.Next(1, 14);
            int[] cells = VoxelTestGrids.Random(random, sx, sy, sz, 3, random.NextDouble());
            using var grid = new NativeArray3d<int>(sx, sy, sz, cells);

            var boxes = Decompose(grid);

            AssertExactCover(cells, sx, sy, sz, boxes);
        }
    }

    [Fact]
    public void Solid_shapes_merge_into_few_boxes_and_a_checkerboard_into_one_box_per_voxel()
    {
        using var block = Make(70, 3, 4, (_, _, _) => true);
        Assert.Equal([new VoxelBox(0, 0, 0, 70, 3, 4)], Decompose(block));

        // An L in one layer: the greedy order takes the long row, then the upright.
        using var ell = Make(3, 3, 1, (x, y, _) => y == 0 || x == 0);
        Assert.Equal([new VoxelBox(0, 0, 0, 3, 1, 1), new VoxelBox(0, 1, 0, 1, 2, 1)], Decompose(ell));

        // No two voxels of a 3-D checkerboard share a face, so nothing can merge.
        using var checker = Make(9, 8, 7, (x, y, z) => ((x + y + z) & 1) == 0);
        var boxes = Decompose(checker);
        Assert.Equal(checker.ToArray().Count(v => v != 0), boxes.Count);
        Assert.All(boxes, b => Assert.Equal(1, b.Volume));
    }

    [Fact]
    public void A_box_sits_where_the_render_mesh_draws_its_voxels()
    {
        // The meshers draw cell (x, y, z) in [x - 1, x] on each axis.
        var box = new VoxelBox(2, 0, 5, 3, 1, 2);
        // Min 2 and size 3 on x draw from 1 to 4, centre 2.5; min 0 and size 1 on y draw from -1
        // to 0, centre -0.5; min 5 and size 2 on z draw from 4 to 6, centre 5.
        Assert.Equal(new Vector3(2.5f, -0.5f, 5f), box.MeshCenter);
        Assert.Equal(new Vector3(3, 1, 2), box.MeshSize);
        Assert.Equal(new Engine.Physics.CompoundBox(7, box.MeshCenter, box.MeshSize), box.ToCompoundBox(7));
    }

    [Fact]
    public async Task The_scheduler_keeps_call_order_and_works_on_copies_taken_at_the_call()
    {
        using var world = new World();
        var scheduler = new BoxDecompositionJobsScheduler(world);
        using var grid = Make(4, 1, 1, (_, _, _) => true);

        var before = FrameScheduler.Of(world).Run(() => scheduler.Run(grid));
        // Clearing cell 1 between the two calls tells them apart: the first must yield the full
        // row of 4, the second cell 0 and the pair from 2 on.
        grid[1, 0, 0] = 0;
        using var forced = scheduler.RunNow(grid);

        // The forced run waited for nothing but the earlier job; the earlier one still saw the whole row.
        Assert.Equal([new VoxelBox(0, 0, 0, 1, 1, 1), new VoxelBox(2, 0, 0, 2, 1, 1)], forced.ToArray());
        Assert.True(world.StepUntilSettled(() => before.IsCompleted));
        using var earlier = await before;
        Assert.Equal([new VoxelBox(0, 0, 0, 4, 1, 1)], earlier.ToArray());

        // A default grid has no cells and must give an empty list, not an error.
        using var empty = scheduler.RunNow(default);
        Assert.Equal(0, empty.Length);
    }

    internal static void AssertExactCover(int[] cells, int sx, int sy, int sz, IReadOnlyList<VoxelBox> boxes)
    {
        int[] covered = new int[cells.Length];
        foreach (var b in boxes)
        {
            Assert.True(b.SizeX > 0 && b.SizeY > 0 && b.SizeZ > 0, $"{b} is empty");
            // Bounds are checked before counting, since an x past the row's end could otherwise be
            // counted in the next row instead of failing.
            Assert.True(b.MinX >= 0 && b.MinY >= 0 && b.MinZ >= 0 && b.MinX + b.SizeX <= sx && b.MinY + b.SizeY <= sy && b.MinZ + b.SizeZ <= sz, $"{b} leaves the grid");
            for (int x = b.MinX; x < b.MinX + b.SizeX; x++)
            {
                for (int y = b.MinY; y < b.MinY + b.SizeY; y++)
                {
                    for (int z = b.MinZ; z < b.MinZ + b.SizeZ; z++)
                    {
                        // x runs fastest, then y, then z. Counting rather than flagging also
                        // exposes overlaps, which show as 2 or more.
                        covered[x + (sx * (y + (z * sy)))]++;
                    }
                }
            }
        }

        for (int i = 0; i < cells.Length; i++)
        {
            int expected = cells[i] != 0 ? 1 : 0;
            if (covered[i] != expected)
            {
                // Undoes the index formula: in a 3x3x1 grid, cell 7 is x = 7 % 3 = 1, y = 7 / 3 %
                // 3 = 2, z = 7 / 3 / 3 = 0.
                Assert.Fail($"cell {i % sx}, {i / sx % sy}, {i / sx / sy} of {sx}x{sy}x{sz} is covered {covered[i]} times, solid: {cells[i] != 0}");
            }
        }
    }

    private static List<VoxelBox> Decompose(NativeArray3d<int> grid)
    {
        using var list = new NativeList<VoxelBox>(Allocator.Persistent);
        BoxDecompositionJob.Decompose(grid, list);
        // The boxes are copied to managed memory before the native list is disposed on return.
        return [.. list.ToArray()];
    }

    private static NativeArray3d<int> Make(int sx, int sy, int sz, Func<int, int, int, bool> solid) =>
        new(sx, sy, sz, VoxelTestGrids.Cells(sx, sy, sz, (x, y, z) => solid(x, y, z) ? VoxelTestGrids.Green : 0));
}
