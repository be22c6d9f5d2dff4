/*
 * Checks that the plain mesher gives the reference walk's positions and indices, in the same
 * order, on grids built around 64-cell boundaries. Grid builds a named grid, Mesh or Plain runs
 * the job on a clone, and AssertLikeReference compares the output with ReferenceMesher. The
 * rebuild tests keep one VoxelMeshData across runs: it is meshed once with no span, the cells are
 * edited, and it is meshed again with a span that covers the edit. The scheduler test does the
 * same through MeshJobOutput.CopyGrid, which works out the span itself.
 */
using Engine.Jobs;
using VoxelEngine;
using VoxelEngine.Jobs;
using static Game.Tests.Voxel.VoxelTestGrids;

namespace Game.Tests.Voxel;

/// <summary>
/// The plain mesher against the literal walk where its bit views are easiest to get wrong: cells on
/// and across the 64-cell word edges of every axis, grids one cell past a word, empty and full grids,
/// and rebuilds told which cells changed, which rebuild their views only there.
/// </summary>
public class MesherWordEdgeTests
{
    private const int Sky = 0x00A0FF00;

    public static TheoryData<string> Grids() =>
    [
        "empty", "full", "lone voxel at the last cell", "voxels on the word edges", "plates across the word edges",
        "bars across the word edges", "colour bands along z on terraces", "two-coloured sphere", "checkerboard", "stripes along y", "one row",
    ];

    [Theory]
    [MemberData(nameof(Grids))]
    public void Plain_mesher_lays_the_literal_walk_faces_on_word_edge_grids(string name)
    {
        var (sx, sy, sz, cells) = Grid(name);
        AssertLikeReference(sx, sy, sz, cells, Plain(sx, sy, sz, (int[])cells.Clone()));
    }

    /// <summary>The edits a hit makes, each meshed into an output that last meshed the grid before it, told the span it touched.</summary>
    public static TheoryData<string> Edits() =>
    [
        "nothing", "first cell", "last cell", "cell at 63,63,63", "cell at 64,64,64", "hidden cell recoloured",
        "crater", "two far-apart cells", "span wider than the change", "one-coloured column made two-coloured",
    ];

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_rebuild_told_what_changed_meshes_as_a_fresh_build_does(string edit)
    {
        // The first run must come before the edit: it fills data from the old grid, and the span
        // then describes the step from what data holds to the new cells. Editing first would leave
        // nothing for the rebuild to get wrong.
        var (sx, sy, sz, cells) = Grid("two-coloured sphere");
        var data = new VoxelMeshData();
        Mesh(sx, sy, sz, cells, data, changed: null);

        int[] before = (int[])cells.Clone();
        Apply(edit, sx, sy, sz, cells);
        // For "nothing" the span is empty, and the rebuild must still give the full mesh. The wide
        // span covers the whole grid though one cell changed: a span may name too much.
        Range changed = edit == "span wider than the change" ? 0..cells.Length : SpanOfChanges(before, cells);
        Mesh(sx, sy, sz, cells, data, changed);

        AssertLikeReference(sx, sy, sz, cells, data);
        VoxelMeshData fresh = Plain(sx, sy, sz, (int[])cells.Clone());
        // The reference gives positions and indices alone, so normals and colours are held against
        // a fresh build.
        Assert.Equal(fresh.Normals.ToArray(), data.Normals.ToArray());
        Assert.Equal(fresh.Colors.ToArray(), data.Colors.ToArray());
    }

    [Fact]
    public void Hits_one_after_another_each_rebuilt_from_its_span_keep_the_literal_walk_faces()
    {
        var (sx, sy, sz, cells) = Grid("two-coloured sphere");
        var random = new Random(5);
        var data = new VoxelMeshData();
        Mesh(sx, sy, sz, cells, data, changed: null);
        // data is carried from hit to hit, so an error one rebuild leaves in its views can show in
        // a later one. Hits 0, 3 and 6 recolour, the others remove; a hit that meets no solid cell
        // gives an empty span.
        for (int hit = 0; hit < 8; hit++)
        {
            int[] before = (int[])cells.Clone();
            int cx = random.Next(sx), cy = random.Next(sy), cz = random.Next(sz), r = random.Next(1, 6);
            Carve(sx, sy, sz, cells, cx, cy, cz, r, hit % 3 == 0 ? Sky : 0);
            Mesh(sx, sy, sz, cells, data, SpanOfChanges(before, cells));
            AssertLikeReference(sx, sy, sz, cells, data);
        }
    }

    [Fact]
    public void The_scheduler_copy_names_the_span_that_changed_only_while_the_views_hold_the_copy_before()
    {
        var (sx, sy, sz, cells) = Grid("two-coloured sphere");
        var grid = new NativeArray3d<int>(sx, sy, sz, cells);
        var output = new MeshJobOutput();

        Assert.Null(Copy(output, grid, run: true)); // nothing meshed yet: any cell may differ

        // Cell (30, 30, 60), index 279330. The end of a range is exclusive, so changes at this
        // index and five further on give a span of six cells, the four unchanged ones between them
        // included.
        int at = 30 + (sx * (30 + (sy * 60))); // inside the sphere
        grid.NativeArray.AsSpan()[at] = Sky;
        grid.NativeArray.AsSpan()[at + 5] = 0;
        Assert.Equal(at..(at + 6), Copy(output, grid, run: true));

        Range? unchanged = Copy(output, grid, run: false);
        Assert.Equal(0, unchanged!.Value.GetOffsetAndLength(cells.Length).Length);

        // The copy above was never meshed, so the views still hold the one before it.
        grid.NativeArray.AsSpan()[at] = 0;
        Assert.Null(Copy(output, grid, run: true));
        Assert.Equal(grid.NativeArray.AsSpan().ToArray(), output.CopyGrid(grid, out _).AsSpan().ToArray());
        grid.Dispose();
    }

    /// <summary>
    /// Takes the next copy and checks it cell for cell. With run it is also meshed using the
    /// reported span, so a span that missed a change would show against the reference; without run
    /// the views stay behind the copy.
    /// </summary>
    private static Range? Copy(MeshJobOutput output, NativeArray3d<int> grid, bool run)
    {
        NativeArray<int> copy = output.CopyGrid(grid, out Range? changed);
        Assert.Equal(grid.NativeArray.AsSpan().ToArray(), copy.AsSpan().ToArray());
        if (run)
        {
            new VoxelMeshGenerationJob { SizeX = grid.SizeX, SizeY = grid.SizeY, SizeZ = grid.SizeZ, MeshData = output.Data, Voxels = copy, ChangedCells = changed }.Execute();
            AssertLikeReference(grid.SizeX, grid.SizeY, grid.SizeZ, grid.NativeArray.AsSpan().ToArray(), output.Data);
        }

        return changed;
    }

    /// <summary>
    /// Voxels is made from a clone, so cells stays as the caller wrote it for the reference and for
    /// the next comparison. A null span asks for a full build.
    /// </summary>
    private static void Mesh(int sx, int sy, int sz, int[] cells, VoxelMeshData data, Range? changed) =>
        new VoxelMeshGenerationJob
        {
            SizeX = sx,
            SizeY = sy,
            SizeZ = sz,
            MeshData = data,
            Voxels = new NativeArray<int>((int[])cells.Clone(), Allocator.TempJob),
            ChangedCells = changed,
        }.Execute();

    private static void AssertLikeReference(int sx, int sy, int sz, int[] cells, VoxelMeshData mesh)
    {
        var (positions, indices) = ReferenceMesher.Mesh(sx, sy, sz, cells);
        Assert.Equal(positions, mesh.Positions.ToArray());
        Assert.Equal(indices, mesh.Indices.ToArray());
    }

    /// <summary>
    /// Walks in from both ends to the smallest half-open span that holds the differences: changes
    /// at 3 and 7 give 3..8. For equal arrays first reaches the length and the result is an empty
    /// range there. The arrays must be equally long.
    /// </summary>
    private static Range SpanOfChanges(int[] before, int[] after)
    {
        int first = 0;
        while (first < after.Length && after[first] == before[first])
        {
            first++;
        }

        int end = after.Length;
        while (end > first && after[end - 1] == before[end - 1])
        {
            end--;
        }

        return first..end;
    }

    private static (int X, int Y, int Z, int[] Cells) Grid(string name)
    {
        // The radius of 33 takes the sphere past 64 on all three axes, and the grid cuts off its
        // lowest cell at y = -1. The colour changes between z = 63 and z = 64, right on a word
        // edge.
        int Sphere(int x, int y, int z) =>
            Sq(x - 35) + Sq(y - 32) + Sq(z - 66) <= 33 * 33 ? (z < 64 ? Red : Green) : 0;
        // A size of 65 needs a second word for a single cell, and 129 a third. In the checkerboard
        // no two solid cells share a side, so nothing can merge. In "one row" the pairs 63-64 and
        // 127-128 straddle word edges, and the run from 131 to 199 crosses the one at 192.
        return name switch
        {
            "empty" => (65, 66, 67, new int[65 * 66 * 67]),
            "full" => (65, 66, 67, Cells(65, 66, 67, (_, _, _) => Red)),
            "lone voxel at the last cell" => (129, 2, 65, Cells(129, 2, 65, (x, y, z) => x == 128 && y == 1 && z == 64 ? Blue : 0)),
            "voxels on the word edges" => (130, 130, 130, Cells(130, 130, 130, (x, y, z) =>
                OnEdge(x) && OnEdge(y) && OnEdge(z) ? Red : 0)),
            "plates across the word edges" => (130, 130, 130, Cells(130, 130, 130, (x, y, z) =>
                y == 64 || (x == 63 && z > 2) || (z == 64 && y < 100) ? Red : 0)),
            "bars across the word edges" => (66, 130, 130, Cells(66, 130, 130, (x, y, z) =>
                (x is 5 or 64 && z is 5 or 63 && y > 40) || (y is 63 or 64 && x == 20 && z > 10) ? (y < 64 ? Red : Blue) : 0)),
            // Faces whose merges go on along z in their own column (the y faces' runs, the x faces'
            // lines) and end at a colour band, inside a word or past its edge, before more of that column shows.
            "colour bands along z on terraces" => (67, 9, 200, Cells(67, 9, 200, (x, y, z) =>
                y < 2 + (((x / 3) + (z / 17)) % 5) && (x + z) % 23 != 0 ? ((z / 37) % 2 == 0 ? Red : Blue) : 0)),
            "two-coloured sphere" => (70, 66, 130, Cells(70, 66, 130, Sphere)),
            "checkerboard" => (66, 65, 64, Cells(66, 65, 64, (x, y, z) => (x + y + z) % 2 == 0 ? Red : 0)),
            "stripes along y" => (65, 130, 65, Cells(65, 130, 65, (x, y, z) => Sq(x - 32) + Sq(z - 32) < 900 ? (y % 3 == 0 ? Green : Red) : 0)),
            "one row" => (200, 1, 1, Cells(200, 1, 1, (x, _, _) => x is 0 or 63 or 64 or 127 or 128 or 199 || x > 130 ? Red : 0)),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
    }

    private static void Apply(string edit, int sx, int sy, int sz, int[] cells)
    {
        int At(int x, int y, int z) => x + (sx * (y + (sy * z)));
        switch (edit)
        {
            case "nothing":
                break;
            case "first cell":
                cells[0] = Blue;
                break;
            case "last cell":
                cells[^1] = Blue;
                break;
            case "cell at 63,63,63":
                // Outside the sphere, as 28 * 28 + 31 * 31 + 3 * 3 = 1754 exceeds 33 * 33 = 1089,
                // so this adds a lone voxel in the last cell of the first word along each axis.
                cells[At(63, 63, 63)] = Blue;
                break;
            case "cell at 64,64,64":
                cells[At(64, 64, 64)] = Blue;
                break;
            case "hidden cell recoloured":
                cells[At(35, 32, 40)] = Blue; // buried, but it stops the merges through it
                break;
            case "crater":
                Carve(sx, sy, sz, cells, 35, 0, 66, 9, 0);
                break;
            case "two far-apart cells":
                // Both cells lie just under the sphere's tips at z = 33 and z = 99. They are 64
                // layers of 70 * 66 cells apart, so two changes give a span of 295681 cells.
                cells[At(35, 32, 34)] = 0;
                cells[At(35, 32, 98)] = Sky;
                break;
            case "span wider than the change":
                cells[At(20, 20, 64)] = 0;
                break;
            case "one-coloured column made two-coloured":
                cells[At(43, 64, 66)] = Blue; // the middle of three green cells: its faces take the new colour
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(edit));
        }
    }

    /// <summary>
    /// Writes value into the solid cells within r of the centre: 0 removes them, a colour repaints
    /// them. Empty cells are skipped, so repainting adds no voxels. The loops are clamped to the
    /// grid, so the sphere may hang over its border.
    /// </summary>
    private static void Carve(int sx, int sy, int sz, int[] cells, int cx, int cy, int cz, int r, int value)
    {
        for (int z = Math.Max(0, cz - r); z <= Math.Min(sz - 1, cz + r); z++)
        {
            for (int y = Math.Max(0, cy - r); y <= Math.Min(sy - 1, cy + r); y++)
            {
                for (int x = Math.Max(0, cx - r); x <= Math.Min(sx - 1, cx + r); x++)
                {
                    if (Sq(x - cx) + Sq(y - cy) + Sq(z - cz) <= r * r && cells[x + (sx * (y + (sy * z)))] != 0)
                    {
                        cells[x + (sx * (y + (sy * z)))] = value;
                    }
                }
            }
        }
    }

    /// <summary>
    /// On a 130-cell axis these form the groups 0-1, 62-65 and 127-129, so the grid that uses them
    /// holds 27 separate boxes.
    /// </summary>
    private static bool OnEdge(int c) => c is 0 or 1 or 62 or 63 or 64 or 65 or 127 or 128 or 129;

    private static int Sq(int v) => v * v;
}
