/*
 * Carves a damage sphere out of a test block in a rendered world, throws the removed voxels as
 * pooled debris and judges the result by pixels. The lambda given to the fixture runs the whole
 * sequence and hands back three frames, the pixel where the hole should show, the removed count
 * and the pool's idle count; the assertions on these follow it. The frames must be taken in order,
 * before the hit, during flight and after the debris is gone, because they are compared pixel by
 * pixel.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Jobs;
using Engine.Rendering;
using Engine.Tasks;
using Engine.Tests.Support;
using Game.Tests.Support;
using Halvrick.Pooling;
using VoxelEngine;
using VoxelEngine.Effects;
using static Game.Tests.Voxel.TestBlockScene;

namespace Game.Tests.Voxel.Effects;

[Collection(DisplayCollection.Name)]
public sealed class DebrisDisplayTests(DisplayFixture fixture)
{
    [DisplayFact]
    public void The_test_block_carved_through_its_cluster_shows_the_hole_and_throws_its_voxels_as_debris_that_clears()
    {
        var (before, after, settled, hole, removedCount, pooled) = fixture.Run(platform =>
        {
            using var world = EngineSetup.CreateWorld(platform);
            using var context = FrameScheduler.Of(world).EnterContext();
            var camera = Stage(world, cameraX: 3.5f);
            var cluster = Block(world);
            var block = cluster.GameObject;
            var container = cluster.VoxelsContainer;
            Assert.True(Until(world, () => container.MeshFilter.SharedMesh is { VertexCount: > 0 }), "the block never got its mesh");
            var before = platform.CaptureFrame()!;
            var voxels = cluster.VoxelsCount;

            // A damage sphere of radius 9 cells on the face the camera looks at, high up so the debris flies against the sky.
            // Cell (x, y, z) spans [x − 1, x] in the container's space: this point lies in cell (24, 38, 0).
            var mesh = container.MeshFilter.SharedMesh!;
            // The wait after the carve accepts either a different mesh object or a new version of
            // this one, so both must be noted before the carve.
            var version = mesh.Version;
            var centre = Vector3.Transform(new Vector3(23.5f, 37.5f, -0.5f), block.Transform.LocalToWorldMatrix);
            var carve = cluster.RunDamageJob(centre, 9f * VoxelSize, Allocator.Persistent);
            Assert.True(carve.IsCompletedSuccessfully, "a carve is finished when it returns");
            using var removed = carve.Result;
            Assert.Equal(voxels - removed.Length, cluster.VoxelsCount);
            // This point lies 4.5 cells deeper than the sphere's centre and within its radius of
            // 9, so the pixel it projects to should look into the hole.
            var bottom = camera.WorldToViewportPoint(Vector3.Transform(new Vector3(23.5f, 37.5f, 4f), block.Transform.LocalToWorldMatrix));

            var pool = new PoolingSystem();
            var template = VoxelDebrisTemplate.Create();
            var debris = pool.PlayVoxelDebris(template, removed, cluster.DebrisMaterial, block.Transform.LocalToWorldMatrix)!;
            // With 1200 to 1800 voxels removed the cap of 2500 does not bite, so one particle per
            // voxel is expected.
            Assert.Equal(Math.Min(removed.Length, 2500), debris.ParticleSystem!.ParticleCount);
            Assert.True(Until(world, () => !ReferenceEquals(container.MeshFilter.SharedMesh, mesh) || mesh.Version != version), "the carved block was never remeshed");
            world.Frames(20);
            var after = platform.CaptureFrame()!;
            world.Frames(150);
            var settled = platform.CaptureFrame()!;
            // Viewport Y grows upwards and pixel rows grow downwards, hence 1 - Y. The idle count
            // is read only now, when the debris has had at least 170 frames to clear.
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
        // Steps of 2 on both axes sample a quarter of the pixels, so 40 hits stand for roughly 160
        // pixels of debris.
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

    private static bool IsSky((byte R, byte G, byte B, byte A) p) =>
        Near(p.R, Sky.ToColor32().R) && Near(p.G, Sky.ToColor32().G) && Near(p.B, Sky.ToColor32().B);

    /// <summary>
    /// Bytes are widened to int before subtracting, so the difference can go negative without
    /// wrapping; 100 and 108 count as near, 100 and 109 do not.
    /// </summary>
    private static bool Near(byte a, byte b) => Math.Abs(a - b) <= 8;
}
