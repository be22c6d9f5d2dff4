using System.Numerics;
using VoxelEngine;
using VoxelEngine.Jobs;
using static Game.Tests.Voxel.VoxelFaceCoverage;
using static Game.Tests.Voxel.VoxelTestGrids;

namespace Game.Tests.Voxel;

/// <summary>Both meshers over seeded random grids, checked by rasterising their triangles back onto cell sides.</summary>
public class VoxelMeshCoverageTests
{
    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 40)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Plain_mesher_covers_every_exposed_side_once_in_its_colour_and_nothing_beyond_solid_cells(int seed)
    {
        (int sx, int sy, int sz, int[] cells) = RandomGrid(seed);
        VoxelMeshData mesh = Plain(sx, sy, sz, (int[])cells.Clone());

        var covered = Rasterise(mesh.Positions, mesh.Colors, mesh.Indices);
        HashSet<Side> exposed = ExposedSides(sx, sy, sz, cells);
        foreach (Side side in exposed)
        {
            Assert.True(covered.TryGetValue(side, out var hit), $"exposed {side} is not covered");
            Assert.Equal(1, hit.Count);
            Assert.Equal(ColorOf(cells[side.X + (sx * (side.Y + (side.Z * sy)))]), hit.Color);
        }

        // Beyond the exposed sides a merge may only lay a face over a side hidden between two solid cells.
        foreach ((Side side, (int count, Vector4 color)) in covered.Where(c => !exposed.Contains(c.Key)))
        {
            (int dx, int dy, int dz) = Step(side.Face);
            Assert.True(IsSolid(side.X, side.Y, side.Z) && IsSolid(side.X + dx, side.Y + dy, side.Z + dz), $"{side} is not a side of a solid cell");
            Assert.Equal(1, count);
            Assert.Equal(ColorOf(cells[side.X + (sx * (side.Y + (side.Z * sy)))]), color);
        }

        bool IsSolid(int x, int y, int z) =>
            x >= 0 && y >= 0 && z >= 0 && x < sx && y < sy && z < sz && cells[x + (sx * (y + (z * sy)))] != 0;
    }

    /// <summary>Sizes past one 64-cell word along z and x and thin slabs, then small random ones.</summary>
    public static TheoryData<int, int, int, int> ExactGrids()
    {
        var grids = new TheoryData<int, int, int, int>
        {
            { 1, 3, 3, 70 },
            { 2, 70, 2, 3 },
            { 3, 5, 6, 129 },
            { 4, 64, 1, 64 },
            { 5, 9, 9, 9 },
            { 6, 1, 1, 1 },
        };
        var sizes = new Random(99);
        for (int seed = 10; seed < 40; seed++)
        {
            grids.Add(seed, sizes.Next(1, 7), sizes.Next(1, 7), sizes.Next(1, 7));
        }

        return grids;
    }

    /// <summary>
    /// A container's rebuilds reuse one output while a few cells change between them, and the bit
    /// views are only rebuilt where they did: a cell's colour also decides the same-colour bits of
    /// the cells after it along y and z, so edits there must show up in the merges.
    /// </summary>
    [Theory]
    [InlineData(7, 5, 9, 9, 2, 0.7)]
    [InlineData(8, 70, 3, 66, 2, 0.7)]
    [InlineData(9, 3, 130, 65, 2, 0.7)]
    [InlineData(10, 4, 130, 70, 1, 1.0)] // long runs over the words' edges
    [InlineData(11, 130, 3, 70, 1, 1.0)] // long lines along x over the rows' word edges
    [InlineData(12, 66, 66, 66, 1, 1.0)]
    public void Reused_output_meshes_an_edited_grid_as_the_literal_walk_does(int seed, int sx, int sy, int sz, int colours, double fill)
    {
        var random = new Random(seed);
        int[] cells = VoxelTestGrids.Random(random, sx, sy, sz, colours, fill);
        var data = new VoxelMeshData();
        for (int round = 0; round < 6; round++)
        {
            Plain(sx, sy, sz, (int[])cells.Clone(), into: data);
            var (positions, indices) = ReferenceMesher.Mesh(sx, sy, sz, cells);
            Assert.Equal(positions, data.Positions.ToArray());
            Assert.Equal(indices, data.Indices.ToArray());

            // Round 3 meshes the same grid again; the others clear, recolour or fill a few cells.
            for (int edit = 0; round != 3 && edit < 1 + (round * 3); edit++)
            {
                int at = random.Next(cells.Length);
                cells[at] = random.Next(3) switch
                {
                    0 => 0,
                    1 => (cells[at] & ~0xFF) == 0 ? (1 << 16) : cells[at] ^ (3 << 16),
                    _ => ((random.Next(2) + 1) << 16) | random.Next(256),
                };
            }
        }
    }

    [Theory]
    [MemberData(nameof(ExactGrids))]
    public void Plain_mesher_lays_exactly_the_literal_walk_vertices_in_its_order(int seed, int sx, int sy, int sz)
    {
        var random = new Random(seed);
        for (int round = 0; round < 4; round++)
        {
            int[] cells = VoxelTestGrids.Random(random, sx, sy, sz, 1 + round, 0.3 + (0.2 * round));
            // A value whose only bits are face flags is an empty cell.
            cells[random.Next(cells.Length)] = 0x15;
            VoxelMeshData mesh = Plain(sx, sy, sz, (int[])cells.Clone());

            var (positions, indices) = ReferenceMesher.Mesh(sx, sy, sz, cells);
            Assert.Equal(positions, mesh.Positions.ToArray());
            Assert.Equal(indices, mesh.Indices.ToArray());
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Optimized_mesher_lays_the_plain_mesher_faces_with_fewer_vertices(int seed)
    {
        (int sx, int sy, int sz, int[] cells) = RandomGrid(seed);
        AssertSameFaces(Plain(sx, sy, sz, (int[])cells.Clone()), Optimized(sx, sy, sz, (int[])cells.Clone()));
    }

    [Fact]
    public void Optimized_mesher_keeps_side_faces_at_their_own_height_when_the_z_faces_differ()
    {
        // Index x + 2·(y + 2·z): red at (1,0,0), (0,1,0), (1,1,0), (0,1,1). The cell (1,0,0) gets a
        // one-high -z face (its upper neighbour's -z side was merged earlier) but a two-high +z and -x face.
        int[] cells = [0, Red, Red, Red, 0, 0, Red, 0, 0, 0, 0, 0];
        VoxelMeshData plain = Plain(2, 2, 3, (int[])cells.Clone());
        VoxelMeshData optimized = Optimized(2, 2, 3, (int[])cells.Clone());

        AssertSameFaces(plain, optimized);
        Assert.Equal(
            Rasterise(plain.Positions, plain.Colors, plain.Indices),
            Rasterise(optimized.Positions, optimized.Colors, optimized.Indices));
    }

    [Fact]
    public void Optimized_lone_voxel_shares_corners_down_to_fifteen_vertices()
    {
        VoxelMeshData mesh = Optimized(1, 1, 1, [Red]);

        Assert.Equal((15, 36, false), (mesh.VertexCount, mesh.IndexCount, mesh.HasNormals));
        Assert.True(mesh.Normals.IsEmpty);

        // New vertices per face in the order -y, +y, -z, +z, -x, +x.
        int[] added = new int[6];
        int seen = 0;
        for (int face = 0; face < 6; face++)
        {
            int highest = (int)mesh.Indices.Slice(face * 6, 6).ToArray().Max() + 1;
            added[face] = Math.Max(0, highest - seen);
            seen = Math.Max(seen, highest);
        }

        Assert.Equal([4, 4, 3, 0, 2, 2], added);
        AssertSameFaces(Plain(1, 1, 1, [Red]), mesh);
    }

    private static (int SizeX, int SizeY, int SizeZ, int[] Cells) RandomGrid(int seed)
    {
        var random = new Random(seed);
        int sx = random.Next(1, 7);
        int sy = random.Next(1, 7);
        int sz = random.Next(1, 7);
        // Few colours and a high fill make long merges; more colours and a low fill make ragged ones.
        int colours = 1 + (seed % 3);
        double fill = 0.35 + (0.6 * random.NextDouble());
        return (sx, sy, sz, VoxelTestGrids.Random(random, sx, sy, sz, colours, fill));
    }

    /// <summary>Face by face (six indices each) the same corners and the same outward side.</summary>
    private static void AssertSameFaces(VoxelMeshData plain, VoxelMeshData optimized)
    {
        Assert.Equal(plain.IndexCount, optimized.IndexCount);
        Assert.True(optimized.VertexCount <= plain.VertexCount);
        for (int face = 0; face < plain.IndexCount; face += 6)
        {
            Assert.Equal(Corners(plain, face), Corners(optimized, face));
            for (int t = 0; t < 6; t += 3)
            {
                Assert.Equal(Vector3.Normalize(Normal(plain, face + t)), Vector3.Normalize(Normal(optimized, face + t)));
            }

            Assert.Equal(plain.Colors[(int)plain.Indices[face]], optimized.Colors[(int)optimized.Indices[face]]);
        }
    }

    private static SortedSet<(float, float, float)> Corners(VoxelMeshData mesh, int face)
    {
        var corners = new SortedSet<(float, float, float)>();
        foreach (uint index in mesh.Indices.Slice(face, 6))
        {
            Vector3 p = mesh.Positions[(int)index];
            corners.Add((p.X, p.Y, p.Z));
        }

        Assert.Equal(4, corners.Count);
        return corners;
    }

    private static Vector3 Normal(VoxelMeshData mesh, int triangle)
    {
        Vector3 a = mesh.Positions[(int)mesh.Indices[triangle]];
        Vector3 b = mesh.Positions[(int)mesh.Indices[triangle + 1]];
        Vector3 c = mesh.Positions[(int)mesh.Indices[triangle + 2]];
        return Vector3.Cross(b - a, c - a);
    }

    private static Vector4 ColorOf(int voxel)
    {
        var color = Utilities.VoxelColor(voxel);
        return new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, 1f);
    }
}
