/*
 * Checks the rules a mesh keeps while its vertices, colours and triangle lists change: outward
 * normals, bounds that follow the vertices, separate runs of indices per sub mesh, and a version
 * that moves with each successful change. Most tests start from Quad, a square of four vertices
 * and two triangles, so 3 is the highest valid index. Refused calls are checked both for the
 * exception and for leaving the mesh as it was.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshTests
{
    [Fact]
    public void Normals_point_out_of_clockwise_faces_and_bounds_follow_the_vertices()
    {
        var mesh = Quad(z: 2f);

        mesh.RecalculateNormals();

        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(new Vector3(0f, 0f, 2f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1f, 1f, 2f), mesh.Bounds.Max);

        // The new list has four vertices again, so the existing indices stay valid. The bounds
        // must follow without a separate call.
        mesh.SetVertices([new Vector3(-5f, 0f, 0f), new Vector3(0f, 3f, 0f), new Vector3(1f, 0f, 7f), Vector3.Zero]);
        Assert.Equal(new Vector3(-5f, 0f, 0f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1f, 3f, 7f), mesh.Bounds.Max);
    }

    [Fact]
    public void Sub_meshes_keep_their_own_runs_when_one_of_them_changes()
    {
        var mesh = Quad(z: 0f);
        // The count must be raised first, because setting indices for a sub mesh that does not
        // exist throws.
        mesh.SubMeshCount = 3;
        mesh.SetIndices([0, 1, 2], 1);
        mesh.SetIndices([2, 3, 0], 2);

        // The first run grows from 6 to 9 indices, so the runs behind it must shift: the second
        // now starts at 9, and the total is 9 + 3 + 3 = 15.
        mesh.SetIndices([0, 1, 2, 0, 2, 3, 1, 2, 3], 0);

        Assert.Equal([0, 1, 2], mesh.GetIndices(1));
        Assert.Equal([2, 3, 0], mesh.GetIndices(2));
        Assert.Equal(new SubMeshDescriptor(9, 3), mesh.GetSubMesh(1));
        Assert.Equal(15, mesh.IndexSpan.Length);
    }

    [Fact]
    public void Bad_indices_and_mismatched_attributes_are_refused()
    {
        var mesh = Quad(z: 0f);
        // Kept to show that none of the refused calls below counts as a change.
        var version = mesh.Version;

        // With four vertices, 4 is the first index out of range. The next call fails because two
        // indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetIndices([0, 1, 4]));
        Assert.Throws<ArgumentException>(() => mesh.SetIndices([0, 1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetIndices([0, 1, 2], 1));
        Assert.Throws<ArgumentException>(() => mesh.SetColors(new Color32[3]));
        Assert.Equal(version, mesh.Version);
    }

    /// <summary>
    /// The bad value stands at the start, in the middle and at the very end, so a check that skips
    /// part of the list fails. Negative values are included because comparing them only with the
    /// vertex count would let them through.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(17, 4)]
    [InlineData(35, 4)]
    [InlineData(40, 4)]
    [InlineData(23, -1)]
    [InlineData(41, int.MinValue)]
    public void An_index_past_the_vertices_is_refused_wherever_it_stands_in_a_long_list(int at, int bad)
    {
        var mesh = Quad(z: 0f);
        // The 42 indices make 14 whole triangles and are all valid, so the one value replaced
        // below is the only reason to refuse the list.
        var indices = Enumerable.Range(0, 42).Select(i => i % 4).ToArray();
        mesh.SetIndices(indices);

        indices[at] = bad;
        var e = Assert.Throws<ArgumentException>(() => mesh.SetIndices(indices));
        Assert.Contains($"Index {bad} ", e.Message);
        Assert.Equal(42, mesh.IndexSpan.Length);
    }

    [Fact]
    public void Every_change_moves_the_version()
    {
        var mesh = Quad(z: 0f);
        // Add returns false for a number already seen, so each version must differ from all
        // earlier ones, not just from the last.
        var seen = new HashSet<int> { mesh.Version };

        mesh.SetColors(new Color32[4]);
        Assert.True(seen.Add(mesh.Version));
        mesh.RecalculateNormals();
        Assert.True(seen.Add(mesh.Version));
        mesh.Optimize();
        Assert.True(seen.Add(mesh.Version));
        mesh.Clear();
        Assert.True(seen.Add(mesh.Version));
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(1, mesh.SubMeshCount);
    }

    [Fact]
    public void Optimize_drops_unused_vertices_and_keeps_every_triangle_where_it_was()
    {
        var mesh = new Mesh();
        // No triangle uses the first vertex, so it is the one that has to go.
        Vector3[] positions = [new(9f, 9f, 9f), new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 1f, 0f), new(1f, 0f, 0f)];
        mesh.SetVertices(positions);
        mesh.SetColors([new Color32(9, 9, 9), new Color32(1, 0, 0), new Color32(2, 0, 0), new Color32(3, 0, 0), new Color32(4, 0, 0)]);
        mesh.SetIndices([4, 1, 2, 4, 2, 3]);
        var before = Corners(mesh);

        mesh.Optimize();

        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(before, Corners(mesh));
        // Vertices are renumbered in the order the triangles first use them: 4 becomes 0, while 1,
        // 2 and 3 keep their numbers. So 4, 1, 2, 4, 2, 3 turns into 0, 1, 2, 0, 2, 3.
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.GetIndices(0));
    }

    /// <summary>
    /// Looks up the position and colour behind each index of the first sub mesh. Two meshes that
    /// number their vertices differently but draw the same triangles in the same order give equal
    /// lists.
    /// </summary>
    private static List<(Vector3, Color32)> Corners(Mesh mesh)
    {
        var v = mesh.Vertices;
        var c = mesh.Colors;
        return [.. mesh.GetIndices(0).Select(i => (v[i], c[i]))];
    }

    /// <summary>
    /// The corners run clockwise seen from negative Z, which is why the normals are expected to
    /// point that way. No colours or normals are set.
    /// </summary>
    private static Mesh Quad(float z)
    {
        var mesh = new Mesh("Quad");
        mesh.SetVertices([new Vector3(0f, 0f, z), new Vector3(0f, 1f, z), new Vector3(1f, 1f, z), new Vector3(1f, 0f, z)]);
        mesh.SetIndices([0, 1, 2, 0, 2, 3]);
        return mesh;
    }
}
