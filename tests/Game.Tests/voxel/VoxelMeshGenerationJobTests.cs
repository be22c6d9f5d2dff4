/*
 * Pins the plain mesher's output on grids small enough to work out by hand: vertex and index
 * order, merging, colours, and what happens to a reused output or to sizes that do not fit. Grids
 * list their cells with x fastest, then y, then z, and the cell at index i spans i - 1 to i in
 * mesh space. Several tests read the mesh back through Quads, which depends on each face having
 * four vertices of its own.
 */
using System.Numerics;
using VoxelEngine;
using static Game.Tests.Voxel.VoxelTestGrids;

namespace Game.Tests.Voxel;

public class VoxelMeshGenerationJobTests
{
    [Fact]
    public void Lone_voxel_gives_six_quads_in_face_order_with_the_fixed_corner_and_index_order()
    {
        VoxelMeshData mesh = Plain(1, 1, 1, [Red]);

        // The cell has eight distinct corners but 24 vertices, because each face keeps its own
        // four and so can carry its own normal.
        Vector3[] expected =
        [
            new(0, -1, 0), new(-1, -1, -1), new(-1, -1, 0), new(0, -1, -1), // -y
            new(0, 0, 0), new(-1, 0, -1), new(-1, 0, 0), new(0, 0, -1), // +y
            new(0, 0, -1), new(0, -1, -1), new(-1, -1, -1), new(-1, 0, -1), // -z
            new(0, 0, 0), new(-1, 0, 0), new(0, -1, 0), new(-1, -1, 0), // +z
            new(-1, -1, -1), new(-1, -1, 0), new(-1, 0, 0), new(-1, 0, -1), // -x
            new(0, -1, -1), new(0, 0, 0), new(0, -1, 0), new(0, 0, -1), // +x
        ];
        // The order within each triangle sets its outward side: 2, 1, 0 runs (-1,-1,0),
        // (-1,-1,-1), (0,-1,0), whose cross product points to -y.
        uint[] expectedIndices =
        [
            2, 1, 0, 1, 3, 0,
            4, 5, 6, 4, 7, 5,
            8, 9, 10, 11, 8, 10,
            12, 13, 14, 13, 15, 14,
            16, 17, 18, 19, 16, 18,
            20, 21, 22, 20, 23, 21,
        ];
        Assert.Equal(expected, mesh.Positions.ToArray());
        Assert.Equal(expectedIndices, mesh.Indices.ToArray());
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Equal(
            [-Vector3.UnitY, Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX],
            Quads(mesh).Select(q => q.Normal));
    }

    [Fact]
    public void Same_coloured_neighbours_merge_towards_increasing_coordinates()
    {
        VoxelMeshData mesh = Plain(2, 1, 1, [Red, Red]);

        // Cell 0 spans -1 to 0 and cell 1 spans 0 to 1, so the four long faces run from -1 to 1.
        // The side between the cells is hidden and yields no quad, which leaves six.
        Assert.Equal(
            [
                (-Vector3.UnitY, new Vector3(-1, -1, -1), new Vector3(1, -1, 0)),
                (Vector3.UnitY, new Vector3(-1, 0, -1), new Vector3(1, 0, 0)),
                (-Vector3.UnitZ, new Vector3(-1, -1, -1), new Vector3(1, 0, -1)),
                (Vector3.UnitZ, new Vector3(-1, -1, 0), new Vector3(1, 0, 0)),
                (-Vector3.UnitX, new Vector3(-1, -1, -1), new Vector3(-1, 0, 0)),
                (Vector3.UnitX, new Vector3(1, -1, -1), new Vector3(1, 0, 0)),
            ],
            Quads(mesh).Select(q => (q.Normal, q.Min, q.Max)));
    }

    /// <summary>
    /// Two colours cannot merge, so each cell keeps its five exposed sides, ten in all. One colour,
    /// or a single solid cell, makes a box of six quads.
    /// </summary>
    [Theory]
    [InlineData(Red, Green, 10)]
    [InlineData(Red, Red | 0xC0, 6)] // bits 6-7 differ: still one colour
    [InlineData(Red | 0x3F, Red | 0x15, 6)] // stale face flags are cleared before meshing
    [InlineData(Red, 0, 6)]
    public void Two_cells_in_a_row_make_as_many_quads_as_their_colours_allow(int first, int second, int quads)
    {
        VoxelMeshData mesh = Plain(2, 1, 1, [first, second]);

        Assert.Equal(quads * 4, mesh.VertexCount);
        Assert.Equal(quads * 6, mesh.IndexCount);
    }

    [Fact]
    public void A_merged_face_may_also_cover_a_later_cell_side_that_a_neighbour_hides()
    {
        // (0,0,0) and (1,0,0) red, (1,1,0) red, (0,1,0) empty.
        VoxelMeshData mesh = Plain(2, 2, 1, [Red, Red, 0, Red]);

        var quads = Quads(mesh);
        // Cell (1,1,0) hides the right half of this quad, yet the merge from (0,0,0) still runs
        // across it.
        Assert.Contains((Vector3.UnitY, new Vector3(-1, 0, -1), new Vector3(1, 0, 0)), quads.Select(q => (q.Normal, q.Min, q.Max)));
        // The -y side of (1,1,0) lies at y = 0 and is covered by (1,0,0), so no quad may start
        // from it.
        Assert.DoesNotContain(quads, q => q.Normal == -Vector3.UnitY && q.Min.Y == 0);
    }

    [Fact]
    public void Enclosed_cells_emit_nothing_and_an_empty_grid_gives_an_empty_mesh()
    {
        VoxelMeshData solid = Plain(3, 3, 3, Cells(3, 3, 3, (_, _, _) => Blue));
        Assert.Equal(6, Quads(solid).Count); // one 3x3 quad a side; the centre adds none

        // Even without vertices the mesh reports one submesh.
        VoxelMeshData empty = Plain(0, 0, 0, []);
        Assert.Equal((0, 0, 1), (empty.VertexCount, empty.IndexCount, empty.SubMeshCount));
    }

    [Fact]
    public void Colours_are_each_byte_over_255_with_opaque_alpha()
    {
        // The bytes from the top are red 0x80 = 128, green 0xFF = 255 and blue 0x01 = 1; the low
        // byte 0x37 must not affect the colour. The literal exceeds int.MaxValue, hence unchecked.
        VoxelMeshData mesh = Plain(1, 1, 1, [unchecked((int)0x80FF0137)]);

        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(new Vector4(128 / 255f, 1f, 1 / 255f, 1f), c));
    }

    [Fact]
    public void Reused_output_is_rewritten_not_appended_whatever_grid_came_before()
    {
        // The first grid merges into six quads, 24 vertices; the second cannot merge along x and
        // needs 34 quads, 136 vertices. The output therefore has to grow and change shape between
        // the two runs.
        var data = new VoxelMeshData();
        Plain(1, 4, 4, Cells(1, 4, 4, (_, _, _) => Red), into: data);
        int[] striped = Cells(8, 1, 1, (x, _, _) => x % 2 == 0 ? Green : Blue);
        // Meshing a clone keeps striped as built for the fresh run it is compared with.
        Plain(8, 1, 1, (int[])striped.Clone(), into: data);

        VoxelMeshData fresh = Plain(8, 1, 1, striped);
        Assert.Equal((8 * 4 * 4) + 8, data.VertexCount); // four sides of each cell, plus the two ends
        Assert.Equal(fresh.Positions.ToArray(), data.Positions.ToArray());
        Assert.Equal(fresh.Colors.ToArray(), data.Colors.ToArray());
    }

    [Fact]
    public void Sizes_that_disagree_with_the_voxels_are_refused()
    {
        // The sizes call for 8 cells: 7 is one too few, 9 one too many.
        Assert.Throws<ArgumentException>(() => Plain(2, 2, 2, new int[7]));
        Assert.Throws<ArgumentException>(() => Optimized(2, 2, 2, new int[9]));
    }

    /// <summary>The plain mesher's quads in emission order, each with its normal and corner box.</summary>
    private static List<(Vector3 Normal, Vector3 Min, Vector3 Max)> Quads(VoxelMeshData mesh)
    {
        // Suits only the plain mesher: the optimized one shares corners between faces and has no
        // normals, so steps of four would not line up.
        var quads = new List<(Vector3, Vector3, Vector3)>();
        ReadOnlySpan<Vector3> positions = mesh.Positions;
        for (int v = 0; v < mesh.VertexCount; v += 4)
        {
            Vector3 min = positions[v];
            Vector3 max = positions[v];
            for (int k = 1; k < 4; k++)
            {
                min = Vector3.Min(min, positions[v + k]);
                max = Vector3.Max(max, positions[v + k]);
            }

            // The four vertices of a quad must agree on the normal before the first one's is used
            // for the quad.
            Vector3 normal = mesh.Normals[v];
            Assert.All(mesh.Normals.Slice(v, 4).ToArray(), n => Assert.Equal(normal, n));
            quads.Add((normal, min, max));
        }

        return quads;
    }
}
