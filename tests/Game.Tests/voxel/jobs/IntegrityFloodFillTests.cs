/*
 * Tests the count of solid voxels connected to a grid's first one, where lowest x decides which is
 * first and cells joined by a face, edge or corner belong together. The main count, the recursive
 * trace and a reference fill must agree on the same shapes. The scheduler weighs such a count
 * against a number given by the caller, and must do so on the grid as it was at the call.
 */
using Engine.Core;
using Engine.Jobs;
using Engine.Tasks;
using Game.Tests.Support;
using VoxelEngine;
using VoxelEngine.Jobs;

namespace Game.Tests.Voxel.Jobs;

public sealed class IntegrityFloodFillTests
{
    private const int V = VoxelTestGrids.Red;

    /// <summary>
    /// Expected counts cover just the first piece. In the shape with three rows it is 101 + 1 + 72
    /// = 174: along y = 0 to x = 100, up through one cell, then along y = 2 back down to x = 30.
    /// </summary>
    public static TheoryData<string, int, int, int, (int X, int Y, int Z)[], int> Shapes => new()
    {
        { "one block", 3, 2, 2, Block(0, 0, 0, 3, 2, 2), 12 },
        { "two blocks apart, the first in x order counts", 6, 2, 2, [.. Block(0, 0, 0, 1, 1, 1), .. Block(3, 0, 0, 3, 2, 2)], 1 },
        { "first voxel by x before y and z, not by buffer order", 4, 3, 3, [(0, 2, 2), .. Block(2, 0, 0, 2, 1, 1)], 1 },
        { "pieces meeting at one corner count whole", 2, 2, 2, [(0, 0, 0), (1, 1, 1)], 2 },
        { "pieces meeting along one edge count whole", 2, 2, 1, [(0, 0, 0), (1, 1, 0)], 2 },
        { "a one-cell gap splits", 3, 1, 1, [(0, 0, 0), (2, 0, 0)], 1 },
        { "empty grid counts 0", 4, 4, 4, [], 0 },
        { "a run across the 64-cell words stays one piece", 150, 1, 1, Block(10, 0, 0, 130, 1, 1), 130 },
        { "a gap at a word boundary splits", 130, 1, 1, [.. Block(0, 0, 0, 64, 1, 1), .. Block(65, 0, 0, 65, 1, 1)], 64 },
        { "a run reached above a word boundary fills down across it", 130, 3, 1, [.. Block(0, 0, 0, 101, 1, 1), (100, 1, 0), .. Block(30, 2, 0, 72, 1, 1)], 174 },
        { "a diagonal across a word boundary joins", 130, 2, 1, [.. Block(0, 0, 0, 64, 1, 1), .. Block(64, 1, 0, 66, 1, 1)], 130 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Counts_the_voxels_reached_from_the_first_voxel(string shape, int sx, int sy, int sz, (int X, int Y, int Z)[] solid, int expected)
    {
        int[] cells = Grid(sx, sy, sz, solid);
        using var grid = new NativeArray3d<int>(sx, sy, sz, cells);

        // The recursive trace comes last because it empties the cells it reaches, which would
        // spoil the grid for this count.
        Assert.True(expected == CheckVoxelsChunksIntegrityJob.CountReachable(grid), shape);
        Assert.Equal(ReferenceVoxelTests.FloodFill(cells, sx, sy, sz), expected);
        Assert.True(expected == CheckVoxelsChunksIntegrityJob.TraceRecursively(grid), $"{shape}, by recursion");
    }

    [Fact]
    public void The_recursive_trace_empties_what_it_reaches_keeps_the_rest_and_takes_only_small_grids()
    {
        // Two pieces: a 2x2x1 block and, a gap further on, one voxel.
        using var grid = new NativeArray3d<int>(4, 2, 1, Grid(4, 2, 1, [.. Block(0, 0, 0, 2, 2, 1), (3, 1, 0)]));
        Assert.Equal(4, CheckVoxelsChunksIntegrityJob.TraceRecursively(grid));
        // Column x = 2 is empty, so the voxel at (3, 1, 0) is no neighbour of the block and must
        // survive.
        Assert.Equal(Grid(4, 2, 1, [(3, 1, 0)]), grid.ToArray());
        Assert.Equal(0, CheckVoxelsChunksIntegrityJob.TraceRecursively(default));

        // The deepest walk it takes, a solid block of the most cells, fits the stack.
        using var block = new NativeArray3d<int>(16, 16, 16, Grid(16, 16, 16, Block(0, 0, 0, 16, 16, 16)));
        Assert.Equal(4096, CheckVoxelsChunksIntegrityJob.TraceRecursively(block));
        // 17 x 16 x 16 = 4352 cells is over the 4096 just accepted, and no cell was filled, so the
        // refusal goes by the grid's size.
        using var large = new NativeArray3d<int>(17, 16, 16);
        Assert.Throws<ArgumentException>(() => CheckVoxelsChunksIntegrityJob.TraceRecursively(large));
    }

    [Fact]
    public void The_empty_grid_counts_0()
    {
        // Unlike the empty 4x4x4 shape, a default grid has no cells at all.
        Assert.Equal(0, CheckVoxelsChunksIntegrityJob.CountReachable(default));
    }

    [Fact]
    public void Agrees_with_the_cell_by_cell_fill_on_random_grids()
    {
        var random = new Random(1234);
        for (int i = 0; i < 300; i++)
        {
            // Every fifth grid can be up to 139 cells long in x, enough to cross the boundaries at
            // 64 and 128.
            int sx = random.Next(1, i % 5 == 0 ? 140 : 20);
            int sy = random.Next(1, 12);
            int sz = random.Next(1, 12);

            // Sparse grids break into many pieces, dense ones into few: both sides of the threshold matter.
            double fill = random.NextDouble() * 0.7;
            int[] cells = VoxelTestGrids.Random(random, sx, sy, sz, 2, fill);
            using var grid = new NativeArray3d<int>(sx, sy, sz, cells);

            Assert.Equal(ReferenceVoxelTests.FloodFill(cells, sx, sy, sz), CheckVoxelsChunksIntegrityJob.CountReachable(grid));
        }
    }

    [Fact]
    public async Task The_scheduler_answers_on_a_later_frame_from_a_copy_taken_at_the_call()
    {
        using var world = new World();
        var scheduler = new VoxelsIntegrityJobsScheduler(world);
        using var grid = new NativeArray3d<int>(5, 1, 1, Grid(5, 1, 1, Block(0, 0, 0, 5, 1, 1)));

        // The second argument is the count to weigh against: 5 reachable voxels pass for 5 and
        // fail for 6.
        var whole = FrameScheduler.Of(world).Run(() => scheduler.Run(grid, 5));
        var split = FrameScheduler.Of(world).Run(() => scheduler.Run(grid, 6));

        // Carving the live grid after the call does not reach the jobs' copies.
        grid[2, 0, 0] = 0;
        // Cells 0, 1, 3 and 4 remain; the fill from cell 0 reaches 2, short of 3.
        var cut = FrameScheduler.Of(world).Run(() => scheduler.Run(grid, 3));

        Assert.True(world.StepUntilSettled(() => whole.IsCompleted && split.IsCompleted && cut.IsCompleted));
        Assert.True(await whole);
        Assert.False(await split);
        Assert.False(await cut);

        // A grid with nothing left is whole against a count of 0.
        using var empty = new NativeArray3d<int>(2, 2, 2);
        var none = FrameScheduler.Of(world).Run(() => scheduler.Run(empty, 0));
        Assert.True(world.StepUntilSettled(() => none.IsCompleted));
        Assert.True(await none);
    }

    /// <summary>
    /// Takes a start and sizes, not an end: Block(3, 0, 0, 3, 2, 2) covers x from 3 to 5 and y and
    /// z from 0 to 1, 12 cells. A size of zero gives no cells.
    /// </summary>
    internal static (int X, int Y, int Z)[] Block(int x0, int y0, int z0, int sx, int sy, int sz)
    {
        var cells = new List<(int, int, int)>();
        for (int x = x0; x < x0 + sx; x++)
        {
            for (int y = y0; y < y0 + sy; y++)
            {
                for (int z = z0; z < z0 + sz; z++)
                {
                    cells.Add((x, y, z));
                }
            }
        }

        return [.. cells];
    }

    internal static int[] Grid(int sx, int sy, int sz, IEnumerable<(int X, int Y, int Z)> solid)
    {
        int[] cells = new int[sx * sy * sz];
        foreach (var (x, y, z) in solid)
        {
            // In a 130x3x1 grid (100, 1, 0) goes to index 100 + 130 = 230. An x outside the row
            // could land in another one, so callers must stay inside the grid; a cell listed twice
            // is harmless.
            cells[x + (sx * (y + (z * sy)))] = V;
        }

        return cells;
    }
}
