/*
 * Checks where LevelMonsterTargeting puts the rocket target: at the mean of the collider centres
 * of the standing parts. Watch places it at once, a fallen part moves it after a three-second
 * delay, and race events can place it sooner or end the watch. The tests collapse parts, run the
 * world in fixed frames and compare the target's position.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tasks;
using Game.Tests.Support;
using Game.Tests.Voxel;
using Halvrick.Monster;
using Halvrick.Vehicles;
using VoxelEngine;

namespace Game.Tests.Monster.Targeting;

public sealed class LevelMonsterTargetingTests : IDisposable
{
    private const float Frame = 0.05f;

    /// <summary>
    /// Lies away from every mean used here. A target still at this point after an event shows that
    /// nothing placed it.
    /// </summary>
    private static readonly Vector3 Sentinel = new(-50f, -50f, -50f);

    private readonly MonsterParts _monster = new("Level");
    private readonly RocketLauncherTarget _target;
    private readonly LevelMonsterTargeting _targeting;

    public LevelMonsterTargetingTests()
    {
        // The target sits under the monster's root, because Watch is handed just that root and the
        // parts.
        _target = new GameObject("Target", _monster.Root.Transform).AddComponent<RocketLauncherTarget>();
        _targeting = new LevelMonsterTargeting(FrameScheduler.Of(_monster.World));
    }

    public void Dispose() => _monster.Dispose();

    [Fact]
    public void At_level_load_the_point_is_the_mean_of_the_collider_centres_of_the_standing_parts()
    {
        var parts = Parts(new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(0, 6, 0), new Vector3(4, 0, 30), new Vector3(-8, 0, 3));
        parts[3].Collapse();
        parts[4].Collapse();

        _targeting.Watch(_monster.Root, parts);

        // The two fallen parts drop out: (0 + 10 + 0) / 3 on x and (0 + 0 + 6) / 3 on y.
        AssertAt(new Vector3(10f / 3f, 2f, 0f));
    }

    [Fact]
    public void Falls_within_the_delay_move_the_point_once_three_seconds_after_the_first()
    {
        var parts = Parts(new Vector3(0, 0, 0), new Vector3(12, 0, 0), new Vector3(0, 0, 12), new Vector3(6, 6, 6));
        _targeting.Watch(_monster.Root, parts);
        var moves = 0;
        // Read after Watch, so the first placement is not counted as a move.
        var last = _target.Transform.Position;

        parts[3].Collapse();
        Run(1f, CountMoves);
        parts[2].Collapse();
        Run(1.9f, CountMoves);
        // The falls come at 0 and 1 second. At 2.9 nothing has moved and by 3.1 it has, so the
        // second fall neither restarts the delay nor adds a move.
        Assert.Equal(0, moves);
        Run(0.2f, CountMoves);
        Assert.Equal(1, moves);
        AssertAt(new Vector3(6f, 0f, 0f));
        Run(5f, CountMoves);
        Assert.Equal(1, moves);

        void CountMoves()
        {
            if (_target.Transform.Position != last)
            {
                moves++;
                last = _target.Transform.Position;
            }
        }
    }

    [Fact]
    public void A_race_start_after_a_fall_places_the_point_at_once_and_the_pending_move_then_finds_nothing_to_do()
    {
        var parts = Parts(new Vector3(0, 0, 0), new Vector3(12, 0, 0));
        _targeting.Watch(_monster.Root, parts);
        parts[1].Collapse();
        Run(1f);

        _targeting.OnRaceStart();
        AssertAt(Vector3.Zero);
        _target.Transform.Position = Sentinel;
        // Runs to 4 seconds after the fall, past the time the delayed move was due.
        Run(3f);

        AssertAt(Sentinel);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_launch_places_the_point_only_when_the_target_asks_for_it(bool recompute)
    {
        _target.RecomputeOnRaceLaunch = recompute;
        _targeting.Watch(_monster.Root, Parts(new Vector3(2, 0, 0)));
        _target.Transform.Position = Sentinel;

        // No part has fallen since Watch, so the race start leaves the sentinel alone and the
        // launch decides the outcome.
        _targeting.OnRaceStart();
        _targeting.OnRaceLaunch();

        AssertAt(recompute ? new Vector3(2f, 0f, 0f) : Sentinel);
    }

    [Fact]
    public void When_every_part_has_fallen_the_point_stays_where_it_was()
    {
        var parts = Parts(new Vector3(4, 0, 0), new Vector3(8, 0, 0));
        _targeting.Watch(_monster.Root, parts);
        parts[0].Collapse();
        parts[1].Collapse();
        Run(3.5f);
        _targeting.OnRaceStart();

        // There is no part left to average, so the mean of 4 and 8 from the first placement
        // remains.
        AssertAt(new Vector3(6f, 0f, 0f));
    }

    [Fact]
    public void A_paused_game_holds_the_delayed_move()
    {
        var parts = Parts(new Vector3(0, 0, 0), new Vector3(12, 0, 0));
        _targeting.Watch(_monster.Root, parts);
        parts[1].Collapse();
        _monster.World.Time.TimeScale = 0f;
        Run(10f);
        AssertAt(new Vector3(6f, 0f, 0f));

        _monster.World.Time.TimeScale = 1f;
        // A full delay is needed after the pause, as the 10 seconds at time scale 0 counted for
        // nothing.
        Run(3.1f);
        AssertAt(Vector3.Zero);
    }

    [Fact]
    public void A_won_level_stops_the_watch_and_a_pending_move_with_it_and_a_second_stop_does_nothing()
    {
        var parts = Parts(new Vector3(0, 0, 0), new Vector3(12, 0, 0), new Vector3(0, 0, 12));
        _targeting.Watch(_monster.Root, parts);
        parts[2].Collapse();
        _targeting.OnRacePostFinish(isLevelCompleted: false);
        _targeting.OnRacePostFinish(isLevelCompleted: true);
        parts[1].Collapse();
        Run(4f);
        _targeting.OnRaceStart();

        // Still the mean of all three parts, 12 / 3 on x and z: neither the pending move, the
        // later fall nor the race start touched it.
        AssertAt(new Vector3(4f, 0f, 4f));
        _targeting.OnLevelUnloaded();
    }

    private DestructableVoxels[] Parts(params Vector3[] positions)
    {
        var parts = positions.Select((p, i) => _monster.Add($"Part{i}", 2, p)).ToArray();
        foreach (var part in parts)
        {
            VoxelScene.Settle(_monster.Scene, part.VoxelsContainer);
        }

        // The mean is built from collider bounds, so the parts are handed over once each has a
        // collider of non-zero size.
        Assert.True(_monster.StepUntil(() => parts.All(p => p.VoxelsContainer.MeshCollider is { } c && c.Bounds.Size != Vector3.Zero)));
        return parts;
    }

    private void Run(float seconds, Action? eachFrame = null)
    {
        // The small margin keeps rounding in the summed time from adding a frame: 1 second is 20
        // steps of 0.05.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame)
        {
            _monster.World.StepSettled(Frame);
            eachFrame?.Invoke();
        }
    }

    private void AssertAt(Vector3 expected)
    {
        var at = _target.Transform.Position;
        Assert.True(Vector3.Distance(expected, at) < 1e-3f, $"The target is at {at}, not at {expected}");
    }
}
