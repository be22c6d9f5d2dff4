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
