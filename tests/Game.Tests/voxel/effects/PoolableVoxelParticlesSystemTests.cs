/*
 * Tests how voxel debris finds its way back to its pool. A take arms a periodic alive check unless
 * auto push is off; playing fills the particle system, and the effect goes idle once no particles
 * are left. Frames are stepped by hand with a fixed length, so the tests can say on which frame
 * the check fires. xUnit builds a new instance of the class for each test, so the pool's idle
 * counts start at zero.
 */
using System.Numerics;
using Engine.Core;
using Engine.Jobs;
using Engine.Mathematics;
using Engine.Rendering;
using Halvrick.Pooling;
using VoxelEngine;
using VoxelEngine.Effects;

namespace Game.Tests.Voxel.Effects;

public sealed class PoolableVoxelParticlesSystemTests : IDisposable
{
    // Binary-exact frames: four of them are one alive-check interval.
    private const float Frame = 0.125f;

    private readonly World _world = new();
    private readonly PoolingSystem _pool = new();
    private readonly CodeTemplate _template = VoxelDebrisTemplate.Create(maxParticles: 50);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Played_debris_goes_back_to_the_pool_once_its_particles_are_gone_with_its_own_material_again()
    {
        var fx = Take();
        var own = fx.ParticleSystem!.Renderer.SharedMaterial;
        var cluster = new Material(Shader.Lit, "Cluster");
        var other = new Material(Shader.Lit, "Other cluster");

        // Two overrides in a row: the material restored at the end must be the original one, not
        // the first override.
        fx.OverrideMaterial(cluster);
        fx.OverrideMaterial(other);
        using var voxels = Removed(12);
        fx.Play(voxels, Matrix4x4.Identity);
        Assert.Same(other, fx.ParticleSystem.Renderer.SharedMaterial);

        // Eight frames of 0.125 s make one second, so two check intervals have passed and the
        // effect must still be out while its particles live.
        _world.Frames(8, Frame);
        Assert.True(fx.GameObject.ActiveSelf, "debris still flying");
        Assert.Equal(12, fx.ParticleSystem.ParticleCount);

        Assert.True(_world.StepUntil(() => !fx.GameObject.ActiveSelf, timeoutSeconds: 5f, deltaSeconds: Frame));
        Assert.Equal(1, _pool.IdleCount(_template));
        Assert.Same(own, fx.ParticleSystem.Renderer.SharedMaterial);
    }

    [Fact]
    public void Every_take_rearms_the_alive_check_so_an_effect_that_is_never_played_still_comes_back()
    {
        var fx = Take();
        using var voxels = Removed(3);
        fx.Play(voxels, Matrix4x4.Identity);
        Assert.True(_world.StepUntil(() => !fx.GameObject.ActiveSelf, timeoutSeconds: 5f, deltaSeconds: Frame));

        // Taken again but left unplayed, its system never reports a stop: only the check brings it home.
        Assert.Same(fx, Take());
        Assert.True(fx.IsChecking);
        // Scaled time stands still from here, yet the effect must return on the fourth frame: 3 x
        // 0.125 s = 0.375 s is short of the 0.5 s interval, 4 x 0.125 s reaches it.
        _world.Time.TimeScale = 0f;
        _world.Frames(3, Frame);
        Assert.True(fx.GameObject.ActiveSelf);
        _world.Frames(1, Frame);
        Assert.False(fx.GameObject.ActiveSelf);

        Assert.Same(fx, Take());
        _world.Frames(4, Frame);
        Assert.False(fx.GameObject.ActiveSelf);
        Assert.Equal(1, _pool.IdleCount(_template));
    }

    [Fact]
    public void Without_auto_push_the_check_starts_only_on_demand_and_only_once_at_a_time()
    {
        var fx = Take();
        fx.AutoPushToPool = false;
        // The first take armed the check while auto push was still on, so the effect goes through
        // the pool once more to come out unarmed.
        _pool.Push(fx);
        Assert.Same(fx, Take());
        Assert.False(fx.IsChecking);

        _world.Frames(8, Frame);
        Assert.True(fx.GameObject.ActiveSelf);

        fx.PushToPoolWhenNoParticlesAlive();
        _world.Frames(2, Frame);
        // A second request halfway must not restart the interval: 2 + 2 frames complete the first
        // one, whereas a restart would need two more.
        fx.PushToPoolWhenNoParticlesAlive();
        _world.Frames(2, Frame);
        Assert.False(fx.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_pooled_play_takes_a_fresh_effect_per_damage_in_the_clusters_material_and_colours()
    {
        var cluster = new Material(Shader.Lit, "Cluster");
        using var voxels = Removed(5);

        var first = _pool.PlayVoxelDebris(_template, voxels, cluster, Matrix4x4.CreateScale(0.25f))!;
        var second = _pool.PlayVoxelDebris(_template, voxels, cluster, Matrix4x4.CreateScale(0.25f))!;

        Assert.NotSame(first, second);
        Assert.Same(cluster, second.ParticleSystem!.Renderer.SharedMaterial);
        var particles = new Particle[5];
        Assert.Equal(5, second.ParticleSystem.GetParticles(particles));
        Assert.Equal(voxels.AsSpan().ToArray().Select(v => v.Color), particles.Select(p => p.StartColor));
        Assert.All(particles, p => Assert.Equal(0.25f, p.StartSize3D.Y, 5));
        Assert.True(_world.StepUntil(() => _pool.IdleCount(_template) == 2, timeoutSeconds: 5f, deltaSeconds: Frame));
    }

    private PoolableVoxelParticlesSystem Take() => _pool.TakeVoxelDebris(_template)!;

    private static NativeList<VoxelData> Removed(int count)
    {
        var list = new NativeList<VoxelData>(Allocator.Persistent);
        for (var i = 0; i < count; i++)
        {
            // Red rises by 20 per voxel, which makes the colours distinct and their order
            // checkable. The byte cast would wrap from index 13 on (260), above the counts used
            // here.
            list.Add(new VoxelData(new Vector3(i, 2f, 3f), new Color32((byte)(20 * i), 100, 200)));
        }

        return list;
    }
}
