using Engine.Tests.Support;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Core;
using Engine.Jobs;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tasks;
using Game.Tests.Support;
using Halvrick.Pooling;
using VoxelEngine;
using VoxelEngine.Effects;

namespace Game.Tests.Voxel.Effects;

[Collection(DisplayCollection.Name)]
public sealed class DebrisDisplayTests(DisplayFixture fixture)
{
    private const float VoxelSize = 0.1f;
    private static readonly ColorF Sky = new(0.55f, 0.6f, 0.65f);

    [DisplayFact]
    public void The_test_block_carved_through_its_cluster_shows_the_hole_and_throws_its_voxels_as_debris_that_clears()
    {
        var (before, after, settled, hole, removedCount, pooled) = fixture.Run(platform =>
        {
            using var world = EngineSetup.CreateWorld(platform);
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
            var cluster = block.AddComponent<DestructableVoxels>();
            Assert.True(Frames(world, () => container.MeshFilter.SharedMesh is { VertexCount: > 0 }), "the block never got its mesh");
            var before = platform.CaptureFrame()!;
            var voxels = cluster.VoxelsCount;

            // A damage sphere of radius 9 cells on the face the camera looks at, high up so the debris flies against the sky.
            // Cell (x, y, z) spans [x − 1, x] in the container's space: this point lies in cell (24, 38, 0).
            var mesh = container.MeshFilter.SharedMesh!;
            var version = mesh.Version;
            var centre = Vector3.Transform(new Vector3(23.5f, 37.5f, -0.5f), block.Transform.LocalToWorldMatrix);
            var carve = cluster.RunDamageJob(centre, 9f * VoxelSize, Allocator.Persistent);
            Assert.True(carve.IsCompletedSuccessfully, "a carve is finished when it returns");
            using var removed = carve.Result;
            Assert.Equal(voxels - removed.Length, cluster.VoxelsCount);
            var bottom = camera.WorldToViewportPoint(Vector3.Transform(new Vector3(23.5f, 37.5f, 4f), block.Transform.LocalToWorldMatrix));

            var pool = new PoolingSystem();
            var template = VoxelDebrisTemplate.Create();
            var debris = pool.PlayVoxelDebris(template, removed, cluster.DebrisMaterial, block.Transform.LocalToWorldMatrix)!;
            Assert.Equal(Math.Min(removed.Length, VoxelDebrisTemplate.DefaultMaxParticles), debris.ParticleSystem!.ParticleCount);
            Assert.True(Frames(world, () => !ReferenceEquals(container.MeshFilter.SharedMesh, mesh) || mesh.Version != version), "the carved block was never remeshed");
            world.Frames(20);
            var after = platform.CaptureFrame()!;
            world.Frames(150);
            var settled = platform.CaptureFrame()!;
            return (before, after, settled, ((int)(bottom.X * after.Width), (int)((1f - bottom.Y) * after.Height)), removed.Length, pool.IdleCount(template));
        });
        Screenshots.Keep(before, "debris_before");
        Screenshots.Keep(after, "debris_after");
        Screenshots.Keep(settled, "debris_settled");

        // A radius-9 sphere on the face holds about half of a ball of 3 000 cells.
        Assert.InRange(removedCount, 1200, 1800);
        var (hx, hy) = hole;
        Assert.True(IsShell(before[hx, hy]), $"before the hit ({hx}, {hy}) shows {before[hx, hy]}");
        Assert.True(IsCore(settled[hx, hy]), $"through the hole ({hx}, {hy}) shows {settled[hx, hy]}");
        Assert.Equal(1, pooled);

        // Debris: pixels that showed sky before and after, and voxel colours while it flew.
        var flying = 0;
        for (var y = 0; y < after.Height; y += 2)
        {
            for (var x = 0; x < after.Width; x += 2)
            {
                if (IsSky(before[x, y]) && IsSky(settled[x, y]) && (IsShell(after[x, y]) || IsCore(after[x, y])))
                {
                    flying++;
                }
            }
        }

        Assert.True(flying > 40, $"only {flying} sampled pixels of debris outside the block");
    }

    /// <summary>Draws frames until the condition holds, for at most ten seconds: the meshes are built on workers in real time.</summary>
    private static bool Frames(World world, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            world.Frames(1);
            Thread.Sleep(1);
        }

        return true;
    }

    private static Camera Scene(World world)
    {
        var settings = RenderModule.Of(world).Settings;
        settings.SkyTopColor = Sky;
        settings.SkyHorizonColor = Sky;
        settings.Fog = false;
        settings.AmbientMode = AmbientMode.Flat;
        settings.AmbientSkyColor = new ColorF(0.45f, 0.45f, 0.45f);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Transform.Position = new Vector3(3.5f, 2.5f, -9f);
        camera.Transform.LookAt(new Vector3(0f, 0.6f, -1f));
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(35f, 25f, 0f);
        sun.AddComponent<Light>().Intensity = 0.8f;
        return camera;
    }

    private static bool IsSky((byte R, byte G, byte B, byte A) p) =>
        Near(p.R, Sky.ToColor32().R) && Near(p.G, Sky.ToColor32().G) && Near(p.B, Sky.ToColor32().B);

    // The shell is a blue and teal checker; the core runs from yellow to orange.
    private static bool IsShell((byte R, byte G, byte B, byte A) p) => p.B > 90 && p.B > p.R + 40;

    private static bool IsCore((byte R, byte G, byte B, byte A) p) => p.R > 110 && p.R > p.B + 60 && p.G > p.B;

    private static bool Near(byte a, byte b) => Math.Abs(a - b) <= 8;
}
