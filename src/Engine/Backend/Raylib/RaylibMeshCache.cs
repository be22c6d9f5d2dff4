using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Backend.Raylib;

/// <summary>
/// GPU copies of the engine's meshes, uploaded again when a mesh's version moves. Raylib meshes index
/// with 16 bits, so each sub-mesh is cut into chunks of at most 65535 vertices. Copies of meshes that
/// were disposed or collected are released by a sweep on the GL thread.
/// </summary>
internal sealed unsafe class RaylibMeshCache : IDisposable
{
    public const int MaxChunkVertices = 65535;

    private readonly ConditionalWeakTable<Rendering.Mesh, Entry> _byMesh = [];
    private readonly List<Entry> _entries = [];
    private int[] _remap = [];
    private readonly List<int> _chunkVertices = [];
    private readonly List<ushort> _chunkIndices = [];

    public int UploadedMeshCount => _entries.Count;

    public int ChunkCount => _entries.Sum(e => e.Chunks.Sum(c => c.Count));

    /// <summary>The chunks of one sub-mesh, uploaded or refreshed as needed.</summary>
    public IReadOnlyList<RlMesh> Get(Rendering.Mesh mesh, int subMesh)
    {
        if (!_byMesh.TryGetValue(mesh, out var entry))
        {
            entry = new Entry(mesh);
            _byMesh.Add(mesh, entry);
            _entries.Add(entry);
        }

        if (entry.Version != mesh.Version)
        {
            entry.Release();
            Upload(mesh, entry);
            entry.Version = mesh.Version;
        }

        return subMesh < entry.Chunks.Count ? entry.Chunks[subMesh] : [];
    }

    /// <summary>Releases the GPU copies of meshes that are disposed or gone.</summary>
    public void Sweep()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!e.Owner.TryGetTarget(out var mesh) || mesh.IsDisposed)
            {
                e.Release();
                if (mesh is not null)
                {
                    _byMesh.Remove(mesh);
                }

                _entries.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries)
        {
            e.Release();
        }

        _entries.Clear();
        _byMesh.Clear();
    }

    private void Upload(Rendering.Mesh mesh, Entry entry)
    {
        var vertexCount = mesh.VertexCount;
        if (_remap.Length < vertexCount)
        {
            _remap = new int[vertexCount];
        }

        Array.Fill(_remap, -1, 0, vertexCount);
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var chunks = new List<RlMesh>();
            entry.Chunks.Add(chunks);
            var indices = mesh.GetIndexSpan(s);
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
                {
                    // The vertices shrank under the indices; drawing them would read past the buffer.
                    Log.Warning($"{mesh.Name}: sub-mesh {s} indexes past its {vertexCount} vertices; the bad triangles are skipped.");
                    continue;
                }

                var needed = (_remap[a] < 0 ? 1 : 0) + (_remap[b] < 0 ? 1 : 0) + (_remap[c] < 0 ? 1 : 0);
                if (_chunkVertices.Count + needed > MaxChunkVertices)
                {
                    Flush(mesh, chunks, entry.IsDynamic);
                }

                // Clockwise in our space stays clockwise on screen after the mirror; Raylib's front faces are
                // counter-clockwise, so each triangle is turned around.
                _chunkIndices.Add(Map(a));
                _chunkIndices.Add(Map(c));
                _chunkIndices.Add(Map(b));
            }

            Flush(mesh, chunks, entry.IsDynamic);
        }
    }

    private ushort Map(int index)
    {
        ref var slot = ref _remap[index];
        if (slot < 0)
        {
            slot = _chunkVertices.Count;
            _chunkVertices.Add(index);
        }

        return (ushort)slot;
    }

    private void Flush(Rendering.Mesh mesh, List<RlMesh> chunks, bool dynamic)
    {
        if (_chunkIndices.Count == 0)
        {
            ResetChunk();
            return;
        }

        var n = _chunkVertices.Count;
        var rl = new RlMesh(n, _chunkIndices.Count / 3);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocIndices();
        var positions = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var colors = mesh.ColorSpan;
        var uvs = mesh.UvSpan;
        var pos = rl.VerticesAs<Vector3>();
        var nor = rl.NormalsAs<Vector3>();
        for (var i = 0; i < n; i++)
        {
            var src = _chunkVertices[i];
            pos[i] = RaylibConvert.ToRaylib(positions[src]);
            nor[i] = normals.Length > 0 ? RaylibConvert.ToRaylib(normals[src]) : Vector3.Zero;
        }

        var idx = rl.IndicesAs<ushort>();
        for (var i = 0; i < _chunkIndices.Count; i++)
        {
            idx[i] = _chunkIndices[i];
        }

        if (normals.Length == 0)
        {
            // Without normals the light has nothing to work with: give the chunk flat ones.
            for (var t = 0; t + 2 < idx.Length; t += 3)
            {
                var fn = Vector3.Cross(pos[idx[t + 1]] - pos[idx[t]], pos[idx[t + 2]] - pos[idx[t]]);
                nor[idx[t]] += fn;
                nor[idx[t + 1]] += fn;
                nor[idx[t + 2]] += fn;
            }

            for (var i = 0; i < n; i++)
            {
                nor[i] = nor[i].LengthSquared() > 0f ? Vector3.Normalize(nor[i]) : Vector3.UnitY;
            }
        }

        if (colors.Length > 0)
        {
            rl.AllocColors();
            var col = rl.ColorsAs<Mathematics.Color32>();
            for (var i = 0; i < n; i++)
            {
                col[i] = colors[_chunkVertices[i]];
            }
        }

        if (uvs.Length > 0)
        {
            rl.AllocTexCoords();
            var uv = rl.TexCoordsAs<Vector2>();
            for (var i = 0; i < n; i++)
            {
                uv[i] = uvs[_chunkVertices[i]];
            }
        }

        RL.UploadMesh(ref rl, dynamic);
        chunks.Add(rl);
        ResetChunk();
    }

    private void ResetChunk()
    {
        foreach (var v in _chunkVertices)
        {
            _remap[v] = -1;
        }

        _chunkVertices.Clear();
        _chunkIndices.Clear();
    }

    private sealed class Entry(Rendering.Mesh mesh)
    {
        public WeakReference<Rendering.Mesh> Owner { get; } = new(mesh);

        public int Version { get; set; } = int.MinValue;

        public bool IsDynamic { get; } = mesh.IsDynamic;

        public List<List<RlMesh>> Chunks { get; } = [];

        public void Release()
        {
            foreach (var list in Chunks)
            {
                foreach (var m in list)
                {
                    RL.UnloadMesh(m);
                }
            }

            Chunks.Clear();
        }
    }
}
