/*
 * Checks how a structure reacts when its clusters collapse, lose voxels or lose their anchors.
 * Each test describes a graph with `Chain`, `Link` and `Anchor`, runs a few frames so that the
 * container can start listening, and then does the damage. A collapse or a released anchor works
 * through the graph in rings of 0.2 s, while lost voxels first wait out a delay of about half a
 * second before contacts and wholeness are tested. Two tests replace `TouchTest` and `IntactTest`
 * on the container to count or hold back those checks.
 */
using Engine.Core;
using Engine.Tasks;
using Game.Tests.Support;
using Game.Tests.Voxel.Jobs;
using VoxelEngine;
using VoxelEngine.Destructions;

namespace Game.Tests.Voxel.Destructions;

public sealed class StructureIntegrityTests : IDisposable
{
    private const float Frame = TestStructure.Frame;
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_collapse_drops_the_clusters_beyond_it_one_ring_per_200_ms_and_spares_those_with_another_anchor()
    {
        // 0 (anchor) - 1 - 2 - 3, and a second line 4 (anchor) - 5 - 6 - 7 where 7 also touches anchor 4.
        var line = new TestStructure(_world, "Line", 4).Chain().Anchor(0);
        var loop = new TestStructure(_world, "Loop", 4).Chain().Link(3, 0).Anchor(0);
        _world.FramesSettled(2, Frame);

        float t0 = line.Now;
        line[1].Collapse();
        loop[1].Collapse();
        // Both structures live in the same world, so running one advances the other too.
        line.Run(1f);

        AssertCollapsedAt(line[2], t0 + 0.2f);
        AssertCollapsedAt(line[3], t0 + 0.4f);
        Assert.False(line[0].IsCollapsed);

        // 2 reaches the anchor through 3.
        Assert.False(loop[2].IsCollapsed);
        Assert.False(loop[3].IsCollapsed);
        // `CollapseCalls` also counts calls on a cluster that is already down, so 1 shows that the
        // ring reached it a single time.
        Assert.Equal(1, line[3].CollapseCalls);
    }

    [Fact]
    public void A_structure_cut_in_two_drops_the_part_without_an_anchor_ring_by_ring()
    {
        var s = new TestStructure(_world, "Bridge", 5).Chain().Anchor(0);
        _world.FramesSettled(2, Frame);

        // Cluster 1 loses its half next to cluster 2: it still touches the anchor, no longer cluster 2.
        float t0 = s.Now;
        s.Carve(1, (x, _, _) => x == 1);
        // 0.45 s falls just short of the delay. The first collapse comes no sooner than 0.7 s
        // after the damage, which leaves room for the delay and then one ring of 0.2 s.
        s.Run(0.45f);
        Assert.True(s.Linked(1, 2), "nothing happens before the delay");
        s.Run(2f);

        Assert.False(s[1].IsCollapsed);
        Assert.False(s.Linked(1, 2));
        Assert.True(s.Linked(0, 1));
        float first = s[2].CollapsedAt!.Value;
        Assert.InRange(first - t0, 0.7f - 0.001f, 0.8f);
        AssertCollapsedAt(s[3], first + 0.2f);
        AssertCollapsedAt(s[4], first + 0.4f);
        Assert.False(s[0].IsCollapsed);
    }

    /// <summary>
    /// The text serves only as the failure message; the number picks which side of the contact is
    /// carved.
    /// </summary>
    public static TheoryData<string, int> LostLeafContacts => new()
    {
        { "the leaf is damaged", 2 },
        { "the cluster it hangs from is damaged", 1 },
    };

    [Theory]
    [MemberData(nameof(LostLeafContacts))]
    public void A_leaf_cut_off_by_a_lost_contact_falls(string damaged, int index)
    {
        var s = new TestStructure(_world, "Arm", 3).Chain().Anchor(0);
        _world.FramesSettled(2, Frame);

        // The face between 1 and 2 goes: the side of 1 towards 2, or the side of 2 towards 1.
        s.Carve(index, (x, _, _) => x == (index == 1 ? 1 : 0));
        s.Run(1.5f);

        Assert.False(s.Linked(1, 2));
        Assert.True(s[2].IsCollapsed, damaged);
        Assert.False(s[1].IsCollapsed, damaged);
    }

    [Fact]
    public async Task A_link_is_removed_for_the_neighbour_that_was_tested_even_when_the_list_changed_meanwhile()
    {
        // 0 has the neighbours 1, 2, 3 (tested last to first); 1, 2, 3 are all anchored.
        var s = new TestStructure(_world, "Hub", 4).Link(0, 1).Link(0, 2).Link(0, 3).Anchor(1, 2, 3);
        var answers = new Dictionary<(TestCluster, TestCluster), TaskCompletionSource<bool>>();
        // Each touch test stays open until the test answers it, keyed by the cluster under test
        // and its neighbour, which lets the graph change between question and answer.
        s.Container.TouchTest = (a, b) => (answers[((TestCluster)a, (TestCluster)b)] = new TaskCompletionSource<bool>()).Task;
        s.Container.IntactTest = _ => Task.FromResult(true);
        _world.FramesSettled(2, Frame);

        s[0].RaiseIntegrityChanged();
        s.Run(0.6f);
        // The lookup throws if 0 has not yet been tested against 3, so the 0.6 s above must
        // outlast the delay.
        answers[(s[0], s[3])].SetResult(true);
        _world.StepSettled(Frame);

        // While 0 is tested against 2, cluster 1 drops its link to 0 (its own update would do so).
        Assert.True(answers.ContainsKey((s[0], s[2])), "0 is tested against 2 now");
        // The neighbours of 0 go from 1, 2, 3 to 2, 3, so the place where 2 stood now holds 3.
        // Removing by the remembered position would cut the wrong link.
        s.Container.Connections![0].Connections.Remove(s[1]);
        s.Container.Connections[1].Connections.Remove(s[0]);
        answers[(s[0], s[2])].SetResult(false);
        _world.StepSettled(Frame);

        // `Linked` looks in both directions, so this needs the link gone from the lists of both
        // clusters.
        Assert.False(s.Linked(0, 2));
        Assert.True(s.Linked(0, 3), "the neighbour that moved into the tested place keeps its link");
        await Task.CompletedTask;
    }

    [Fact]
    public void A_cluster_in_two_pieces_collapses_whole_while_pieces_meeting_at_a_corner_stand()
    {
        var split = new TestStructure(_world, "Split", 2, width: 3).Chain().Anchor(0);
        var corner = new TestStructure(_world, "Corner", 2, width: 3).Chain().Anchor(0);
        _world.FramesSettled(2, Frame);

        // The middle slab goes; or everything but a diagonal of three cells meeting at corners.
        split.Carve(1, (x, _, _) => x == 1);
        corner.Carve(1, (x, y, z) => (x, y, z) is not ((0, 0, 0) or (1, 1, 1) or (2, 0, 0)));
        split.Run(0.45f);
        Assert.False(split[1].IsCollapsed);
        split.Run(1f);

        Assert.True(split[1].IsCollapsed);
        Assert.False(corner[1].IsCollapsed);
    }

    [Fact]
    public void Damage_within_the_delay_is_merged_into_one_update_of_each_kind()
    {
        var s = new TestStructure(_world, "Twice", 3).Chain().Anchor(0);
        int touchTests = 0;
        int intactTests = 0;
        s.Container.TouchTest = (_, _) =>
        {
            touchTests++;
            return Task.FromResult(true);
        };
        s.Container.IntactTest = _ =>
        {
            intactTests++;
            return Task.FromResult(true);
        };
        _world.FramesSettled(2, Frame);

        s[1].RaiseIntegrityChanged();
        s.Run(0.3f);
        s[1].RaiseIntegrityChanged();
        s.Run(1f);

        // Cluster 1 has two neighbours, so one update makes two touch tests and one intact test.
        // Unmerged, the two damages would give 4 and 2.
        Assert.Equal(2, touchTests);
        Assert.Equal(1, intactTests);

        // After the update a new damage starts new ones.
        s[1].RaiseIntegrityChanged();
        s.Run(1f);
        Assert.Equal(4, touchTests);
        Assert.Equal(2, intactTests);
    }

    [Fact]
    public void A_cluster_with_no_voxels_left_counts_as_intact()
    {
        // Both clusters are anchored, so a lost contact cannot drop cluster 1; only the test for
        // separate pieces could.
        var s = new TestStructure(_world, "Gone", 2).Chain().Anchor(0, 1);
        _world.FramesSettled(2, Frame);

        s.Carve(1, (_, _, _) => true);
        s.Run(1.5f);

        Assert.Equal(0, s[1].VoxelsCount);
        Assert.False(s[1].IsCollapsed);
    }

    [Fact]
    public void Destroying_the_structure_during_the_delay_leaves_its_clusters_as_they_are()
    {
        var s = new TestStructure(_world, "Doomed", 3, width: 3).Chain().Anchor(0);
        _world.FramesSettled(2, Frame);

        // Cluster 1 in two pieces, no longer touching 2, and the anchor gone: every kind of update is pending.
        s.Carve(1, (x, _, _) => x >= 1);
        s[0].Collapse();
        // Destroys the container component and not the root, so the clusters live on and can be
        // inspected afterwards.
        GameObject.Destroy(s.Container);
        s.Run(2f);

        Assert.False(s[1].IsCollapsed);
        Assert.False(s[2].IsCollapsed);
        Assert.True(s.Linked(1, 2));
        Assert.All(s.Clusters, c => Assert.Equal(0, c.Subscribers));
    }

    [Fact]
    public void A_node_without_a_cluster_is_reported_once_and_ignored()
    {
        using var log = Engine.Core.Log.Capture();
        var s = new TestStructure(_world, "Holey", 2).Chain().Anchor(0);
        // The empty node goes at the end, so indexes 0 and 1 still match their clusters.
        s.Container.Connections = [.. s.Container.Connections!, new ClustersConnectionData(null)];
        _world.FramesSettled(3, Frame);

        Assert.Single(log.Entries, e => e.Message == "Connection root is null: Holey");
        s[0].Collapse();
        s.Run(0.5f);
        Assert.True(s[1].IsCollapsed);
    }

    [Fact]
    public void A_released_anchor_drops_what_then_reaches_no_anchor_and_a_cluster_that_is_no_anchor_keeps_the_structure_as_it_is()
    {
        // 0 (anchor) - 1 - 2 (anchor): a body on two legs.
        var s = new TestStructure(_world, "Legs", 3).Chain().Anchor(0, 2);
        _world.FramesSettled(2, Frame);

        // Cluster 1 is no anchor, so this call changes nothing. Releasing 0 then leaves it a path
        // to the anchor at 2 through 1.
        s.Container.ReleaseAnchor(s[1]);
        s.Container.ReleaseAnchor(s[0]);
        s.Run(1f);
        Assert.False(s.Container.Connections![0].IsFixed);
        Assert.True(s.Container.Connections[2].IsFixed);
        Assert.DoesNotContain(s.Clusters, c => c.IsCollapsed);

        // The freed leg and its neighbour first, then ring by ring beyond.
        float t0 = s.Now;
        s.Container.ReleaseAnchor(s[2]);
        s.Run(1f);
        // Releasing an anchor does not collapse it at once: the freed cluster falls in the first
        // ring, together with its neighbour.
        AssertCollapsedAt(s[2], t0 + 0.2f);
        AssertCollapsedAt(s[1], t0 + 0.2f);
        AssertCollapsedAt(s[0], t0 + 0.4f);
    }

    private static void AssertCollapsedAt(TestCluster cluster, float expected)
    {
        // Checked first so that a cluster still standing fails with its name instead of an
        // exception from reading an empty time.
        Assert.True(cluster.CollapsedAt.HasValue, $"{cluster.Name} stands");
        Assert.InRange(cluster.CollapsedAt!.Value, expected - 0.001f, expected + Frame + 0.001f);
    }
}
