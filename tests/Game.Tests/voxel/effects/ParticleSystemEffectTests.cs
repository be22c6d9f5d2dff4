/*
 * Checks that a particle burst taken from a pool returns to it by itself when its particle system
 * stops, and that the same instance can be taken and returned a second time.
 */
using Engine.Core;
using Engine.Rendering;
using Halvrick.Pooling;
using VoxelEngine.Effects;

namespace Game.Tests.Voxel.Effects;

public sealed class ParticleSystemEffectTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_pooled_burst_on_the_engines_particle_system_goes_back_when_the_system_stops()
    {
        var pool = new PoolingSystem();
        var template = new CodeTemplate("Burst", root =>
        {
            var system = root.AddComponent<ParticleSystem>();
            system.Main.Loop = false;
            system.Main.Duration = 0.2f;
            system.Main.StartLifetime = 0.3f;
            system.Emission.SetBursts(new ParticleBurst(0f, 5f));
            root.AddComponent<ParticleSystemEffect>();
            var particles = root.AddComponent<PoolableParticles>();
            // With this component's own push turned off, the return has to come from the effect
            // component reacting to the stop.
            particles.AutoPushToPool = false;
        });

        var fx = pool.Pool<PoolableParticles>(template)!;
        _world.Frames(2);
        Assert.True(fx.ParticleSystem!.IsAlive(withChildren: true));
        Assert.True(fx.GameObject.ActiveSelf);

        // Particles born at 0 s live 0.3 s and the system runs for 0.2 s, so 2 s leaves ample
        // room.
        Assert.True(_world.StepUntil(() => !fx.GameObject.ActiveSelf, timeoutSeconds: 2f));
        Assert.False(fx.ParticleSystem.IsAlive(withChildren: true));
        Assert.Equal(1, pool.IdleCount(template));

        Assert.Same(fx, pool.Pool<PoolableParticles>(template));
        Assert.True(_world.StepUntil(() => !fx.GameObject.ActiveSelf, timeoutSeconds: 2f));
    }
}
