using System.Diagnostics;
using System.Numerics;
using Engine.Backend.Raylib;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Halvrick.ContentBuilder.Preview;

/// <summary>
/// Draws every generated model with the engine in a window and saves screenshots so a designer can look
/// at what the seeds made: props and monsters from the front and the back three-quarter, vehicles on a
/// ground plate from the chase camera's place behind and above, from the side and from the front.
/// </summary>
public static class ModelPreview
{
    private static readonly (string View, Vector3 Direction)[] ModelViews = [("front", new Vector3(-0.55f, 0.4f, -1f)), ("back", new Vector3(0.7f, 0.5f, 1f))];

    private static readonly (string View, Vector3 Direction)[] VehicleViews =
        [("chase", new Vector3(0f, 0.42f, -1f)), ("side", new Vector3(-1f, 0.12f, 0.04f)), ("front", new Vector3(-0.75f, 0.45f, 1f))];

    /// <summary>Saves the pictures of every scene whose name starts with <paramref name="only"/> (all when null).</summary>
    public static int Run(string folder, string? only = null)
    {
        if (!RaylibPlatform.DisplayAvailable)
        {
            Console.Error.WriteLine("The preview needs a display; run it under xvfb-run.");
            return 2;
        }

        Directory.CreateDirectory(folder);
        using var platform = new RaylibPlatform(960, 720, "Content preview", resizable: false);
        var vehicles = ContentGenerator.BuildVehicles(ContentCatalog.Vehicles);
        var scenes = ContentGenerator.BuildModels(ContentCatalog.Models)
            .Select(m => new PreviewScene(m.Path.Replace('/', '_'), [(m, Vector3.Zero)], ModelViews, Ground: false))
            .Concat(ContentGenerator.BuildMonsters(ContentCatalog.Monsters).Select(m => new PreviewScene(
                $"monster_{m.File.Name}",
                [.. m.Parts.Select((p, i) => (p, Cell(m.File.Parts[i].Offset)))],
                ModelViews,
                Ground: false)))
            .Concat(vehicles.Select(v => new PreviewScene($"vehicle_{v.File.Id}_tier{v.File.Tier}", [.. Placed(v)], VehicleViews, Ground: true)))
            .Concat(vehicles.GroupBy(v => v.File.Id).Select(g => new PreviewScene($"vehicle_{g.Key}_lineup", [.. Lineup(g)], LineupViews, Ground: true)));

        foreach (var scene in scenes.Where(s => only is null || s.Name.StartsWith(only, StringComparison.Ordinal)))
        {
            foreach (var (view, direction) in scene.Views)
            {
                var path = Path.Combine(folder, $"{scene.Name}_{view}");
                Shoot(platform, scene, direction, path);
                Console.WriteLine($"saved {path}");
            }
        }

        return 0;
    }

    private static readonly (string View, Vector3 Direction)[] LineupViews = [("chase", new Vector3(0f, 0.42f, -1f)), ("front", new Vector3(-0.3f, 0.35f, 1f))];

    private static Vector3 Cell(int[] offset) => new(offset[0], offset[1], offset[2]);

    private static IEnumerable<(BuiltModel, Vector3)> Placed(Vehicles.BuiltVehicle vehicle) =>
        vehicle.File.Parts.Select(p => (vehicle.Records.Single(r => r.Path == p.Model), Cell(p.Offset))).Concat(Wheels(vehicle));

    /// <summary>Every tier of one vehicle side by side, lowest on the left, at one scale: the growth from tier to tier at a glance.</summary>
    private static IEnumerable<(BuiltModel, Vector3)> Lineup(IEnumerable<Vehicles.BuiltVehicle> tiers)
    {
        var x = 0f;
        foreach (var tier in tiers.OrderBy(t => t.File.Tier))
        {
            foreach (var (model, offset) in Placed(tier))
            {
                yield return (model, offset + new Vector3(x, 0f, -tier.File.Size[2] / 2f));
            }

            x += tier.File.Size[0] + 6f;
        }
    }

    /// <summary>Each wheel model at its corner in the vehicle's grid, worked back from its centre in local units.</summary>
    private static IEnumerable<(BuiltModel, Vector3)> Wheels(Vehicles.BuiltVehicle vehicle)
    {
        var f = vehicle.File;
        foreach (var wheel in f.Wheels)
        {
            var entry = f.WheelModels.Single(m => m.Name == wheel.Model);
            var model = vehicle.Records.Single(r => r.Path == entry.Model);
            var centre = new Vector3(
                (float)((wheel.Centre[0] / f.VoxelSize) + f.Origin[0]),
                (float)((wheel.Centre[1] / f.VoxelSize) + f.Origin[1]),
                (float)((wheel.Centre[2] / f.VoxelSize) + f.Origin[2]));
            yield return (model, centre - (new Vector3(model.SizeX, model.SizeY, model.SizeZ) / 2f));
        }
    }

    private static void Shoot(RaylibPlatform platform, PreviewScene scene, Vector3 direction, string path)
    {
        using var world = new World(platform);
        var settings = RenderModule.Of(world).Settings;
        settings.SkyTopColor = new ColorF(0.3f, 0.52f, 0.86f);
        settings.SkyHorizonColor = new ColorF(0.8f, 0.88f, 0.96f);
        settings.AmbientMode = AmbientMode.Trilight;
        settings.AmbientSkyColor = new ColorF(0.55f, 0.58f, 0.66f);
        settings.AmbientEquatorColor = new ColorF(0.42f, 0.43f, 0.46f);
        settings.AmbientGroundColor = new ColorF(0.26f, 0.24f, 0.22f);
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(48f, 35f, 0f);
        sun.AddComponent<Light>().Intensity = 0.85f;

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (model, offset) in scene.Parts)
        {
            Place(model, offset);
            min = Vector3.Min(min, offset - Vector3.One);
            max = Vector3.Max(max, offset + new Vector3(model.SizeX, model.SizeY, model.SizeZ) - Vector3.One);
        }

        if (scene.Ground)
        {
            // Everything sits one cell low in mesh space (cell x spans [x − 1, x]), so the ground's top is at −1.
            var size = (int)MathF.Ceiling(MathF.Max(max.X - min.X, max.Z - min.Z) * 3f);
            var ground = new BuiltModel("ground", size, 1, size, GroundCells(size));
            Place(ground, new Vector3(((min.X + max.X) / 2f) - (size / 2f), -1f, ((min.Z + max.Z) / 2f) - (size / 2f)));
        }

        var centre = (min + max) / 2f;
        var radius = (max - min).Length() / 2f;
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.FarClipPlane = radius * 10f;
        camera.Transform.Position = centre + (Vector3.Normalize(direction) * (radius / MathF.Sin(20f * MathX.Deg2Rad) * 0.9f));
        camera.Transform.LookAt(centre);

        world.Frames(2);
        var image = platform.CaptureFrame() ?? throw new InvalidOperationException("The window gave no picture.");
        image.SavePpm(path + ".ppm");
        try
        {
            using var convert = Process.Start(new ProcessStartInfo("convert", [path + ".ppm", path + ".png"]) { UseShellExecute = false });
            convert?.WaitForExit();
            if (convert?.ExitCode == 0)
            {
                File.Delete(path + ".ppm");
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No converter installed: the picture stays a PPM.
        }
    }

    private static void Place(BuiltModel model, Vector3 offset)
    {
        var go = new GameObject(model.Path);
        go.Transform.Position = offset;
        go.AddComponent<MeshFilter>().Mesh = PreviewMesh.Build(model);
        go.AddComponent<MeshRenderer>().Material = new Material(Shader.Lit, "Voxels");
    }

    /// <summary>A grey plate of large tiles, so the distance and the wheels' contact read at a glance.</summary>
    private static int[] GroundCells(int size)
    {
        var cells = new int[size * size];
        for (var z = 0; z < size; z++)
        {
            for (var x = 0; x < size; x++)
            {
                cells[x + (z * size)] = Voxels.Palette.Hex(((x / 8) + (z / 8)) % 2 == 0 ? 0x8A9484 : 0x7C8676);
            }
        }

        return cells;
    }

    private sealed record PreviewScene(string Name, (BuiltModel Model, Vector3 Offset)[] Parts, (string View, Vector3 Direction)[] Views, bool Ground);
}
