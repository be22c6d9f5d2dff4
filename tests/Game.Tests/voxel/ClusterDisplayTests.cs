using Engine.Tests.Support;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Core;
using Engine.Jobs;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tasks;
using Game.Tests.Support;
using VoxelEngine;

namespace Game.Tests.Voxel;

[Collection(DisplayCollection.Name)]
public sealed class ClusterDisplayTests(DisplayFixture fixture)
{
    private const float VoxelSize = 0.1f;
    private static readonly ColorF Sky = new(0.55f, 0.6f, 0.65f);

    [DisplayFact]
    public void A_cluster_is_drawn_lit_in_its_voxel_colours_and_a_hit_opens_a_hole_onto_its_core()
    {
        var (before, after, hole, edge) = fixture.Run(platform =>
        {
            using var world = new World(platform);
            EngineSetup.InstallModules(world);
            using var context = FrameScheduler.Of(world).EnterContext();
            var camera = Scene(world);
            var block = new GameObject("Block", world: world);
            block.Transform.LocalScale = new Vector3(VoxelSize);
            block.Transform.Position = new Vector3(-23f * VoxelSize);
            var container = block.AddComponent<VoxelsContainer>();
            container.Asset = new TextAsset("block48", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content/models/test/block48.bytes")));
            container.LoadOnStart = true;
            container.UpdateMeshFilterOnStart = true;
            container.MeshRenderer.SharedMaterial = new Material(Shader.Lit, "Block");
            block.AddComponent<CompoundBoxCollider>();
            var cluster = block.AddComponent<DestructableVoxels>();
            cluster.CollapsePercentsThresh = 100f;
            Until(world, () => container.MeshFilter.SharedMesh is not null);
            world.Frames(2);
            var before = platform.CaptureFrame()!;

            // A sphere of radius 9 voxels on the face the camera looks at, centred on cell (24, 38, 0).
            Vector3 point = block.Transform.TransformPoint(new Vector3(23.5f, 37.5f, -0.5f));
            var mesh = container.MeshFilter.SharedMesh!;
            int version = mesh.Version;
            Task<NativeList<VoxelData>> damage = cluster.RunDamageJob(new BaseDamageData(point, 9f * VoxelSize), Allocator.Persistent);
            damage.GetAwaiter().GetResult().Dispose();
            Until(world, () => mesh.Version != version);
            world.Frames(2);
            var after = platform.CaptureFrame()!;
            Vector3 inside = Vector3.Transform(new Vector3(23.5f, 37.5f, 4f), block.Transform.LocalToWorldMatrix);
            Vector3 rim = Vector3.Transform(new Vector3(23.5f, 22f, -1f), block.Transform.LocalToWorldMatrix);
            return (before, after, Pixel(camera, inside, after), Pixel(camera, rim, after));
        });
        Screenshots.Keep(before, "cluster_before");
        Screenshots.Keep(after, "cluster_after");

        var (hx, hy) = hole;
        Assert.True(IsShell(before[hx, hy]), $"before the hit ({hx}, {hy}) shows {before[hx, hy]}");
        Assert.True(IsCore(after[hx, hy]), $"through the hole ({hx}, {hy}) shows {after[hx, hy]}");
        var (ex, ey) = edge;
        Assert.True(IsShell(after[ex, ey]), $"beside the hole ({ex}, {ey}) the shell stands: {after[ex, ey]}");
    }

    private static void Until(World world, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the cluster's mesh never came");
            world.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    private static (int X, int Y) Pixel(Camera camera, Vector3 world, ImageRgba image)
    {
        var viewport = camera.WorldToViewportPoint(world);
        return ((int)(viewport.X * image.Width), (int)((1f - viewport.Y) * image.Height));
    }

    private static Camera Scene(World world)
    {
        var settings = RenderModule.Of(world).Settings;
        settings.SkyTopColor = Sky;
        settings.SkyHorizonColor = Sky;
        settings.Fog = false;
        settings.AmbientMode = AmbientMode.Flat;
        settings.AmbientSkyColor = new ColorF(0.45f, 0.45f, 0.45f);
        var camera = new GameObject("Camera", world: world).AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Transform.Position = new Vector3(2.5f, 2.5f, -9f);
        camera.Transform.LookAt(new Vector3(0f, 0.6f, -1f));
        var sun = new GameObject("Sun", world: world);
        sun.Transform.EulerAngles = new Vector3(35f, 25f, 0f);
        sun.AddComponent<Light>().Intensity = 0.8f;
        return camera;
    }

    // The test block's shell is a blue and teal checker; its core runs from yellow to orange.
    private static bool IsShell((byte R, byte G, byte B, byte A) p) => p.B > 90 && p.B > p.R + 40;

    private static bool IsCore((byte R, byte G, byte B, byte A) p) => p.R > 110 && p.R > p.B + 60 && p.G > p.B;
}
