using System.Numerics;
using Engine.Core;
using Engine.Jobs;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Tests.Support;
using Halvrick.ContentBuilder;
using Halvrick.ContentBuilder.Preview;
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
    public void A_carved_test_block_throws_debris_in_its_colours_that_clears_and_leaves_the_core_showing_through_the_hole()
    {
        var (before, after, settled, hole, pooled) = fixture.Run(platform =>
        {
            using var world = new World(platform);
            var camera = Scene(world);
            using var grid = NativeArray3dSerializer.Deserialize(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content/models/test/block48.bytes")));
            var block = new GameObject("Block");
            block.Transform.LocalScale = new Vector3(VoxelSize);
            block.Transform.Position = new Vector3(-23f * VoxelSize);
            var filter = block.AddComponent<MeshFilter>();
            var renderer = block.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = new Material(Shader.Lit, "Block");
            filter.Mesh = Mesh(grid);
            world.Frames(2);
            var before = platform.CaptureFrame()!;

            // A damage sphere of radius 9 high on the face the camera looks at, so the debris flies up against the sky.
            using var removed = Carve(grid, 24, 38, 0, 9);
            var bottom = camera.WorldToViewportPoint(Vector3.Transform(new Vector3(23.5f, 37.5f, 4f), block.Transform.LocalToWorldMatrix));
            filter.Mesh = Mesh(grid);
            var pool = new PoolingSystem();
            var template = VoxelDebrisTemplate.Create();
            var debris = pool.PlayVoxelDebris(template, removed, renderer.SharedMaterial, block.Transform.LocalToWorldMatrix)!;
            Assert.Equal(Math.Min(removed.Length, VoxelDebrisTemplate.DefaultMaxParticles), debris.ParticleSystem!.ParticleCount);
            world.Frames(20);
            var after = platform.CaptureFrame()!;
            world.Frames(150);
            var settled = platform.CaptureFrame()!;
            return (before, after, settled, ((int)(bottom.X * after.Width), (int)((1f - bottom.Y) * after.Height)), pool.IdleCount(template));
        });
        Screenshots.Keep(before, "debris_before");
        Screenshots.Keep(after, "debris_after");
        Screenshots.Keep(settled, "debris_settled");

        var (hx, hy) = hole;
        Assert.True(IsShell(before[hx, hy]), $"before the hit ({hx}, {hy}) shows {before[hx, hy]}");
        Assert.True(IsCore(settled[hx, hy]), $"through the hole ({hx}, {hy}) shows {settled[hx, hy]}");
        Assert.Equal(1, pooled);

        // Debris: pixels that showed sky before and show voxel colours now.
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

    private static NativeList<VoxelData> Carve(NativeArray3d<int> grid, int cx, int cy, int cz, int r)
    {
        var removed = new NativeList<VoxelData>(Allocator.Persistent);
        for (var x = cx - r; x <= cx + r; x++)
        {
            for (var y = cy - r; y <= cy + r; y++)
            {
                for (var z = cz - r; z <= cz + r; z++)
                {
                    var d = ((x - cx) * (x - cx)) + ((y - cy) * (y - cy)) + ((z - cz) * (z - cz));
                    if (d <= r * r && grid.IsCoordsValid(x, y, z) && grid[x, y, z] != 0)
                    {
                        removed.Add(VoxelData.FromVoxel(x, y, z, grid[x, y, z]));
                        grid[x, y, z] = 0;
                    }
                }
            }
        }

        return removed;
    }

    private static Mesh Mesh(NativeArray3d<int> grid) => PreviewMesh.Build(new BuiltModel("block", grid.SizeX, grid.SizeY, grid.SizeZ, grid.ToArray()));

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
