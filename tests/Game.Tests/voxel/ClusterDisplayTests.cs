/*
 * Renders a voxel cluster on a real display and judges the picture before and after a spherical
 * hit. The work on the world runs inside the fixture's callback, which returns two captured frames
 * and two pixel positions. The colour checks follow once the world is disposed, after the
 * screenshots are kept, so a failed check still leaves its images.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Jobs;
using Engine.Rendering;
using Engine.Tasks;
using Engine.Tests.Support;
using Game.Tests.Support;
using VoxelEngine;
using static Game.Tests.Voxel.TestBlockScene;

namespace Game.Tests.Voxel;

[Collection(DisplayCollection.Name)]
public sealed class ClusterDisplayTests(DisplayFixture fixture)
{
    [DisplayFact]
    public void A_cluster_is_drawn_lit_in_its_voxel_colours_and_a_hit_opens_a_hole_onto_its_core()
    {
        var (before, after, hole, edge) = fixture.Run(platform =>
        {
            using var world = new World(platform);
            EngineSetup.InstallModules(world);
            using var context = FrameScheduler.Of(world).EnterContext();
            var camera = Stage(world, cameraX: 2.5f);
            var cluster = Block(world, withBoxes: true);
            var block = cluster.GameObject;
            var container = cluster.VoxelsContainer;
            // At 100 percent the cluster stays standing after a partial hit, so the hole is seen
            // in place.
            cluster.CollapsePercentsThresh = 100f;
            Assert.True(Until(world, () => container.MeshFilter.SharedMesh is not null), "the cluster's mesh never came");
            world.Frames(2);
            var before = platform.CaptureFrame()!;

            // A sphere of radius 9 voxels on the face the camera looks at, centred on cell (24, 38, 0).
            Vector3 point = block.Transform.TransformPoint(new Vector3(23.5f, 37.5f, -0.5f));
            var mesh = container.MeshFilter.SharedMesh!;
            // Read before the damage starts, since the wait below recognises the remesh by a
            // changed version.
            int version = mesh.Version;
            Task<NativeList<VoxelData>> damage = cluster.RunDamageJob(new BaseDamageData(point, 9f * VoxelSize), Allocator.Persistent);
            damage.GetAwaiter().GetResult().Dispose();
            Assert.True(Until(world, () => mesh.Version != version), "the carved cluster was never remeshed");
            world.Frames(2);
            var after = platform.CaptureFrame()!;
            // Both points share the hit's column. The first lies 4.5 voxels behind its centre,
            // within the radius of 9; the second is 15.5 voxels below it on the front face, where
            // the shell must remain.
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

    /// <summary>
    /// Viewport Y grows upwards and image rows grow downwards, hence 1 - Y: (0.25, 0.75) in an 800
    /// by 600 image is pixel (200, 150). The point must be in view, as nothing is clamped.
    /// </summary>
    private static (int X, int Y) Pixel(Camera camera, Vector3 world, ImageRgba image)
    {
        var viewport = camera.WorldToViewportPoint(world);
        return ((int)(viewport.X * image.Width), (int)((1f - viewport.Y) * image.Height));
    }
}
