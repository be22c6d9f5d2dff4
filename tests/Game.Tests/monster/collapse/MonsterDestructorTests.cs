/*
 * Checks the order, pauses, completion and cancelling of a monster's collapse in a world that
 * moves only when a test steps it. Structure builds containers of StandingCluster, which notes the
 * game time of its fall, and Initialized readies the destructor over them. A test then starts
 * RunDestruction, mostly through the frame scheduler, and steps the world to let the pauses pass.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Tasks;
using Halvrick.Monster;
using VoxelEngine.Destructions;

namespace Game.Tests.Monster.Collapse;

public sealed class MonsterDestructorTests : IDisposable
{
    /// <summary>
    /// One millisecond, fine enough to measure pauses of 50 to 199 ms; the 2 ms of slack in the
    /// range check is two such frames.
    /// </summary>
    private const float Frame = 0.001f;

    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Standing_clusters_fall_last_listed_first_from_the_last_structure_with_a_pause_of_50_to_199_ms_after_each()
    {
        var (first, firstClusters) = Structure("Legs", 2);
        var (second, secondClusters) = Structure("Body", 3);
        // One cluster is down beforehand, so four of the five are left to fall and the run has to
        // pass over this one.
        secondClusters[1].Collapse();
        var fallenBefore = secondClusters[1].CollapsedAt;
        var destructor = Initialized(new MonsterDestructor([first, second], FrameScheduler.Of(_world), new RandomSource(7)));

        var run = FrameScheduler.Of(_world).Run(destructor.RunDestruction);
        Assert.True(_world.StepUntil(() => run.IsCompleted, 5f, Frame));

        // Structures are taken from the last to the first, and so are the clusters in each: Body2,
        // Body0, then Legs1, Legs0.
        StandingCluster[] expectedOrder = [secondClusters[2], secondClusters[0], firstClusters[1], firstClusters[0]];
        var times = expectedOrder.Select(c => c.CollapsedAt!.Value).ToArray();
        // Sorting the times must change nothing, which proves that the clusters fell in the
        // expected order.
        Assert.Equal(times.Order(), times);
        for (var i = 1; i < times.Length; i++)
        {
            Assert.InRange(times[i] - times[i - 1], 0.050f - 0.002f, 0.199f + 0.002f);
        }

        Assert.Equal(fallenBefore, secondClusters[1].CollapsedAt);
        Assert.True(run.IsCompletedSuccessfully);

        // The last fall is followed by its pause too: four pauses in all.
        Assert.InRange(_world.Time.TimeSinceStart - times[0], 4 * 0.050f, (4 * 0.199f) + 0.01f);
    }

    [Fact]
    public void A_monster_already_down_completes_at_once()
    {
        var (structure, clusters) = Structure("Body", 3);
        foreach (var cluster in clusters)
        {
            cluster.Collapse();
        }

        var destructor = Initialized(new MonsterDestructor([structure], FrameScheduler.Of(_world)));

        // Called directly and with no world step, so the task can only be complete if fallen
        // clusters cost no pause.
        Assert.True(destructor.RunDestruction().IsCompletedSuccessfully);
    }

    [Fact]
    public void A_paused_game_holds_the_collapse_and_it_goes_on_when_time_runs_again()
    {
        var (structure, clusters) = Structure("Body", 2);
        var destructor = Initialized(new MonsterDestructor([structure], FrameScheduler.Of(_world)));
        var run = FrameScheduler.Of(_world).Run(destructor.RunDestruction);
        // The first step already brings down the last cluster; the run is then inside the pause
        // that follows it.
        _world.Step(Frame);
        Assert.True(clusters[1].IsCollapsed);

        _world.Time.TimeScale = 0f;
        // Three seconds of steps, many times the longest pause, yet no game time passes at a time
        // scale of 0.
        for (var i = 0; i < 300; i++)
        {
            _world.Step(0.01f);
        }

        Assert.False(clusters[0].IsCollapsed);
        _world.Time.TimeScale = 1f;
        Assert.True(_world.StepUntil(() => run.IsCompleted, 1f, Frame));
        Assert.True(clusters[0].IsCollapsed);
    }

    [Fact]
    public void The_monster_going_during_a_pause_stops_the_collapse_before_the_next_cluster_and_cancels_the_run()
    {
        var (structure, clusters) = Structure("Body", 3);
        var destructor = Initialized(new MonsterDestructor([structure], FrameScheduler.Of(_world)));
        var run = FrameScheduler.Of(_world).Run(destructor.RunDestruction);
        _world.Step(Frame);

        destructor.Dispose();
        // Half a second of steps outlasts any pause of up to 199 ms, so a collapse that was still
        // running would show in the next cluster.
        for (var i = 0; i < 50; i++)
        {
            _world.Step(0.01f);
        }

        Assert.True(clusters[2].IsCollapsed);
        Assert.False(clusters[1].IsCollapsed || clusters[0].IsCollapsed);
        Assert.True(run.IsCanceled);
        // A run asked for after Dispose must come back already completed instead of waiting on
        // frames.
        Assert.True(destructor.RunDestruction().IsCompleted);
    }

    private static MonsterDestructor Initialized(MonsterDestructor destructor)
    {
        destructor.Initialize();
        return destructor;
    }

    private (VoxelsClustersDestructionContainer Container, StandingCluster[] Clusters) Structure(string name, int count)
    {
        var root = new GameObject(name, world: _world);
        var clusters = Enumerable.Range(0, count)
            .Select(i => new GameObject($"{name}{i}", root.Transform).AddComponent<StandingCluster>())
            .ToArray();
        var container = root.AddComponent<VoxelsClustersDestructionContainer>();
        // The connections keep the index order of the clusters, which the expected falling order
        // relies on.
        container.Connections = [.. clusters.Select(c => new ClustersConnectionData(c))];
        return (container, clusters);
    }
}
