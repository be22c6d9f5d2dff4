/*
 * Fills a world with one fixed scene that UI can be drawn over and captured. Build sets sky and
 * flat ambient light, lays two quads through Plane, then reads a monster's monster.json and turns
 * each listed part into its own mesh object, all sharing one material. A camera and a light
 * complete the scene. The model data must already lie in the content folder beside the test
 * binaries, since a missing file throws.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Halvrick.ContentBuilder;
using Halvrick.ContentBuilder.Preview;
using Newtonsoft.Json.Linq;
using VoxelEngine;

namespace Game.Tests.UI;

/// <summary>
/// A plain 3-D scene for the screens to sit over: a sky, a track on the ground leading to one of the
/// game's monsters, a few props, and a camera behind where the vehicle would stand.
/// </summary>
public static class ScreenBackdrop
{
    public static void Build(World world, string monster = "golem")
    {
        var settings = RenderModule.Of(world).Settings;
        settings.SkyTopColor = new ColorF(0.32f, 0.55f, 0.92f);
        settings.SkyHorizonColor = new ColorF(0.80f, 0.88f, 0.98f);
        settings.Fog = false;
        settings.AmbientMode = AmbientMode.Flat;
        settings.AmbientSkyColor = new ColorF(0.55f, 0.55f, 0.58f);

        var lit = new Material(Shader.Lit, "Backdrop");
        Plane(world, lit, new Vector3(0f, 0f, 30f), new Vector2(140f, 140f), new Color32(96, 168, 82));
        // Raised 0.02 above the ground quad so the two surfaces do not lie in the same plane and
        // fight for depth. Centred at z 20 and 60 long, it runs from z -10, behind the camera, to
        // z 50, past the monster at z 38.
        Plane(world, lit, new Vector3(0f, 0.02f, 20f), new Vector2(9f, 60f), new Color32(120, 116, 128));

        var root = Path.Combine(AppContext.BaseDirectory, "content");
        var description = JObject.Parse(File.ReadAllText(Path.Combine(root, "models", "monsters", monster, "monster.json")));
        var voxelSize = description.Value<float>("voxelSize");
        var size = description["size"]!.ToObject<int[]>()!;
        // Shifts the model left by half its width so that it straddles x = 0. A model 20 voxels
        // wide at 0.5 per voxel starts at x -5 and ends at x 5.
        var origin = new Vector3(-size[0] * voxelSize / 2f, 0f, 38f);
        foreach (var part in description["parts"]!)
        {
            var model = part.Value<string>("model")!;
            var offset = part["offset"]!.ToObject<int[]>()!;
            using var grid = NativeArray3dSerializer.Deserialize(File.ReadAllBytes(Path.Combine(root, model + ".bytes")));
            var mesh = PreviewMesh.Build(new BuiltModel(model, grid.SizeX, grid.SizeY, grid.SizeZ, grid.ToArray()));
            var go = new GameObject(model, null, world);
            go.Transform.LocalScale = new Vector3(voxelSize);
            // Offsets are counted in voxels, so they take the same scale as the mesh; otherwise
            // the parts would drift apart or overlap.
            go.Transform.Position = origin + (new Vector3(offset[0], offset[1], offset[2]) * voxelSize);
            go.AddComponent<MeshFilter>().Mesh = mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = lit;
        }

        var camera = new GameObject("Camera", null, world).AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Transform.Position = new Vector3(0f, 5.5f, -6f);
        camera.Transform.LookAt(new Vector3(0f, 7f, 38f));
        var sun = new GameObject("Sun", null, world);
        sun.Transform.EulerAngles = new Vector3(40f, 30f, 0f);
        sun.AddComponent<Light>().Intensity = 0.9f;
    }

    private static void Plane(World world, Material material, Vector3 centre, Vector2 size, Color32 colour)
    {
        var mesh = new Mesh("Ground");
        var hx = size.X / 2f;
        var hz = size.Y / 2f;
        mesh.SetVertices([new Vector3(-hx, 0f, -hz), new Vector3(-hx, 0f, hz), new Vector3(hx, 0f, hz), new Vector3(hx, 0f, -hz)]);
        mesh.SetNormals([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
        mesh.SetColors([colour, colour, colour, colour]);
        // Both triangles share the diagonal from corner 0 to corner 2 and run the same way round,
        // so the whole quad faces one side; reversing one would turn that half over.
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        var go = new GameObject("Ground", null, world);
        go.Transform.Position = centre;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
