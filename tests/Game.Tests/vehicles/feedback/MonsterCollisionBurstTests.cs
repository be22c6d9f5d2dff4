/*
 * Plays the collision burst from a pool in a headless engine world and checks that it returns
 * there by itself. VehiclesInstaller.FromContent makes the burst template available under its
 * default path, from where Resources hands it to the pool. An entry registered at that path
 * beforehand wins, so the installer has to run after it.
 */
using System.Numerics;
using Engine;
using Engine.Backend.Headless;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Halvrick.Installers;
using Halvrick.Pooling;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Feedback;

public sealed class MonsterCollisionBurstTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World _world = EngineSetup.CreateWorld(new HeadlessPlatform());

    /// <summary>
    /// The pool is given no world, so the one stepped here has to be the current one.
    /// </summary>
    public MonsterCollisionBurstTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_authored_burst_plays_at_every_take_where_it_is_put_and_goes_back_to_the_pool_once_its_chips_have_fallen()
    {
        var resources = new Resources();
        VehiclesInstaller.FromContent(resources);
        var template = resources.Load<Template>(MonsterCollisionBurstTemplate.DefaultPath);
        Assert.NotNull(template);
        var pool = new PoolingSystem();

        // The second take shows that a used burst starts again at a new point.
        for (var take = 0; take < 2; take++)
        {
            var point = new Vector3(take, 2f, 5f);
            var burst = pool.Pool<PoolableBehaviour>(template, point, Quaternion.Identity)!;
            _world.Step(Frame);
            var chips = burst.GetComponent<ParticleSystem>()!;
            Assert.True(chips.ParticleCount > 0, $"take {take} threw no chips");
            Assert.Equal(point, burst.Transform.Position);

            // About two seconds, enough for the chips to end and the burst to switch itself off.
            _world.Frames((int)(2f / Frame), Frame);
            Assert.False(burst.GameObject.ActiveSelf, $"take {take} stays out");
            // Still one after the second take, so the pool reused the instance instead of adding
            // another.
            Assert.Equal(1, pool.IdleCount(template));
        }
    }

    [Fact]
    public void Content_already_at_the_burst_path_is_kept()
    {
        var resources = new Resources();
        var authored = new CodeTemplate("Authored burst", root => root.AddComponent<PoolableBehaviour>());
        resources.Register(MonsterCollisionBurstTemplate.DefaultPath, authored);

        VehiclesInstaller.FromContent(resources);

        Assert.Same(authored, resources.Load<Template>(MonsterCollisionBurstTemplate.DefaultPath));
    }
}
