/*
 * Tests how still opaque draws are merged into larger meshes, grouped by look and by world cell. A
 * test places boxes or a strip in a Scene, whose Frames steps the world and hands the resulting
 * render frame to the batcher's Prepare, then reads which draws ended up in All, Drawn or Loose.
 * Time matters throughout: a draw must stay unchanged for a number of frames before it joins a
 * batch, so tests run Settle frames first, make a change, and run a single frame to see the
 * immediate answer. Loose holds indices into the current frame's Meshes, so it has to be read
 * against that same frame.
 */
using System.Numerics;
using Engine.Backend.Raylib;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class StaticBatchesTests
{
    /// <summary>
    /// Long enough for a draw to count as settled and for the next build turn to come round after
    /// that, with one frame to spare. Tests that wait less may look before anything has been built.
    /// </summary>
    private const int Settle = StaticBatches.SettleFrames + StaticBatches.BuildEveryFrames + 1;

    [Fact]
    public void Still_draws_that_look_alike_share_one_batch_per_cell_once_settled_and_in_the_world_space()
    {
        // The three greys are separate materials with different names but the same shader and
        // colour, so sharing a batch proves that looks are compared by value. Four boxes should
        // give three batches: A with B, Red alone for its colour, and the far box alone for its
        // cell.
        using var scene = new Scene();
        var grey = new ColorF(0.5f, 0.5f, 0.5f);
        scene.Box("A", new Vector3(0f, 0f, 10f), new Material(Shader.Lit, "Grey 1") { Color = grey });
        scene.Box("B", new Vector3(3f, 0f, 10f), new Material(Shader.Lit, "Grey 2") { Color = grey });
        scene.Box("Red", new Vector3(6.5f, 0f, 13f), new Material(Shader.Lit, "Red") { Color = ColorF.Red });
        scene.Box("Far cell", new Vector3(8f, 0f, 10f + StaticBatches.CellSize), new Material(Shader.Lit, "Grey 3") { Color = grey });

        // One frame short of settling, so all four boxes must still be drawn one by one.
        scene.Frames(StaticBatches.SettleFrames - 1);
        Assert.Empty(scene.Batches.All);
        Assert.Equal(4, scene.Batches.Loose.Count);

        scene.Frames(Settle);
        Assert.Empty(scene.Batches.Loose);
        // A box across a cell's edge (at x = 0) goes whole to one batch.
        Assert.Equal(3, scene.Batches.Drawn.Count);
        var pair = Assert.Single(scene.Batches.All, b => b.Members.Length == 2);
        // Two boxes of 12 triangles each. The corner looked for next is B's centre (3, 0, 10) plus
        // a half size of 1 on each axis, which shows the vertices were moved into world space.
        Assert.Equal(24, pair.Mesh.IndexSpan.Length / 3);
        // The corners are where the boxes stand, and their light and colour come along.
        Assert.Contains(new Vector3(4f, 1f, 11f), pair.Mesh.VertexSpan.ToArray());
        Assert.Equal(pair.Mesh.VertexCount, pair.Mesh.NormalSpan.Length);
        Assert.Equal(pair.Mesh.VertexCount, pair.Mesh.ColorSpan.Length);
    }

    /// <summary>
    /// Each text must match a case of the switch below, which has no default: an unknown one would
    /// change nothing, and the check for a single remaining member would fail.
    /// </summary>
    public static TheoryData<string> Changes => ["moves", "changes colour", "changes mesh", "is destroyed", "is switched off"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_member_in_view_that_changes_leaves_its_batch_that_frame_and_joins_again_once_settled(string change)
    {
        using var scene = new Scene();
        var look = new Material(Shader.Lit, "Grey");
        var a = scene.Box("A", new Vector3(5f, 0f, 10f), look);
        // B draws with a copy of the material, so recolouring look later touches A alone while
        // both still start out alike enough to share a batch.
        var b = scene.Box("B", new Vector3(8f, 0f, 10f), new Material(look));
        scene.Frames(Settle);
        Assert.Single(scene.Batches.All);

        switch (change)
        {
            case "moves":
                a.Transform.Position += new Vector3(0f, 0.5f, 0f);
                break;
            case "changes colour":
                look.Color = ColorF.Red;
                break;
            case "changes mesh":
                a.Filter!.Mesh = BoxMeshes.Box(new Color32(10, 20, 30, 255), size: 1f);
                break;
            case "is destroyed":
                GameObject.Destroy(a.GameObject);
                break;
            case "is switched off":
                a.Enabled = false;
                break;
        }

        scene.Frames(1);
        var gone = change is "is destroyed" or "is switched off";
        // After one frame the batch must already be without A, leaving B's 12 triangles. A is
        // drawn loose in the meantime, unless it was destroyed or switched off and has nothing to
        // draw.
        var kept = Assert.Single(scene.Batches.All);
        Assert.Same(b.Filter!.Mesh, Assert.Single(kept.Members).Key.Mesh);
        Assert.Equal(12, kept.Mesh.IndexSpan.Length / 3);
        Assert.Equal(gone ? 0 : 1, scene.Batches.Loose.Count);

        scene.Frames(Settle);
        Assert.Empty(scene.Batches.Loose);
        // Members are summed over all batches because a recoloured A no longer looks like B and
        // has to settle in a batch of its own.
        Assert.Equal(gone ? 1 : 2, scene.Batches.All.Sum(x => x.Members.Length));
        Assert.All(scene.Batches.All.SelectMany(x => x.Members), m => Assert.False(m.Stale));
    }

    [Fact]
    public void Only_cells_in_view_are_drawn_and_a_member_gone_out_of_view_leaves_its_batch_once_the_view_would_show_it_again()
    {
        using var scene = new Scene();
        var ground = new Material(Shader.Lit, "Ground");
        var road = scene.Strip("Road", length: 200f, ground);
        var gone = scene.Box("Gone", new Vector3(2f, 0f, 60f), new Material(ground));
        var goneMesh = gone.Filter!.Mesh;
        // The camera stands halfway along the 200 unit road and looks back towards z = 0, so the
        // box at z = 60 is in view and the far half of the road is not.
        scene.Camera.Transform.Position = new Vector3(0f, 5f, 100f);
        scene.Camera.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        scene.Frames(Settle);
        var all = scene.Batches.All.Count;
        // The road is one renderer with one mesh, yet it must be cut into a batch for each cell it
        // crosses. A box, by contrast, goes whole into one cell.
        Assert.True(all >= 200f / StaticBatches.CellSize, $"{all} batches, {scene.Batches.Loose.Count} loose");
        Assert.InRange(scene.Batches.Drawn.Count, 1, all - 2);
        // The cell the camera stands in may reach behind it, hence the allowance of one cell size
        // past z = 100.
        Assert.All(scene.Batches.Drawn, b => Assert.True(b.Bounds.Center.Z - b.Bounds.Extents.Z <= 100f + StaticBatches.CellSize));

        // Facing away, the batch that holds the destroyed box is out of view, so nothing has to be
        // rebuilt yet and the number of batches stays the same.
        scene.Camera.Transform.EulerAngles = Vector3.Zero;
        GameObject.Destroy(gone.GameObject);
        scene.Frames(1);
        Assert.Equal(all, scene.Batches.All.Count);

        scene.Camera.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        scene.Frames(1);
        Assert.DoesNotContain(scene.Batches.All, b => b.Members.Any(m => m.Key.Mesh == goneMesh));
        // The road keeps every cell of its own: only the cell the box stood in was built again, without it.
        Assert.Equal(all, scene.Batches.All.Count);
        // Rebuilding one cell must not throw the whole road back to being drawn loose.
        Assert.DoesNotContain(scene.Batches.Loose, i => scene.Frame.Meshes[i].Mesh == road.Filter!.Mesh);
        var cell = Assert.Single(scene.Batches.All, b => b.Cell == (0, 2));
        Assert.Same(road.Filter!.Mesh, Assert.Single(cell.Members).Key.Mesh);
    }

    [Fact]
    public void A_mirrored_member_keeps_its_outer_faces_and_only_members_turned_by_right_angles_join()
    {
        using var scene = new Scene();
        var look = new Material(Shader.Lit, "Grey");
        scene.Box("Plain", new Vector3(3f, 0f, 10f), look);
        // The scale and the turns are set before the first frame runs, so the batcher sees these
        // boxes as still from the start.
        scene.Box("Mirrored", new Vector3(6f, 0f, 10f), look).Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        scene.Box("Quarter turn", new Vector3(9f, 0f, 10f), look).Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var slanted = scene.Box("Slanted", new Vector3(12f, 0f, 10f), look);
        slanted.Transform.EulerAngles = new Vector3(0f, 30f, 0f);

        scene.Frames(Settle);

        var batch = Assert.Single(scene.Batches.All);
        Assert.Equal(3, batch.Members.Length);
        var loose = Assert.Single(scene.Batches.Loose);
        Assert.Same(slanted.Filter!.Mesh, scene.Frame.Meshes[loose].Mesh);

        // Every triangle of the batch winds the same way about its own box's centre as the plain box's do.
        var vertices = batch.Mesh.VertexSpan;
        var indices = batch.Mesh.IndexSpan;
        // Collects the sign of each triangle's normal against the direction out of its box.
        // Mirroring flips the winding, so a mirrored box merged without turning its indices round
        // would add a second sign.
        var signs = new HashSet<int>();
        for (var t = 0; t < indices.Length; t += 3)
        {
            Vector3 p0 = vertices[indices[t]], p1 = vertices[indices[t + 1]], p2 = vertices[indices[t + 2]];
            var centre = (p0 + p1 + p2) / 3f;
            // Finds the box a triangle belongs to: centres lie at x 3, 6 and 9 and faces reach 1
            // to either side, so a triangle centred at x = 4 gives 1.33, rounds to 1 and comes
            // back as 3.
            var box = new Vector3(MathF.Round(centre.X / 3f) * 3f, 0f, 10f);
            signs.Add(MathF.Sign(Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), centre - box)));
        }

        Assert.Single(signs);
        // A quarter turn leaves the faces exactly on the axes, so the renderer can still pick the sides in view.
        Assert.Contains(vertices.ToArray(), v => v.X == 10f && v.Z == 11f);
    }

    [Fact]
    public void Transparent_late_and_dissolving_draws_and_frames_of_several_views_are_never_batched()
    {
        using var scene = new Scene();
        scene.Box("Glass", new Vector3(5f, 0f, 10f), new Material(Shader.Transparent, "Glass"));
        scene.Box("Late", new Vector3(6f, 0f, 10f), new Material(Shader.Lit, "Late") { RenderQueue = Material.LateOpaqueQueue });
        scene.Box("Dissolving", new Vector3(7f, 0f, 10f), new Material(Shader.Dissolve, "Dissolve"));
        scene.Box("Plain", new Vector3(8f, 0f, 10f), new Material(Shader.Lit, "Plain"));
        scene.Box("Plain too", new Vector3(9f, 0f, 10f), new Material(Shader.Lit, "Plain"));

        scene.Frames(Settle);
        var batch = Assert.Single(scene.Batches.All);
        Assert.Equal(["Plain", "Plain too"], batch.Members.Select(m => m.Key.Mesh.Name).Order());
        // Three boxes stay out of the batch but only one is listed here, so Loose is not a list of
        // every draw left unbatched.
        Assert.Single(scene.Batches.Loose);

        var second = new GameObject("Second camera").AddComponent<Camera>();
        second.Depth = 1f;
        scene.Frames(1);
        Assert.False(scene.Batches.Active);
    }

    /// <summary>A world with a camera at the origin looking along z, whose frames go to a batcher as the window's renderer hands them.</summary>
    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            // World is set by its property initializer, which runs before this body, so objects
            // made without naming a world already have one to join.
            Camera = new GameObject("Camera").AddComponent<Camera>();
            Camera.FarClipPlane = 500f;
        }

        public World World { get; } = new();

        public StaticBatches Batches { get; } = new() { Enabled = true };

        public Camera Camera { get; }

        public RenderFrame Frame => RenderModule.Of(World).Frame;

        public MeshRenderer Box(string name, Vector3 position, Material material)
        {
            // Each box gets a mesh of its own, named after it, so a test can recognise a batch
            // member by Key.Mesh.
            var mesh = BoxMeshes.Box(new Color32(200, 200, 200, 255));
            mesh.Name = name;
            return Renderer(name, position, mesh, material);
        }

        /// <summary>A flat strip along z from the origin, a quad a unit long each, as a track piece is.</summary>
        public MeshRenderer Strip(string name, float length, Material material)
        {
            var mesh = new Mesh(name);
            var vertices = new List<Vector3>();
            var indices = new List<int>();
            for (var z = 0; z < length; z++)
            {
                var i = vertices.Count;
                vertices.AddRange([new(-4f, -1f, z), new(-4f, -1f, z + 1), new(4f, -1f, z + 1), new(4f, -1f, z)]);
                // The first two edges of each triangle have a cross product along +y, so the strip
                // faces up towards a camera above it. Quads share no vertices, which is why i
                // restarts from the current count.
                indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
            }

            mesh.SetVertices(vertices);
            mesh.SetIndices(indices);
            // Normals are worked out from the triangles, so vertices and indices must both be set
            // first.
            mesh.RecalculateNormals();
            return Renderer(name, Vector3.Zero, mesh, material);
        }

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                // Stepping one frame at a time lets the batcher see each of them. Running the
                // whole count at once and preparing afterwards would count as a single frame
                // towards settling.
                World.Frames(1);
                Batches.Prepare(Frame);
            }
        }

        public void Dispose()
        {
            Batches.Dispose();
            World.Dispose();
        }

        private static MeshRenderer Renderer(string name, Vector3 position, Mesh mesh, Material material)
        {
            var go = new GameObject(name);
            go.Transform.Position = position;
            go.AddComponent<MeshFilter>().Mesh = mesh;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Materials = [material];
            return renderer;
        }
    }
}
