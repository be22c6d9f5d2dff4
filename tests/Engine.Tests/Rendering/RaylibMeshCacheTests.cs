using System.Numerics;
using Engine.Backend.Raylib;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

[Collection(DisplayCollection.Name)]
public sealed class RaylibMeshCacheTests(DisplayFixture fixture)
{
    [DisplayFact]
    public void A_mesh_past_the_16_bit_limit_is_cut_into_chunks_that_keep_every_triangle_and_go_when_it_is_disposed()
    {
        var (chunks, triangles, largest, afterVersion, afterDispose) = fixture.Run(_ =>
        {
            using var cache = new RaylibMeshCache();
            var mesh = Strip(quads: 40000);
            var uploaded = cache.Get(mesh, 0);
            var result = (uploaded.Count, uploaded.Sum(c => c.TriangleCount), uploaded.Max(c => c.VertexCount), 0, 0);

            mesh.SetIndices([0, 1, 2]);
            result.Item4 = cache.Get(mesh, 0).Sum(c => c.TriangleCount);
            mesh.Dispose();
            cache.Sweep();
            result.Item5 = cache.UploadedMeshCount;
            return result;
        });

        Assert.Equal(3, chunks);
        Assert.Equal(80000, triangles);
        Assert.True(largest <= RaylibMeshCache.MaxChunkVertices);
        Assert.Equal(1, afterVersion);
        Assert.Equal(0, afterDispose);
    }

    [DisplayFact]
    public void Only_the_faces_that_look_at_the_eye_are_drawn_and_slanted_ones_always()
    {
        var seen = fixture.Run(_ =>
        {
            using var cache = new RaylibMeshCache();
            var chunk = cache.Get(Cubes(), 0).Single();
            (Vector3 Eye, int Triangles)[] cases =
            [
                (new Vector3(10f, 0.5f, 0.5f), 0),
                (new Vector3(10f, 10f, -10f), 0),
                (new Vector3(1.5f, 0.5f, 0.5f), 0),
                (new Vector3(-0.5f, -3f, 0.5f), 0),
            ];
            Span<(int Start, int Count)> runs = stackalloc (int, int)[GpuChunk.Sides];
            for (var i = 0; i < cases.Length; i++)
            {
                var n = chunk.VisibleRuns(cases[i].Eye, runs);
                var total = 0;
                for (var r = 0; r < n; r++)
                {
                    total += runs[r].Count;
                }

                cases[i].Triangles = total;
            }

            return cases;
        });

        // Two unit cubes side by side along x (0..1 and 2..3), two triangles a face, and one slanted triangle.
        // From far along +x: the +x faces of both cubes. From above, beyond +x and before -z: three sides of each.
        // Between the cubes: the +x face of the first and the -x face of the second. Below and short of both in x:
        // both bottoms and both -x faces. The slanted triangle is always sent.
        Assert.Equal([5, 13, 5, 9], seen.Select(c => c.Triangles));
    }

    [DisplayFact]
    public void Far_forms_of_an_axis_faced_mesh_halve_its_faces_each_level_and_still_cover_it_while_a_slanted_mesh_has_none()
    {
        var (grain, levels, slantedGrain, slantedFar) = fixture.Run(_ =>
        {
            using var cache = new RaylibMeshCache();
            var floor = Floor(8);
            var full = cache.Get(floor, 0).Sum(c => c.TriangleCount);
            var levels = new List<(int Triangles, float Area)> { (full, Area(cache.Get(floor, 0))) };
            for (var level = 1; level <= RaylibMeshCache.MaxFarLevel; level++)
            {
                var far = cache.GetFar(floor, 0, level);
                levels.Add((far.Sum(c => c.TriangleCount), Area(far)));
            }

            var cubes = Cubes();
            var whole = cache.Get(cubes, 0).Sum(c => c.TriangleCount);
            return (cache.GrainOf(floor), levels, cache.GrainOf(cubes), cache.GetFar(cubes, 0, 1).Sum(c => c.TriangleCount) - whole);
        });

        Assert.Equal(0.5f, grain);
        // 64 half-unit quads; cells of 1, 2 and 4 units: a quarter of the quads at each level, the floor whole.
        Assert.Equal([(128, 16f), (32, 16f), (8, 16f), (2, 16f)], levels);
        Assert.Equal(0f, slantedGrain);
        Assert.Equal(0, slantedFar);
    }

    [DisplayFact]
    public void A_mesh_drawn_far_away_that_changes_sends_only_its_far_form_until_it_gains_a_slanted_face()
    {
        var (uploads, farTriangles, slantedGrain, slantedDrawn, slantedWhole) = fixture.Run(_ =>
        {
            using var cache = new RaylibMeshCache();
            var floor = Floor(8);
            cache.Get(floor, 0);
            cache.GetFar(floor, 0, 1);

            // Carved: one quad of the floor gone.
            var indices = floor.GetIndexSpan(0)[6..].ToArray();
            floor.SetIndices(indices);
            cache.Uploads = 0;
            var far = cache.GetFar(floor, 0, 1).Sum(c => c.TriangleCount);
            var uploads = cache.Uploads;

            // A slanted face cannot be snapped: the mesh is drawn whole from then on.
            var vertices = floor.VertexSpan.ToArray();
            floor.SetVertices([.. vertices, new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 0f), new Vector3(0f, 1f, 1f)]);
            floor.SetIndices([.. indices, vertices.Length, vertices.Length + 1, vertices.Length + 2]);
            var drawn = cache.GetFar(floor, 0, 1).Sum(c => c.TriangleCount);
            return (uploads, far, cache.GrainOf(floor), drawn, cache.Get(floor, 0).Sum(c => c.TriangleCount));
        });

        Assert.Equal(1, uploads);
        // 63 quads left, snapped to unit cells: the 16 cells, less the one whose four quads lost one.
        Assert.InRange(farTriangles, 30, 32);
        Assert.Equal(0f, slantedGrain);
        Assert.Equal(127, slantedWhole);
        Assert.Equal(slantedWhole, slantedDrawn);
    }

    [DisplayFact]
    public void A_large_dynamic_mesh_that_changes_is_built_aside_and_drawn_as_it_was_for_exactly_one_frame_then_as_a_fresh_build_would_draw_it()
    {
        var (firstFrame, sameFrame, nextFrame, lastFrame, matchesFresh, afterDispose) = fixture.Run(_ =>
        {
            using var cache = new RaylibMeshCache();
            var floor = Floor(40);
            floor.MarkDynamic();
            cache.BeginFrame();
            var firstFrame = cache.Get(floor, 0).Sum(c => c.TriangleCount);

            // Carved twice: once this frame, once more before the next one begins. As the renderer does, each
            // frame's drawing ends before the game changes the mesh again.
            floor.SetIndices(floor.GetIndexSpan(0)[6..].ToArray());
            var sameFrame = cache.Get(floor, 0).Sum(c => c.TriangleCount);
            cache.EndFrame();
            floor.SetIndices(floor.GetIndexSpan(0)[6..].ToArray());
            cache.BeginFrame();
            var nextFrame = cache.Get(floor, 0).Sum(c => c.TriangleCount);
            cache.EndFrame();
            cache.BeginFrame();
            var drawn = cache.Get(floor, 0);
            cache.EndFrame();

            using var fresh = new RaylibMeshCache();
            var copy = new Mesh("Copy");
            copy.SetVertices(floor.VertexSpan);
            copy.SetIndices(floor.GetIndexSpan(0));
            var built = fresh.Get(copy, 0);
            var matches = drawn.Count == built.Count && drawn.Zip(built).All(p =>
                p.First.Mesh.VerticesAs<Vector3>().SequenceEqual(p.Second.Mesh.VerticesAs<Vector3>()) &&
                p.First.Mesh.IndicesAs<ushort>().SequenceEqual(p.Second.Mesh.IndicesAs<ushort>()));

            // Gone while a build of it is under way: nothing of it is left behind.
            floor.SetIndices(floor.GetIndexSpan(0)[6..].ToArray());
            cache.Get(floor, 0);
            cache.EndFrame();
            floor.Dispose();
            cache.Sweep();
            cache.BeginFrame();
            return (firstFrame, sameFrame, nextFrame, drawn.Sum(c => c.TriangleCount), matches, cache.UploadedMeshCount);
        });

        // New, it is drawn at once; changed, as it was for the frame of the change.
        Assert.Equal(3200, firstFrame);
        Assert.Equal(3200, sameFrame);
        Assert.Equal(3198, nextFrame);
        Assert.Equal(3196, lastFrame);
        Assert.True(matchesFresh);
        Assert.Equal(0, afterDispose);
    }

    /// <summary>The area of the faces of some chunks, from the corners the GPU was given.</summary>
    private static float Area(IReadOnlyList<GpuChunk> chunks)
    {
        var area = 0f;
        foreach (var chunk in chunks)
        {
            var v = chunk.Mesh.VerticesAs<Vector3>();
            var i = chunk.Mesh.IndicesAs<ushort>();
            for (var t = 0; t + 2 < i.Length; t += 3)
            {
                area += Vector3.Cross(v[i[t + 1]] - v[i[t]], v[i[t + 2]] - v[i[t]]).Length() * 0.5f;
            }
        }

        return area;
    }

    /// <summary>A floor of n × n quads half a unit wide, facing up.</summary>
    private static Mesh Floor(int n)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var start = vertices.Count;
                vertices.AddRange([new Vector3(x, 0f, z) * 0.5f, new Vector3(x, 0f, z + 1) * 0.5f, new Vector3(x + 1, 0f, z + 1) * 0.5f, new Vector3(x + 1, 0f, z) * 0.5f]);
                indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
            }
        }

        var mesh = new Mesh("Floor");
        mesh.SetVertices(vertices);
        mesh.SetIndices(indices);
        return mesh;
    }

    /// <summary>Two unit cubes, each face wound so that (b - a) × (c - a) points out, and one slanted triangle.</summary>
    private static Mesh Cubes()
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        foreach (var origin in new[] { Vector3.Zero, new Vector3(2f, 0f, 0f) })
        {
            foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
            {
                var t = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var b = Vector3.Cross(n, t);
                var c = origin + new Vector3(0.5f) + (n * 0.5f);
                Vector3[] quad = [c - (t * 0.5f) - (b * 0.5f), c + (t * 0.5f) - (b * 0.5f), c + (t * 0.5f) + (b * 0.5f), c - (t * 0.5f) + (b * 0.5f)];
                var start = vertices.Count;
                vertices.AddRange(quad);
                var outward = Vector3.Dot(Vector3.Cross(quad[1] - quad[0], quad[2] - quad[0]), n) > 0f;
                indices.AddRange(outward ? [start, start + 1, start + 2, start, start + 2, start + 3] : [start, start + 2, start + 1, start, start + 3, start + 2]);
            }
        }

        var slant = vertices.Count;
        vertices.AddRange([new Vector3(0f, 5f, 0f), new Vector3(1f, 6f, 0f), new Vector3(0f, 6f, 1f)]);
        indices.AddRange([slant, slant + 1, slant + 2]);
        var mesh = new Mesh("Cubes");
        mesh.SetVertices(vertices);
        mesh.SetIndices(indices);
        return mesh;
    }

    private static Mesh Strip(int quads)
    {
        var vertices = new Vector3[quads * 4];
        var indices = new int[quads * 6];
        for (var q = 0; q < quads; q++)
        {
            var x = q * 1.5f;
            vertices[q * 4] = new Vector3(x, 0f, 0f);
            vertices[(q * 4) + 1] = new Vector3(x, 1f, 0f);
            vertices[(q * 4) + 2] = new Vector3(x + 1f, 1f, 0f);
            vertices[(q * 4) + 3] = new Vector3(x + 1f, 0f, 0f);
            int[] quad = [0, 1, 2, 0, 2, 3];
            for (var i = 0; i < 6; i++)
            {
                indices[(q * 6) + i] = (q * 4) + quad[i];
            }
        }

        var mesh = new Mesh("Strip");
        mesh.SetVertices(vertices);
        mesh.SetIndices(indices);
        return mesh;
    }
}
