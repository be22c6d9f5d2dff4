/*
 * Compares the meshes that Utilities builds on the calling thread with the output of the jobs for
 * the same cells. The plain mesh must match vertex for vertex, while the shared-corner mesh may
 * use fewer vertices and is compared by the faces it covers. Both meshers write side flags into
 * the grid they are given, so the job gets a clone and the tests check the grid afterwards through
 * OwnedGrid.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using VoxelEngine;
using VoxelEngine.Jobs;
using static Game.Tests.Voxel.VoxelFaceCoverage;
using static Game.Tests.Voxel.VoxelTestGrids;

namespace Game.Tests.Voxel;

/// <summary>The meshers run on the calling thread, against the jobs' own output for the same grids.</summary>
public sealed class SynchronousMeshingTests
{
    /// <summary>
    /// Covers an empty grid, a single cell, and grids longer than 64 along x and along z, then 20
    /// small ones with sides of 1 to 7. Fixed seeds keep the cases the same on each run.
    /// </summary>
    public static TheoryData<int, int, int, int> Grids()
    {
        var grids = new TheoryData<int, int, int, int> { { 0, 0, 0, 0 }, { 1, 1, 1, 1 }, { 2, 70, 2, 3 }, { 3, 5, 6, 66 } };
        var sizes = new Random(7);
        for (int seed = 10; seed < 30; seed++)
        {
            grids.Add(seed, sizes.Next(1, 8), sizes.Next(1, 8), sizes.Next(1, 8));
        }

        return grids;
    }

    [Theory]
    [MemberData(nameof(Grids))]
    public void The_plain_mesh_is_the_plain_jobs_vertex_for_vertex_and_leaves_every_side_of_the_grid_done(int seed, int sx, int sy, int sz)
    {
        int[] cells = Grid(seed, sx, sy, sz);
        VoxelMeshData job = Plain(sx, sy, sz, (int[])cells.Clone());
        using var grid = new OwnedGrid(sx, sy, sz, cells);

        Mesh mesh = Utilities.GenerateMesh(grid.Value);

        Assert.True(mesh.IsDynamic);
        Assert.Equal(job.Positions.ToArray(), mesh.VertexSpan.ToArray());
        Assert.Equal(job.Indices.ToArray().Select(i => (int)i), mesh.IndexSpan.ToArray());
        // The job's colours are floats and the mesh's are bytes, so they are converted before the
        // exact comparison; normals get a small tolerance instead.
        Assert.Equal(Bytes(job.Colors), mesh.ColorSpan.ToArray());
        Assert.Equal(job.Normals.Length, mesh.NormalSpan.Length);
        for (int i = 0; i < job.Normals.Length; i++)
        {
            Assert.True(Vector3.Distance(job.Normals[i], mesh.NormalSpan[i]) < 1e-5f, $"normal {i}");
        }

        Assert.Equal(MeshJobsRunner.BoundsOf(job.Positions), mesh.Bounds);

        // Meshed in place: each solid cell ends with all six side flags set and its colour and bits 6-7 kept.
        Assert.Equal(cells.Select(v => v == 0 ? 0 : v | 63), grid.Value.ToArray());
    }

    [Theory]
    [MemberData(nameof(Grids))]
    public void The_shared_corner_mesh_lays_the_jobs_faces_in_no_more_vertices_and_without_normals(int seed, int sx, int sy, int sz)
    {
        int[] cells = Grid(seed, sx, sy, sz);
        VoxelMeshData job = Optimized(sx, sy, sz, (int[])cells.Clone());
        using var grid = new OwnedGrid(sx, sy, sz, cells);

        Mesh mesh = Utilities.GenerateOptimizedMesh(grid.Value);

        Assert.Equal(job.IndexCount, mesh.IndexSpan.Length);
        Assert.InRange(mesh.VertexCount, 0, job.VertexCount);
        Assert.True(mesh.NormalSpan.IsEmpty);
        // Brings the byte colours back to the 0 to 1 scale of the job's, so that Rasterise can
        // compare both meshes.
        var colors = mesh.ColorSpan.ToArray().Select(c => new Vector4(c.R, c.G, c.B, c.A) / 255f).ToArray();
        var indices = mesh.IndexSpan.ToArray().Select(i => (uint)i).ToArray();
        Assert.Equal(Rasterise(job.Positions, job.Colors, job.Indices), Rasterise(mesh.VertexSpan, colors, indices));
        Assert.Equal(MeshJobsRunner.BoundsOf(job.Positions), mesh.Bounds);
        Assert.Equal(cells.Select(v => v == 0 ? 0 : v | 63), grid.Value.ToArray());
    }

    [Fact]
    public void A_lone_voxel_takes_ten_vertices_synchronously_where_the_job_takes_fifteen_and_a_given_mesh_is_rewritten()
    {
        using var grid = new OwnedGrid(1, 1, 1, [Red]);
        var given = new Mesh("given");
        given.SetVertices([Vector3.One, Vector3.One, Vector3.One]);
        given.SetIndices([0, 1, 2]);

        Mesh mesh = Utilities.GenerateOptimizedMesh(grid.Value, given);

        Assert.Same(given, mesh);
        Assert.Equal((10, 36), (mesh.VertexCount, mesh.IndexSpan.Length));
        Assert.Equal(15, Optimized(1, 1, 1, [Red]).VertexCount);
        // The first call left all six flags set in the cell, yet this one must still give six
        // faces of 4 vertices and 6 indices: old flags may not hide a side.
        Assert.Same(given, Utilities.GenerateMesh(grid.Value, given));
        Assert.Equal((24, 36), (given.VertexCount, given.IndexSpan.Length));
    }

    /// <summary>
    /// The last two arguments vary with the seed, from 1 to 3 and from 0.35 to 0.85; seed 10 gives
    /// 2 and 0.75.
    /// </summary>
    private static int[] Grid(int seed, int sx, int sy, int sz) =>
        seed == 0 ? [] : VoxelTestGrids.Random(new Random(seed), sx, sy, sz, 1 + (seed % 3), 0.35 + (0.1 * (seed % 6)));

    private static Color32[] Bytes(ReadOnlySpan<Vector4> colors)
    {
        var bytes = new Color32[colors.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            // Adding a half before the cast, which truncates, rounds to the nearest byte: 0.5
            // becomes 127.5, then 128.
            Vector4 c = (colors[i] * 255f) + new Vector4(0.5f);
            bytes[i] = new Color32((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
        }

        return bytes;
    }

    private sealed class OwnedGrid(int sx, int sy, int sz, int[] cells) : IDisposable
    {
        /// <summary>
        /// With a zero side the grid stays default and has no buffer. The field is not readonly, as
        /// Dispose would then act on a copy of the struct. Value hands out copies that share the
        /// buffer, so flags written by a mesher show up here.
        /// </summary>
        private NativeArray3d<int> _value = sx * sy * sz == 0 ? default : new NativeArray3d<int>(sx, sy, sz, cells);

        public NativeArray3d<int> Value => _value;

        public void Dispose() => _value.Dispose();
    }
}
