/*
 * Checks how a joint ties a tower of clusters to the ground, and how a cluster holds a single
 * object, by running a world in fixed frames and reading the collapse times the test clusters
 * record. For the tower, `Build` sets up both structures, but the joint stays idle until the test
 * sets `loading.IsInitialized` and runs a few frames. Damage then goes in through `InFrame`, `Run`
 * moves the clock on, and `AssertCollapsedAt` compares the result with a time read just before the
 * damage.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tasks;
using Game.Tests.Support;
using Game.Tests.Voxel.Jobs;
using VoxelEngine;
using VoxelEngine.Destructions;

namespace Game.Tests.Voxel.Destructions;

public sealed class JointTests : IDisposable
{
    private const float Frame = TestStructure.Frame;
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_tower_joined_to_the_ground_falls_ring_by_ring_when_the_ground_under_it_collapses()
    {
        var (ground, tower, joint) = Build(out var loading);
        _world.FramesSettled(3, Frame);

        // Nothing joins, and the tower's logic does not listen, until the clusters have loaded.
        Assert.False(joint.IsInitialized);
        Assert.All(tower.Clusters, c => Assert.Equal(0, c.Subscribers));
        loading.IsInitialized = true;
        _world.FramesSettled(2, Frame);

        Assert.True(joint.IsInitialized);
        Assert.Equal([ground[1]], joint.ConnectedClusters);
        Assert.Equal([tower[0]], joint.SelfConnectedClusters);
        // The tower has no authored anchor here. The joint marks the node of the cluster it
        // touches as fixed, and that alone holds the tower up.
        Assert.True(tower.Container.Connections![0].IsFixed);

        float t0 = tower.Now;
        InFrame(() => ground[1].Collapse());
        tower.Run(1f);

        Assert.True(joint.IsBroken);
        // The joint drops its own cluster without a ring delay, so tower[0] matches t0 to three
        // decimals and the 0.2 s rings count from there.
        Assert.Equal(t0, tower[0].CollapsedAt!.Value, 3);
        AssertCollapsedAt(tower[1], t0 + 0.2f);
        AssertCollapsedAt(tower[2], t0 + 0.4f);
        Assert.False(tower.Container.Connections[0].IsFixed);
        Assert.False(ground[0].IsCollapsed);
    }

    [Fact]
    public void The_last_anchored_cluster_collapsing_breaks_the_joint_and_releases_every_anchor()
    {
        var (_, tower, joint) = Build(out var loading);
        // Cluster 1 is now held from both ends, by 0 through the joint and by 2 as authored, so it
        // falls only if both anchors go.
        tower.Anchor(2);
        loading.IsInitialized = true;
        _world.FramesSettled(3, Frame);

        float t0 = tower.Now;
        InFrame(() => tower[0].Collapse());
        tower.Run(1f);

        Assert.True(joint.IsBroken);

        // The authored anchor goes at once, so nothing holds the middle any more.
        Assert.Equal(t0, tower[2].CollapsedAt!.Value, 3);
        AssertCollapsedAt(tower[1], t0 + 0.2f);
    }

    [Fact]
    public void With_no_structure_above_only_the_own_clusters_are_anchored()
    {
        var ground = new TestStructure(_world, "Ground", 2).Chain().Anchor(0);
        // The sphere meets ground[1] in space just as in `Build`, but this tower has a root of its
        // own instead of sitting under the ground's, so the joint finds no other side.
        var tower = new TestStructure(_world, "Tower", 2, origin: new Vector3(2, 2, 0)).Chain();
        var joint = tower.Root.AddComponent<VoxelsContainerJoint>();
        joint.Joints = [new JointData(0.5f, new Vector3(0, -1, 0))];
        _world.FramesSettled(3, Frame);

        Assert.True(joint.IsInitialized);
        Assert.Empty(joint.ConnectedClusters);
        Assert.Equal([tower[0]], joint.SelfConnectedClusters);

        // Without the other side there is nothing to lose there: the ground may fall, the tower stands.
        InFrame(() => ground[1].Collapse());
        tower.Run(1f);
        Assert.False(joint.IsBroken);
        Assert.False(tower[1].IsCollapsed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_periodic_scan_breaks_the_joint_once_its_spheres_no_longer_hold_both_sides(bool scan)
    {
        var (ground, tower, joint) = Build(out var loading);
        joint.Config = VoxelEngineConfig.From(new VoxelEngineConfigData { RunJointsCheckTask = scan });
        loading.IsInitialized = true;
        _world.FramesSettled(3, Frame);

        // The ground cluster is knocked away without collapsing (and, anchored itself, stays up).
        ground.Anchor(1);
        ground[1].Transform.Position = new Vector3(50, 0, 0);
        InFrame(() => ground[1].RaiseIntegrityChanged());
        tower.Run(0.2f);

        Assert.Equal(scan, joint.IsBroken);
        Assert.Equal(scan, tower[0].IsCollapsed);
        tower.Run(1f);
        Assert.Equal(scan, tower[2].IsCollapsed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_held_object_is_let_go_half_a_second_to_a_second_after_its_cluster_collapses(bool deactivate)
    {
        var ground = new TestStructure(_world, "Ground", 2).Chain().Anchor(0);
        var bomb = new GameObject("Bomb");
        // Kept inactive until the joint is set up, so it wakes with its radius and flag in place.
        // The sphere spans x 1.5 to 2.5: it touches ground[1] (x 1 to 3) but not ground[0], which
        // ends at x = 1.
        bomb.SetActive(false);
        bomb.Transform.Position = new Vector3(2, 1, 0);
        var joint = bomb.AddComponent<VoxelsJoint>();
        joint.FixationRadius = 0.5f;
        joint.DisableOnFixationBreak = deactivate;
        bomb.SetActive(true);
        var events = new List<(string Name, float Time, bool Active)>();
        joint.FixationUpdated += () => events.Add(("updated", ground.Now, bomb.ActiveSelf));
        joint.FixationBroken += () => events.Add(("broken", ground.Now, bomb.ActiveSelf));

        ground.Run(0.6f);
        Assert.True(joint.IsFixed);
        Assert.Equal([ground[1]], joint.Fixations);

        // A damage that leaves the cluster standing only makes it scan again.
        InFrame(() => ground[1].RaiseIntegrityChanged());
        ground.Run(1.1f);
        Assert.True(joint.IsFixed);
        Assert.True(events.Count(e => e.Name == "updated") >= 2);
        events.Clear();

        float collapsed = ground.Now;
        InFrame(() => ground[1].Collapse());
        ground.Run(1.5f);

        Assert.Equal(["updated", "broken"], events.Select(e => e.Name));
        Assert.InRange(events[1].Time - collapsed, 0.5f, 1f + Frame);
        // `Active` was recorded inside the handler, so this also checks the order: the object is
        // switched off before `FixationBroken` is raised.
        Assert.Equal(!deactivate, events[1].Active);
        Assert.False(joint.IsFixed);
        // ground[0] was never held, so its count is the baseline; equal counts mean the joint took
        // its handler off ground[1].
        Assert.Equal(ground[0].Subscribers, ground[1].Subscribers);
    }

    [Fact]
    public void An_object_never_held_keeps_scanning_and_never_breaks()
    {
        var bomb = new GameObject("Bomb");
        var joint = bomb.AddComponent<VoxelsJoint>();
        int updated = 0;
        bool broken = false;
        joint.FixationUpdated += () => updated++;
        joint.FixationBroken += () => broken = true;

        // 310 frames of 0.01 s are 3.1 s, and a scan about every half second gives six updates,
        // one more or less allowed.
        _world.FramesSettled(310, Frame);

        Assert.InRange(updated, 5, 7);
        Assert.False(broken);
        Assert.False(joint.IsFixed);
    }

    /// <summary>
    /// A ground of two clusters, and above its second one a tower of three, a structure placed under the
    /// ground's root, joined to it by one sphere where the two meet. A cluster root above both holds the
    /// joint back until the test says the clusters have loaded.
    /// </summary>
    private (TestStructure Ground, TestStructure Tower, VoxelsContainerJoint Joint) Build(out TestClusterRoot loading)
    {
        var level = new GameObject("Level");
        loading = level.AddComponent<TestClusterRoot>();
        var ground = new TestStructure(_world, "Ground", 2, parent: level.Transform).Chain().Anchor(0);
        var tower = new TestStructure(_world, "Tower", 3, parent: ground.Root.Transform, origin: new Vector3(2, 2, 0)).Chain();
        var joint = tower.Root.AddComponent<VoxelsContainerJoint>();
        // The centre is local to the tower's root, so it lies at (2, 1, 0) in the world: on the
        // face where ground[1] ends and tower[0] begins. With radius 0.5 it reaches neither
        // ground[0] nor tower[1].
        joint.Joints = [new JointData(0.5f, new Vector3(0, -1, 0))];
        return (ground, tower, joint);
    }

    /// <summary>
    /// Hands the action to the world's frame scheduler as a finished task. The checks against t0 to
    /// three decimals need it to run before the clock moves on.
    /// </summary>
    private void InFrame(Action action) => FrameScheduler.Of(_world).Run(() =>
    {
        action();
        return Task.CompletedTask;
    });

    /// <summary>
    /// A collapse may come up to one frame late but not early; the extra 0.001 s absorbs float
    /// rounding. For t0 + 0.2 that accepts 0.199 to 0.211 s after t0.
    /// </summary>
    private static void AssertCollapsedAt(TestCluster cluster, float expected)
    {
        Assert.True(cluster.CollapsedAt.HasValue, $"{cluster.Name} stands");
        Assert.InRange(cluster.CollapsedAt!.Value, expected - 0.001f, expected + Frame + 0.001f);
    }
}
