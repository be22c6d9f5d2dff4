/*
 * Checks how collisions turn into carved voxels. A VoxelsCollisionDestructions on a structure's
 * root gives the clusters below it a VoxelsCollisionProcessor, which turns an accepted hit into a
 * damage that the TestCluster lists in Damages. Most tests step the world past the cooldown that
 * runs from the start, then call Hit, which feeds the processor directly; one test throws a real
 * body instead. The cooldown is shared by the processors, so frames must be stepped between hits
 * that should both carve.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tasks;
using Halvrick.Kestrun;
using Halvrick.Pooling;
using VoxelEngine;
using VoxelEngine.Effects;

namespace Game.Tests.Voxel.Destructions;

public sealed class CollisionDestructionTests : IDisposable
{
    private const float Frame = TestStructure.Frame;
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's world,
    /// pool or elapsed cooldown.
    /// </summary>
    private readonly World _world = new();
    private readonly PoolingSystem _pool = new();
    private readonly CodeTemplate _debris = VoxelDebrisTemplate.Create(maxParticles: 50);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Every_cluster_below_the_root_gets_a_processor_and_a_nested_structure_keeps_its_own_settings()
    {
        var root = new GameObject("Structure");
        // The root stays inactive while it is built, so the components wake with the whole
        // hierarchy and their settings in place.
        root.SetActive(false);
        // The root carries a cluster of its own to show that only clusters below it get a
        // processor.
        root.AddComponent<TestCluster>();
        var a = Cluster("A", root.Transform);
        var holder = new GameObject("Holder", root.Transform);
        var b = Cluster("B", holder.Transform);
        var nested = new GameObject("Nested", root.Transform);
        var c = Cluster("C", nested.Transform);
        var inner = nested.AddComponent<VoxelsCollisionDestructions>();
        inner.DamageRadius = 3f;
        var outer = root.AddComponent<VoxelsCollisionDestructions>();
        var material = new VoxelsDestructionMaterial { PenetrationEnergyLoss = 0.5f };
        outer.VoxelsMaterial = material;
        outer.Pool = _pool;
        root.SetActive(true);

        // B sits under a plain holder, so the search goes deeper than direct children, but it
        // stops at a nested structure and leaves C out.
        Assert.Equal([a, b], outer.Processors.Select(p => p.GetComponent<TestCluster>()));
        Assert.Equal([c], inner.Processors.Select(p => p.GetComponent<TestCluster>()));
        Assert.Null(root.GetComponent<VoxelsCollisionProcessor>());
        Assert.Same(material, a.GetComponent<VoxelsCollisionProcessor>()!.VoxelsMaterial);
        // The nested structure set no material, and it does not inherit the outer one.
        Assert.Null(c.GetComponent<VoxelsCollisionProcessor>()!.VoxelsMaterial);
        Assert.Same(_pool, b.GetComponent<VoxelsCollisionProcessor>()!.Pool);

        // The nested one carves with its own radius.
        _world.Frames(30, Frame);
        Hit(c, new Vector3(20, 0, 0), Vector3.Zero);
        Assert.Equal(3f, c.Damages.Single().Radius);
    }

    /// <summary>
    /// The cases sit close to the limits: speed 8 carves but exactly 7 does not, and a hit at 0.15
    /// s still falls in the opening cooldown.
    /// </summary>
    public static TheoryData<string, float, float, bool, bool, float?> Hits => new()
    {
        // case, game time of the hit, relative speed, has a contact point, from the vehicle, carved radius
        { "a fast hit carves the configured radius", 1f, 8f, true, false, 1f },
        { "exactly the threshold speed carves nothing", 1f, 7f, true, false, null },
        { "nothing carves in the first cooldown of the run", 0.15f, 20f, true, false, null },
        { "the vehicle's hits are left to the vehicle", 1f, 20f, true, true, null },
        { "a report without contact points carves nothing", 1f, 20f, false, false, null },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_collision_carves_when_fast_enough_and_out_of_the_shared_cooldown(string hit, float time, float speed, bool contact, bool vehicle, float? radius)
    {
        var cluster = ProcessedCluster();
        // Rounding matters because a float quotient just below a whole number would lose a frame
        // in the cast.
        _world.Frames((int)MathF.Round(time / Frame), Frame);

        Hit(cluster, new Vector3(speed, 0, 0), contact ? Vector3.Zero : null, vehicle);

        Assert.True((radius is null ? 0 : 1) == cluster.Damages.Count, hit);
        if (radius is { } r)
        {
            Assert.Equal(r, cluster.Damages[0].Radius);
        }
    }

    [Fact]
    public void One_collision_carves_per_cooldown_game_wide_and_a_vehicle_hit_restarts_it()
    {
        var first = ProcessedCluster();
        // The second cluster belongs to a separate structure, so a cooldown kept per structure
        // would not stop its hit.
        var second = ProcessedCluster();
        _world.Frames(30, Frame);

        Hit(first, new Vector3(10, 0, 0), Vector3.Zero);
        Hit(second, new Vector3(10, 0, 0), Vector3.Zero);
        Assert.Single(first.Damages);
        Assert.Empty(second.Damages);

        // After 21 frames the cooldown is over, so only the vehicle's hit can be what blocks the
        // next one.
        _world.Frames(21, Frame);
        Hit(second, new Vector3(10, 0, 0), Vector3.Zero, fromVehicle: true);
        _world.Frames(10, Frame);
        // This comes 31 frames after the first carve but only 10 after the vehicle's hit, so it is
        // refused.
        Hit(second, new Vector3(10, 0, 0), Vector3.Zero);
        Assert.Empty(second.Damages);
        _world.Frames(11, Frame);
        // Now 21 frames have passed since the vehicle's hit but only 11 since the refused one, so
        // a refused hit does not restart the cooldown.
        Hit(second, new Vector3(10, 0, 0), Vector3.Zero);
        Assert.Single(second.Damages);
    }

    [Fact]
    public void A_collapsed_cluster_is_carved_wider_and_the_voxels_fly_as_debris_in_the_clusters_material()
    {
        var cluster = ProcessedCluster();
        cluster.DebrisMaterial = new Material(Shader.Lit, "Cluster");
        _world.Frames(30, Frame);
        InFrame(cluster.Collapse);

        Hit(cluster, new Vector3(10, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));

        // An uncollapsed cluster is carved with radius 1, so collapsing widens it by half.
        Assert.Equal(1.5f, cluster.Damages.Single().Radius);
        // Inactive instances are filtered out, and exactly one active effect must remain.
        var effect = Assert.Single(_world.Scenes.Scenes.SelectMany(s => s.AllObjects()).SelectMany(o => o.GetComponents<PoolableVoxelParticlesSystem>()), e => e.GameObject.ActiveInHierarchy);
        Assert.Same(cluster.DebrisMaterial, effect.ParticleSystem!.Renderer.SharedMaterial);
        // The cluster starts with 8 voxels, and each one removed becomes a particle; the
        // template's limit of 50 is never reached.
        Assert.Equal(8 - cluster.VoxelsCount, effect.ParticleSystem.ParticleCount);
    }

    [Fact]
    public void A_body_thrown_at_a_structure_carves_it_where_it_strikes()
    {
        var root = new GameObject("Structure");
        var cluster = Cluster("Wall", root.Transform);
        cluster.GameObject.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        root.AddComponent<VoxelsCollisionDestructions>();
        // The opening cooldown must be over before the throw, or the strike would carve nothing.
        _world.Frames(30, Frame);

        var rock = new GameObject("Rock");
        rock.Transform.Position = new Vector3(-4, 0, 0);
        rock.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = rock.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // The rock's surface starts at x = -3.5 and the wall's near face is at -1, so 2.5 units at
        // speed 20 take about 0.125 s, well within the timeout.
        body.LinearVelocity = new Vector3(20, 0, 0);
        Assert.True(_world.StepUntil(() => cluster.Damages.Count > 0, timeoutSeconds: 1f, deltaSeconds: Frame));

        // The wall is 2 wide around the origin, so the strike should be near x = -1; the range
        // allows 0.2 either way.
        Assert.InRange(cluster.Damages[0].Point.X, -1.2f, -0.8f);
        Assert.True(cluster.VoxelsCount < 8);
    }

    /// <summary>
    /// Each call builds a separate structure with one cluster and leaves the carve radius at its
    /// default, which the tests expect to be 1.
    /// </summary>
    private TestCluster ProcessedCluster()
    {
        // Authored values are in place before the structure wakes, as a template copy has them.
        var root = new GameObject("Structure");
        root.SetActive(false);
        var cluster = Cluster("Part", root.Transform);
        var destructions = root.AddComponent<VoxelsCollisionDestructions>();
        destructions.DestructionEffectTemplate = _debris;
        destructions.Pool = _pool;
        root.SetActive(true);
        return cluster;
    }

    private static TestCluster Cluster(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        var cluster = go.AddComponent<TestCluster>();
        // Eight solid cells are the starting count that the debris and thrown-body tests measure
        // against.
        cluster.SetVoxels(new NativeArray3d<int>(2, 2, 2, Enumerable.Repeat(VoxelTestGrids.Red, 8).ToArray()));
        return cluster;
    }

    /// <summary>
    /// Skips the physics step so that speed and contact point are exact. The cluster must already
    /// have a processor, and the handling must finish within the call, so callers can read Damages
    /// without stepping a frame.
    /// </summary>
    private void Hit(TestCluster cluster, Vector3 relativeVelocity, Vector3? point, bool fromVehicle = false)
    {
        var processor = cluster.GetComponent<VoxelsCollisionProcessor>()!;
        var done = FrameScheduler.Of(_world).Run(() => processor.HandleCollision(relativeVelocity, point, fromVehicle));
        Assert.True(done.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Run expects a delegate that returns a task, so the plain action is wrapped to return a
    /// completed one.
    /// </summary>
    private void InFrame(Action action) => FrameScheduler.Of(_world).Run(() =>
    {
        action();
        return Task.CompletedTask;
    });
}
