using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Backend.Raylib;

/// <summary>
/// Merges the opaque draws that stand still into one mesh per material and cell of the ground, so the scenery
/// costs a few draws rather than one per prop, and a long track mesh is drawn only where it is in view.
/// </summary>
/// <remarks>
/// The frame says nothing of what is scenery, so a draw is known by everything that goes into its picture (mesh
/// and version, sub-mesh, material and version, texture and version, matrix, layer). One that has come back the
/// same for <see cref="SettleFrames"/> frames joins a batch: its triangles go, in the world's space, to the batch
/// of their material's look and of the cell their centre lies in. The game leaves out of a frame whatever is out
/// of view, so a member missing from a frame is only taken as moved, changed or gone when its own box is in view;
/// then it leaves its batches at once, each built again that frame from the members it keeps, and what it has
/// become is drawn by itself until that settles in turn. A batch is drawn when one of its members is in the frame
/// and its own box is in view: out-of-view members of a drawn batch cost a little, never a wrong pixel.
/// Only a frame with one view is batched; large meshes that change while in play (a monster being carved)
/// stay out, since rebuilding a batch around them each hit would cost more than their draws.
/// </remarks>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>Frames a draw must come back unchanged before it joins a batch.</summary>
    public const int SettleFrames = 60;

    /// <summary>The side of a cell of the ground, in the world's units: one batch per cell and look.</summary>
    public const float CellSize = 24f;

    /// <summary>Frames between two builds, so a scene that keeps settling does not rebuild every frame.</summary>
    public const int BuildEveryFrames = 30;

    /// <summary>Changing meshes with more triangles than this are never batched.</summary>
    public const int MaxDynamicTriangles = 2048;

    /// <summary>Frames a draw that is in no batch is remembered while it is not seen.</summary>
    private const int ForgetAfterFrames = 600;

    private readonly Dictionary<DrawKey, Member> _members = [];
    private readonly List<Batch> _batches = [];
    private readonly List<Member?> _memberOf = [];
    private readonly List<int> _loose = [];
    private readonly List<Batch> _drawn = [];
    private readonly List<Member> _forget = [];
    private readonly HashSet<Member> _leaving = [];
    private readonly Dictionary<(Look Look, int X, int Z), Batch> _byCell = [];
    private int[] _remap = [];
    private int _frame;
    private int _lastBuild = int.MinValue / 2;

    /// <summary>Whether draws are batched at all ("off" in <see cref="Variable"/> turns it off).</summary>
    public bool Enabled { get; set; } = !string.Equals(Environment.GetEnvironmentVariable(Variable), "off", StringComparison.OrdinalIgnoreCase);

    /// <summary>"off" draws every opaque mesh by itself.</summary>
    public const string Variable = "HALVRICK_BATCHES";

    /// <summary>Whether the last <see cref="Prepare"/> batched: <see cref="Loose"/> and <see cref="Drawn"/> then hold the frame's opaque draws.</summary>
    public bool Active { get; private set; }

    /// <summary>The frame's opaque draws (by index into its meshes) that are drawn by themselves.</summary>
    public IReadOnlyList<int> Loose => _loose;

    /// <summary>The batches the frame draws.</summary>
    public IReadOnlyList<Batch> Drawn => _drawn;

    /// <summary>All batches standing, drawn this frame or not.</summary>
    public IReadOnlyList<Batch> All => _batches;

    /// <summary>Sorts the frame's opaque draws (neither transparent nor late) into batches and draws of their own.</summary>
    public void Prepare(RenderFrame frame)
    {
        _frame++;
        _loose.Clear();
        _drawn.Clear();
        _memberOf.Clear();
        Active = Enabled && frame.Views.Count == 1;
        if (!Active)
        {
            return;
        }

        var view = frame.Views[0];
        var frustum = new Frustum(view.View * view.Projection);
        var meshes = frame.Meshes;
        foreach (var batch in _batches)
        {
            batch.Present = false;
        }

        var settled = false;
        for (var i = 0; i < meshes.Count; i++)
        {
            var draw = meshes[i];
            if (!IsOpaque(draw.Material) || (draw.ViewMask & 1u) == 0)
            {
                _memberOf.Add(null);
                continue;
            }

            if (!Eligible(draw))
            {
                // Never batched, so never remembered: drawn by itself.
                _memberOf.Add(null);
                _loose.Add(i);
                continue;
            }

            var key = DrawKey.Of(draw);
            if (!_members.TryGetValue(key, out var member))
            {
                member = new Member(key, draw.Mesh.Bounds.Transformed(draw.World), _frame);
                _members.Add(key, member);
            }

            member.LastSeen = _frame;
            _memberOf.Add(member);
            foreach (var batch in member.Batches)
            {
                batch.Present = true;
            }

            settled |= member.Batches.Count == 0 && _frame - member.FirstSeen >= SettleFrames && member.KeepsItsSides;
        }

        // A member the view should show but the frame does not have has moved, changed or gone: it leaves its
        // batches, which are built again at once from the members they keep.
        _leaving.Clear();
        foreach (var batch in _batches)
        {
            foreach (var member in batch.Members)
            {
                var absent = member.LastSeen != _frame && (view.CullingMask & (1 << member.Key.Layer)) != 0 && frustum.Intersects(member.Bounds);
                if (absent || member.Stale)
                {
                    _leaving.Add(member);
                }
            }
        }

        if (_leaving.Count > 0)
        {
            Leave(_leaving);
        }

        for (var i = 0; i < meshes.Count; i++)
        {
            if (_memberOf[i] is { } member && member.Batches.Count == 0)
            {
                _loose.Add(i);
            }
        }

        if (settled && _frame - _lastBuild >= BuildEveryFrames)
        {
            Build();
        }

        foreach (var batch in _batches)
        {
            if (batch.Present && frustum.Intersects(batch.Bounds))
            {
                _drawn.Add(batch);
            }
        }

        if (_frame % SettleFrames == 0)
        {
            Forget();
        }
    }

    /// <summary>How opaque draws are ordered: "material" (the default), "front" (nearest first), "material-front", or "none" (as the frame has them).</summary>
    public const string OrderVariable = "HALVRICK_DRAW_ORDER";

    private static readonly string OrderMode = (Environment.GetEnvironmentVariable(OrderVariable) ?? "material").Trim().ToLowerInvariant();

    private readonly List<(int Kind, int Material, float Distance, int Index)> _order = [];
    private readonly List<Batch> _drawnCopy = [];

    /// <summary>Orders <see cref="Drawn"/> and <see cref="Loose"/> for drawing from <paramref name="eye"/>.</summary>
    public void Order(RenderFrame frame, Vector3 eye)
    {
        if (OrderMode == "none")
        {
            return;
        }

        var byMaterial = OrderMode.StartsWith("material", StringComparison.Ordinal);
        var byDistance = OrderMode.EndsWith("front", StringComparison.Ordinal);
        _order.Clear();
        for (var i = 0; i < _drawn.Count; i++)
        {
            var b = _drawn[i];
            _order.Add((byMaterial ? Kind(b.Material) : 0, byMaterial ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b.Material) : 0, byDistance ? Distance(b.Bounds, eye) : 0f, i));
        }

        _order.Sort();
        _drawnCopy.Clear();
        _drawnCopy.AddRange(_drawn);
        for (var i = 0; i < _order.Count; i++)
        {
            _drawn[i] = _drawnCopy[_order[i].Index];
        }

        _order.Clear();
        var meshes = frame.Meshes;
        foreach (var i in _loose)
        {
            var d = meshes[i];
            _order.Add((byMaterial ? Kind(d.Material) : 0, byMaterial ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(d.Material) : 0, byDistance ? Distance(d.Mesh.Bounds.Transformed(d.World), eye) : 0f, i));
        }

        _order.Sort();
        for (var i = 0; i < _order.Count; i++)
        {
            _loose[i] = _order[i].Index;
        }
    }

    /// <summary>The program a material is drawn with: plain, textured or dissolving.</summary>
    private static int Kind(Rendering.Material m) => m.Shader.Name == Rendering.Shader.DissolveName ? 2 : m.MainTexture is null ? 0 : 1;

    private static float Distance(Bounds b, Vector3 eye)
    {
        var d = Vector3.Max(Vector3.Abs(eye - b.Center) - b.Extents, Vector3.Zero);
        return d.LengthSquared();
    }

    public void Dispose()
    {
        foreach (var batch in _batches)
        {
            batch.Mesh.Dispose();
        }

        _batches.Clear();
        _byCell.Clear();
        _members.Clear();
    }

    private static bool IsOpaque(Rendering.Material material) => !material.IsTransparent && !material.IsLateOpaque;

    private static bool Eligible(MeshDraw draw)
    {
        var mesh = draw.Mesh;
        var material = draw.Material;
        return material.Shader.Name != Rendering.Shader.DissolveName
            && mesh.NormalSpan.Length > 0
            && (!mesh.IsDynamic || mesh.GetSubMesh(draw.SubMesh).IndexCount / 3 <= MaxDynamicTriangles)
            && float.IsFinite(draw.World.GetDeterminant()) && draw.World.GetDeterminant() != 0f;
    }

    /// <summary>Takes the members out of every batch they are in; each such batch is built again from the members it keeps.</summary>
    private void Leave(HashSet<Member> leaving)
    {
        var touched = new List<Batch>();
        foreach (var member in leaving)
        {
            foreach (var batch in member.Batches)
            {
                if (!touched.Contains(batch))
                {
                    touched.Add(batch);
                }
            }
        }

        foreach (var batch in touched)
        {
            Rebuild(batch.Look, batch.Cell, batch, batch.Members.Where(m => !leaving.Contains(m)));
        }
    }

    /// <summary>
    /// Takes the settled draws of the frame into batches: each cell they fall in is built again with its members and
    /// them. A member's triangles are thus always all in batches or all drawn by the member, never some in neither.
    /// </summary>
    private void Build()
    {
        _lastBuild = _frame;
        var joining = new Dictionary<(Look Look, int X, int Z), List<Member>>();
        foreach (var member in _memberOf)
        {
            if (member is not { Batches.Count: 0 } || _frame - member.FirstSeen < SettleFrames || member.Stale || !member.KeepsItsSides)
            {
                continue;
            }

            foreach (var (x, z) in member.Cells.Keys)
            {
                if (!joining.TryGetValue((member.Look, x, z), out var list))
                {
                    joining[(member.Look, x, z)] = list = [];
                }

                if (!list.Contains(member))
                {
                    list.Add(member);
                }
            }
        }

        foreach (var ((look, x, z), newcomers) in joining)
        {
            var standing = _byCell.GetValueOrDefault((look, x, z));
            Rebuild(look, (x, z), standing, (standing?.Members ?? []).Concat(newcomers));
        }
    }

    /// <summary>Puts a batch of the members' triangles in the cell in place of the one standing there, if any.</summary>
    private void Rebuild(Look look, (int X, int Z) cell, Batch? standing, IEnumerable<Member> members)
    {
        if (standing is not null)
        {
            foreach (var m in standing.Members)
            {
                m.Batches.Remove(standing);
            }

            standing.Mesh.Dispose();
            _batches.Remove(standing);
            _byCell.Remove((look, cell.X, cell.Z));
        }

        var parts = members.Distinct().Select(m => (Member: m, Triangles: m.Cells[cell])).ToList();
        if (parts.Count == 0)
        {
            return;
        }

        var batch = Merge(look, cell, parts);
        batch.Present = parts.Any(p => p.Member.LastSeen == _frame);
        _batches.Add(batch);
        _byCell[(look, cell.X, cell.Z)] = batch;
        foreach (var (member, _) in parts)
        {
            member.Batches.Add(batch);
        }
    }

    /// <summary>One mesh in the world's space of the members' triangles, with their normals, colours and texture coordinates.</summary>
    private Batch Merge(Look look, (int X, int Z) cell, List<(Member Member, List<int> Triangles)> parts)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color32>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        var withUv = false;
        foreach (var (member, _) in parts)
        {
            withUv |= member.Key.Mesh.UvSpan.Length > 0;
        }

        foreach (var (member, triangles) in parts)
        {
            var key = member.Key;
            var mesh = key.Mesh;
            var positions = mesh.VertexSpan;
            var meshNormals = mesh.NormalSpan;
            var meshColors = mesh.ColorSpan;
            var meshUvs = mesh.UvSpan;
            var world = member.World;
            var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
            // A mirrored member turns its winding round; its triangles are turned back so its outer faces stay front.
            var mirrored = world.GetDeterminant() < 0f;
            if (_remap.Length < positions.Length)
            {
                _remap = new int[positions.Length];
            }

            Array.Fill(_remap, -1, 0, positions.Length);
            var indexSpan = mesh.GetIndexSpan(key.SubMesh);
            foreach (var t in triangles)
            {
                int a = indexSpan[t], b = indexSpan[t + 1], c = indexSpan[t + 2];
                if (mirrored)
                {
                    (b, c) = (c, b);
                }

                foreach (var v in (ReadOnlySpan<int>)[a, b, c])
                {
                    if (_remap[v] < 0)
                    {
                        _remap[v] = vertices.Count;
                        vertices.Add(Vector3.Transform(positions[v], world));
                        normals.Add(Vector3.TransformNormal(meshNormals[v], normalMatrix));
                        colors.Add(meshColors.Length > 0 ? meshColors[v] : new Color32(255, 255, 255, 255));
                        if (withUv)
                        {
                            uvs.Add(meshUvs.Length > 0 ? meshUvs[v] : Vector2.Zero);
                        }
                    }

                    indices.Add(_remap[v]);
                }
            }
        }

        var merged = new Rendering.Mesh($"Batch {parts[0].Member.Key.Material.Name} ({cell.X}, {cell.Z})");
        merged.SetVertices(vertices);
        merged.SetNormals(normals);
        merged.SetColors(colors);
        if (withUv)
        {
            merged.SetUVs(0, uvs);
        }

        merged.SetIndices(indices);
        merged.RecalculateBounds();
        return new Batch(merged, parts[0].Member.Key.Material, look, cell, [.. parts.Select(p => p.Member)]);
    }

    /// <summary>Forgets draws in no batch that have not been seen for a while: a moving thing leaves one behind each frame.</summary>
    private void Forget()
    {
        _forget.Clear();
        foreach (var member in _members.Values)
        {
            if (member.Batches.Count == 0 && _frame - member.LastSeen > (member.LastSeen == member.FirstSeen ? 1 : ForgetAfterFrames))
            {
                _forget.Add(member);
            }
        }

        foreach (var member in _forget)
        {
            _members.Remove(member.Key);
        }
    }

    /// <summary>Everything of a material that goes into a picture: draws with the same look can share a batch whatever their material objects.</summary>
    internal readonly record struct Look(Rendering.Shader Shader, ColorF Color, float Alpha, Texture2D? Texture, int TextureVersion, Vector2 Scale, Vector2 Offset, int Layer)
    {
        public static Look Of(Rendering.Material material, int layer) =>
            new(material.Shader, material.Color, material.EffectiveAlpha, material.MainTexture, material.MainTexture?.Version ?? 0, material.MainTextureScale, material.MainTextureOffset, layer);
    }

    internal readonly record struct DrawKey(Rendering.Mesh Mesh, int MeshVersion, int SubMesh, Rendering.Material Material, int MaterialVersion, Texture2D? Texture, int TextureVersion, Matrix4x4 World, int Layer)
    {
        public static DrawKey Of(MeshDraw draw)
        {
            var texture = draw.Material.MainTexture;
            return new(draw.Mesh, draw.Mesh.Version, draw.SubMesh, draw.Material, draw.Material.Version, texture, texture?.Version ?? 0, draw.World, draw.Layer);
        }
    }

    internal sealed class Member(DrawKey key, Bounds bounds, int firstSeen)
    {
        private Dictionary<(int X, int Z), List<int>>? _cells;

        public DrawKey Key { get; } = key;

        public Bounds Bounds { get; } = bounds;

        public int FirstSeen { get; } = firstSeen;

        public int LastSeen { get; set; } = firstSeen;

        public Look Look { get; } = Look.Of(key.Material, key.Layer);

        public List<Batch> Batches { get; } = [];

        /// <summary>Whether what the member was known by has changed since: its mesh, material or texture, or the mesh is gone.</summary>
        public bool Stale =>
            Key.Mesh.IsDisposed || Key.Mesh.Version != Key.MeshVersion || Key.Material.Version != Key.MaterialVersion
            || Key.Material.MainTexture != Key.Texture || (Key.Texture?.Version ?? 0) != Key.TextureVersion;

        /// <summary>
        /// The matrix its corners go into the batch by: the member's own, with the crumbs of a turn by right angles
        /// (a sine of 1e-8) made nought, so faces along the axes stay exactly on them.
        /// </summary>
        public Matrix4x4 World => _world ??= Squared(Key.World);

        private Matrix4x4? _world;
        private bool? _keepsItsSides;

        /// <summary>
        /// Whether its faces along its own axes are still along the batch's: the renderer draws only the sides of a
        /// mesh that face the eye, and a turned member would lose that for more than its own draw costs.
        /// </summary>
        public bool KeepsItsSides => _keepsItsSides ??= TurnedByRightAngles(Key.World) || !HasAxisFaces();

        private bool HasAxisFaces()
        {
            var positions = Key.Mesh.VertexSpan;
            var indices = Key.Mesh.GetIndexSpan(Key.SubMesh);
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                if ((uint)a < (uint)positions.Length && (uint)b < (uint)positions.Length && (uint)c < (uint)positions.Length
                    && RaylibMeshCache.Classify(positions[a], positions[b], positions[c]).Side != GpuChunk.Other)
                {
                    return true;
                }
            }

            return false;
        }

        private static bool TurnedByRightAngles(Matrix4x4 m) => Row(m.M11, m.M12, m.M13) && Row(m.M21, m.M22, m.M23) && Row(m.M31, m.M32, m.M33);

        private static bool Row(float a, float b, float c)
        {
            var largest = MathF.Max(MathF.Abs(a), MathF.Max(MathF.Abs(b), MathF.Abs(c)));
            var small = largest * 1e-6f;
            return (MathF.Abs(a) <= small ? 1 : 0) + (MathF.Abs(b) <= small ? 1 : 0) + (MathF.Abs(c) <= small ? 1 : 0) == 2;
        }

        private static Matrix4x4 Squared(Matrix4x4 m)
        {
            if (!TurnedByRightAngles(m))
            {
                return m;
            }

            static float Crumb(float v, float a, float b, float c) => MathF.Abs(v) <= MathF.Max(MathF.Abs(a), MathF.Max(MathF.Abs(b), MathF.Abs(c))) * 1e-6f ? 0f : v;
            return new Matrix4x4(
                Crumb(m.M11, m.M11, m.M12, m.M13), Crumb(m.M12, m.M11, m.M12, m.M13), Crumb(m.M13, m.M11, m.M12, m.M13), m.M14,
                Crumb(m.M21, m.M21, m.M22, m.M23), Crumb(m.M22, m.M21, m.M22, m.M23), Crumb(m.M23, m.M21, m.M22, m.M23), m.M24,
                Crumb(m.M31, m.M31, m.M32, m.M33), Crumb(m.M32, m.M31, m.M32, m.M33), Crumb(m.M33, m.M31, m.M32, m.M33), m.M34,
                m.M41, m.M42, m.M43, m.M44);
        }

        /// <summary>The member's triangles (by first index) by the cell of the ground their centre (or the member's) lies in.</summary>
        public Dictionary<(int X, int Z), List<int>> Cells => _cells ??= SortIntoCells();

        private Dictionary<(int X, int Z), List<int>> SortIntoCells()
        {
            var cells = new Dictionary<(int X, int Z), List<int>>();
            // A member no larger than a cell goes whole to the cell of its centre: cut along a cell's edge, a prop
            // would cost two draws for nothing.
            var whole = MathF.Max(Bounds.Extents.X, Bounds.Extents.Z) * 2f <= CellSize;
            var positions = Key.Mesh.VertexSpan;
            var indices = Key.Mesh.GetIndexSpan(Key.SubMesh);
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length)
                {
                    continue;
                }

                var centre = whole ? Bounds.Center : Vector3.Transform((positions[a] + positions[b] + positions[c]) / 3f, World);
                var cell = ((int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
                if (!cells.TryGetValue(cell, out var list))
                {
                    cells[cell] = list = [];
                }

                list.Add(t);
            }

            return cells;
        }
    }

    /// <summary>One merged mesh: the triangles of its members that fall in its cell, drawn with the first member's material.</summary>
    internal sealed class Batch(Rendering.Mesh mesh, Rendering.Material material, Look look, (int X, int Z) cell, Member[] members)
    {
        public Rendering.Mesh Mesh { get; } = mesh;

        public Rendering.Material Material { get; } = material;

        public Look Look { get; } = look;

        public (int X, int Z) Cell { get; } = cell;

        public Member[] Members { get; } = members;

        public Bounds Bounds { get; } = mesh.Bounds;

        public bool Present { get; set; }
    }
}
