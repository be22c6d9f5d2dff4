/*
 * Renders a factory-built truck on a real display platform and judges from the pixels whether it
 * is visible. The scene uses one flat sky colour and a green floor, so a pixel that matches
 * neither is counted as truck. The test spawns the vehicle, aims a camera at it, waits for the
 * voxel meshes, captures a frame and samples a box around the truck's projected centre. The
 * picture is stored before the assertion, so a failure still leaves it for inspection.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tasks;
using Engine.Tests.Support;
using Game.Tests.Support;
using Halvrick.Vehicles.TestTrack;
using VoxelEngine;

namespace Game.Tests.Vehicles.Templates;

[Collection(DisplayCollection.Name)]
public sealed class VehicleTemplateDisplayTests(DisplayFixture fixture)
{
    private static readonly ColorF Sky = new(0.55f, 0.6f, 0.65f);
    private static readonly Color32 GroundColor = new(60, 110, 60);

    [DisplayFact]
    public void The_first_monster_truck_built_by_the_factory_shows_its_voxel_body_and_wheels_in_the_chase_view()
    {
        var (image, covered) = fixture.Run(platform =>
        {
            using var rig = new TemplatesRig(platform);
            var world = rig.World;
            using var context = FrameScheduler.Of(world).EnterContext();
            var settings = RenderModule.Of(world).Settings;
            // Top and horizon get the same colour and fog is off, because a gradient or haze would
            // move background pixels out of the tolerance and count them as truck.
            settings.SkyTopColor = Sky;
            settings.SkyHorizonColor = Sky;
            settings.Fog = false;
            settings.AmbientMode = AmbientMode.Flat;
            settings.AmbientSkyColor = new ColorF(0.5f, 0.5f, 0.5f);
            var sun = new GameObject("Sun", world: world);
            sun.Transform.EulerAngles = new Vector3(40f, 30f, 0f);
            sun.AddComponent<Light>().Intensity = 0.8f;
            // The ground of the rig is only a collider; this child gives it a visible box of the
            // same size.
            var floor = new GameObject("Floor", rig.Ground.Transform, world);
            floor.AddComponent<MeshFilter>().Mesh = ColoredBox.Create(new Vector3(400f, 1f, 400f), GroundColor, "Ground");
            floor.AddComponent<MeshRenderer>().Material = new Material(Shader.Lit, "Ground");

            var vehicle = rig.Spawn("BigFoot", 0);
            var camera = new GameObject("Camera", world: world).AddComponent<Camera>();
            camera.FieldOfView = 55f;
            // The truck faces +Z, so the camera stands 7 behind it, a little to the right and
            // above.
            camera.Transform.Position = vehicle.Position + new Vector3(2.5f, 3.2f, -7f);
            camera.Transform.LookAt(vehicle.Position + new Vector3(0f, 1f, 0f));

            var parts = vehicle.VehicleController.Transform.GameObject.GetComponentsInChildren<VoxelsContainer>();
            // Meshes may need several frames, so frames run until each part has vertices. The
            // limit is real time, not simulated time; when it passes, the capture goes ahead and
            // the pixel count decides.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (parts.Any(p => p.MeshFilter.SharedMesh is not { VertexCount: > 0 }) && DateTime.UtcNow < deadline)
            {
                world.Frames(1);
                Thread.Sleep(1);
            }

            world.Frames(5);
            var frame = platform.CaptureFrame()!;
            var centre = camera.WorldToViewportPoint(vehicle.Position + new Vector3(0f, 1f, 0f));
            var cx = (int)(centre.X * frame.Width);
            // Viewport height grows upwards while image rows grow downwards, hence the flip.
            var cy = (int)((1f - centre.Y) * frame.Height);
            var covered = 0;
            // Rows span 120 and columns 160 pixels, each in steps of 2, which gives 60 times 80,
            // or 4800 samples.
            for (var y = cy - 60; y < cy + 60; y += 2)
            {
                for (var x = cx - 80; x < cx + 80; x += 2)
                {
                    var p = frame[x, y];
                    // Sky is matched within 10 per channel. Grass is matched by green leading red
                    // and blue by more than 25, which still holds when lighting changes the
                    // brightness of the floor colour, whose lead is 50.
                    if (!(Near(p.R, Sky.ToColor32().R) && Near(p.G, Sky.ToColor32().G) && Near(p.B, Sky.ToColor32().B)) && !(p.G > p.R + 25 && p.G > p.B + 25))
                    {
                        covered++;
                    }
                }
            }

            return (frame, covered);
        });
        Screenshots.Keep(image, "vehicle_bigfoot_tier0_chase");

        // The truck's paint and tyres fill most of the box around its centre: neither sky nor grass.
        Assert.True(covered > 1500, $"only {covered} of 4800 sampled pixels show the truck");
    }

    private static bool Near(byte a, byte b) => Math.Abs(a - b) <= 10;
}
