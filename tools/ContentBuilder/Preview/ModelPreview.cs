using System.Diagnostics;
using System.Numerics;
using Engine.Backend.Raylib;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Halvrick.ContentBuilder.Preview;

/// <summary>
/// Draws every generated model with the engine in a window and saves screenshots, front three-quarter
/// and back three-quarter, so a designer can look at what the seeds made.
/// </summary>
public static class ModelPreview
{
    public static int Run(string folder)
    {
        if (!RaylibPlatform.DisplayAvailable)
        {
            Console.Error.WriteLine("The preview needs a display; run it under xvfb-run.");
            return 2;
        }

        Directory.CreateDirectory(folder);
        using var platform = new RaylibPlatform(960, 720, "Content preview", resizable: false);
        var scenes = ContentGenerator.BuildModels(ContentCatalog.Models)
            .Select(m => (Name: m.Path.Replace('/', '_'), Parts: new[] { (Model: m, Offset: Vector3.Zero) }))
            .Concat(ContentGenerator.BuildMonsters(ContentCatalog.Monsters).Select(m => (
                Name: $"monster_{m.File.Name}",
                Parts: m.Parts.Select((p, i) => (Model: p, Offset: new Vector3(m.File.Parts[i].Offset[0], m.File.Parts[i].Offset[1], m.File.Parts[i].Offset[2]))).ToArray())));

        foreach (var (name, parts) in scenes)
        {
            foreach (var (view, direction) in new[] { ("front", new Vector3(-0.55f, 0.4f, -1f)), ("back", new Vector3(0.7f, 0.5f, 1f)) })
            {
                var path = Path.Combine(folder, $"{name}_{view}");
                Shoot(platform, parts, direction, path);
                Console.WriteLine($"saved {path}");
            }
        }

        return 0;
    }

    private static void Shoot(RaylibPlatform platform, (BuiltModel Model, Vector3 Offset)[] parts, Vector3 direction, string path)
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
        foreach (var (model, offset) in parts)
        {
            var go = new GameObject(model.Path);
            go.Transform.Position = offset;
            go.AddComponent<MeshFilter>().Mesh = PreviewMesh.Build(model);
            go.AddComponent<MeshRenderer>().Material = new Material(Shader.Lit, "Voxels");
            min = Vector3.Min(min, offset - Vector3.One);
            max = Vector3.Max(max, offset + new Vector3(model.SizeX, model.SizeY, model.SizeZ) - Vector3.One);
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
}
