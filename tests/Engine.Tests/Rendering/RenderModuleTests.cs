/*
 * Builds small scenes in a World, steps them with Frames and compares the resulting RenderFrame
 * with values worked out by hand. Frames is what fills the frame, so its contents are read only
 * after that call, either as the headless platform's LastFrame or through
 * RenderModule.Of(world).Frame. Draws are checked by sub-mesh, material and matrix, lines through
 * the frame's shared list of points. Cube supplies the meshes, and two small modules note when
 * they are asked to contribute.
 */
using System.Numerics;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderModuleTests
{
    /// <summary>
    /// One object passes and three drop out, each for its own reason: z -20 is behind an eye at z
    /// -10 that looks along +z, layer 6 is the bit cleared from the culling mask, and the last
    /// renderer is disabled. The two draws expected are therefore the two sub-meshes of the first
    /// object.
    /// </summary>
    [Fact]
    public void The_presented_frame_holds_the_visible_sub_meshes_with_their_materials_and_matrices()
    {
        using var world = new World();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.CullingMask = ~(1 << 6);
        var red = new Material(Shader.Lit, "Red") { Color = ColorF.Red };
        var inView = Cube("In view", new Vector3(1f, 0f, 0f), red, subMeshes: 2);
        Cube("Behind", new Vector3(0f, 0f, -20f), red);
        Cube("Masked", Vector3.Zero, red).GameObject.Layer = 6;
        Cube("Disabled", Vector3.Zero, red).Enabled = false;

        world.Frames(1);

        var frame = ((HeadlessPlatform)world.Platform).LastFrame!;
        Assert.Equal(2, frame.Meshes.Count);
        Assert.All(frame.Meshes, d => Assert.Same(inView.Filter!.Mesh, d.Mesh));
        Assert.Equal([0, 1], frame.Meshes.Select(d => d.SubMesh));
        Assert.Same(red, frame.Meshes[0].Material);
        // The renderer was given one material for two sub-meshes, so index 1 has no entry in the
        // array and must fall back to the module's default.
        Assert.Same(RenderModule.Of(world).DefaultMaterial, frame.Meshes[1].Material);
        Assert.Equal(new Vector3(1f, 0f, 0f), frame.Meshes[0].World.Translation);
        Assert.Equal(new Vector3(0f, 0f, -10f), frame.MainView!.Value.Position);
    }

    [Fact]
    public void Light_fog_and_sky_reach_the_frame_and_contributors_add_in_their_order()
    {
        using var world = new World();
        new GameObject("Camera").AddComponent<Camera>();
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.7f;
        var settings = RenderModule.Of(world).Settings;
        settings.Fog = true;
        settings.FogEndDistance = 42f;
        settings.AmbientMode = AmbientMode.Flat;
        settings.AmbientSkyColor = new ColorF(0.2f, 0.2f, 0.2f);
        settings.AmbientIntensity = 2f;
        var calls = new List<int>();
        // Added in the reverse of the order expected. The modules' own Order (0, then 5) would
        // also give 20 before 10, so only sorting by FrameOrder yields [10, 20].
        world.AddModule(new Contributor(20, calls));
        world.AddModule(new OtherContributor(10, calls));

        world.Frames(1);

        var frame = RenderModule.Of(world).Frame;
        // A turn of 90 degrees about x takes forward, +z, to straight down. The distance is
        // compared rather than the vectors, as the rotation may leave rounding errors.
        Assert.True(Vector3.Distance(-Vector3.UnitY, frame.Light.Direction) < 1e-4f);
        Assert.Equal(0.7f, frame.Light.Intensity);
        Assert.True(frame.Environment.Fog);
        Assert.Equal(42f, frame.Environment.FogEnd);
        // In flat mode the ground takes the one ambient colour too, scaled by the intensity: 0.2 ×
        // 2 = 0.4.
        Assert.Equal(0.4f, frame.Environment.AmbientGround.R, 4);
        Assert.Equal([10, 20], calls);
    }

    [Fact]
    public void Lines_are_drawn_in_world_space_with_widths_and_colours_from_start_to_end()
    {
        using var world = new World();
        new GameObject("Camera").AddComponent<Camera>();
        var go = new GameObject("Laser");
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SetPositions([Vector3.Zero, new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 10f)]);
        line.StartWidth = 1f;
        line.EndWidth = 0f;
        line.StartColor = ColorF.Red;
        line.EndColor = ColorF.Blue;

        world.Frames(1);

        var frame = RenderModule.Of(world).Frame;
        var draw = Assert.Single(frame.Lines);
        Assert.Equal(3, draw.Count);
        // Start is an offset into the frame's point list, so the second point of this line is at
        // Start + 1. It lies halfway along: the local (0, 0, 5) is raised by the object's y of 1,
        // the width is midway from 1 to 0, and red and blue mix at 127.5, rounded to 128.
        var middle = frame.LinePoints[draw.Start + 1];
        Assert.Equal(new Vector3(0f, 1f, 5f), middle.Position);
        Assert.Equal(0.5f, middle.Width);
        Assert.Equal(new Color32(128, 0, 128), middle.Color);
    }

    [Fact]
    public void A_two_point_beam_follows_its_end_each_frame_and_is_not_drawn_while_switched_off()
    {
        using var world = new World();
        new GameObject("Camera").AddComponent<Camera>();
        var go = new GameObject("Ray");
        go.Transform.Position = new Vector3(0f, 4f, 0f);
        var beam = go.AddComponent<LineRenderer>();
        beam.Material = new Material(name: "beam") { Color = new ColorF(1f, 0.2f, 0.1f, 1f) };
        // Fetched once and read after each step, so the test relies on the module refilling the
        // same frame object.
        var frame = RenderModule.Of(world).Frame;
        var drawn = new List<(Vector3 Start, Vector3 End)>();
        void Record()
        {
            foreach (var line in frame.Lines)
            {
                drawn.Add((frame.LinePoints[line.Start].Position, frame.LinePoints[line.Start + line.Count - 1].Position));
            }
        }

        for (var z = 10; z >= 8; z--)
        {
            beam.SetLine(go.Transform.Position, new Vector3(0f, 0f, z));
            world.Frames(1);
            Record();
        }

        beam.Enabled = false;
        world.Frames(1);
        Record();
        // The reverse of the step before: the component is enabled but its object is inactive,
        // which must also keep the beam out of the frame.
        go.SetActive(false);
        beam.Enabled = true;
        world.Frames(1);
        Record();
        go.SetActive(true);
        beam.SetLine(go.Transform.Position, new Vector3(0f, 0f, 5f));
        // Two calls before one frame: the later end, z 4, replaces the earlier, and the point
        // count stays at 2.
        beam.SetLine(go.Transform.Position, new Vector3(0f, 0f, 4f));
        world.Frames(1);
        Record();

        Assert.Equal([10f, 9f, 8f, 4f], drawn.Select(d => d.End.Z));
        Assert.All(drawn, d => Assert.Equal(new Vector3(0f, 4f, 0f), d.Start));
        Assert.Equal(2, beam.PositionCount);
        Assert.Equal("beam", Assert.Single(frame.Lines).Material!.Name);
        // The midpoint of the last segment, (0, 4, 0) to (0, 0, 4).
        Assert.Equal(new Vector3(0f, 2f, 2f), beam.Bounds.Center);
    }

    /// <summary>
    /// Makes a single slanted quad, not a closed cube; its corners span a unit box about the
    /// position. Each sub-mesh repeats the same two triangles, and one material is set however many
    /// sub-meshes there are.
    /// </summary>
    private static MeshRenderer Cube(string name, Vector3 position, Material material, int subMeshes = 1)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices([new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f)]);
        mesh.SubMeshCount = subMeshes;
        for (var s = 0; s < subMeshes; s++)
        {
            mesh.SetIndices([0, 1, 2, 0, 2, 3], s);
        }

        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Materials = [material];
        return renderer;
    }

    private sealed class Contributor(int order, List<int> calls) : IEngineModule, IFrameContributor
    {
        public int Order => 0;

        public int FrameOrder => order;

        public void Contribute(RenderFrame frame) => calls.Add(order);
    }

    /// <summary>
    /// Differs from Contributor in its type and in its Order of 5.
    /// </summary>
    private sealed class OtherContributor(int order, List<int> calls) : IEngineModule, IFrameContributor
    {
        public int Order => 5;

        public int FrameOrder => order;

        public void Contribute(RenderFrame frame) => calls.Add(order);
    }
}
