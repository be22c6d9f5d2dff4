/*
 * Plays one continuous run of the boss level, from load to finish line, and checks the dozer after
 * each stage. Every stage starts from the state the one before it left, so the order of the steps
 * matters. Event texts go in through DozerLevelEvents, the game runs for as long as the dozer's
 * own durations say plus a margin, and then its states are compared with where its transforms
 * really are. The log is captured over the whole run and read for both expected messages and
 * errors.
 */
using System.Numerics;
using Engine.Core;
using Engine.Jobs;
using Engine.Mathematics;
using Game.Testing;
using Game.Tests.Levels.Road;
using Halvrick.Core.Levels;
using Halvrick.Monster;
using VoxelEngine;
using VoxelEngine.Destructions;
using static Halvrick.Monster.DozerLevelEvents;

namespace Game.Tests.Monster.Bosses;

/// <summary>
/// The real game, headless, on the boss level Boss_1: the dozer takes the pose its chosen attack's text
/// names at the race start, keeps its footing up on its legs and in the air, and at the finish line lowers
/// its shovel and comes down.
/// </summary>
public sealed class DozerInPlayTests : IDisposable
{
    private readonly PlayerFiles _files = new();
    private HeadlessGame? _game;

    public void Dispose()
    {
        // The game was booted from the player files, so it goes before them; it is still null if
        // the boot itself threw.
        _game?.Dispose();
        _files.Dispose();
    }

    [Fact]
    public void On_its_boss_level_the_dozer_takes_the_chosen_attack_s_pose_stands_while_lifted_and_comes_down_at_the_finish_line()
    {
        // Capture starts before the boot because the messages checked below are written while the
        // level loads.
        using var log = Log.Capture();
        var game = _game = _files.Boot();
        Assert.True(game.LoadToStartScreen(levels => levels.LoadNextBossLevelAsync()), $"the boss level did not load: {game.Describe()}");
        Assert.Equal("Boss_1", game.Level.Config.Name);
        var monster = game.Level.Monster!;
        var dozer = monster.RootObject.GetComponent<DozerBehaviour>();
        Assert.NotNull(dozer);
        Assert.Contains(log.Entries, e => e.Message == "DOZER:DozerEventsEnabled");
        Assert.True(game.Flow.TryGetLevelFlowComponent<LevelMonsterAttackController>(out var attacks));
        var text = Assert.Single(attacks.AvailableAttacks).CustomEvent;
        var pieces = ParseEventNames(text);
        Assert.Single(log.Entries, e => e.Message == "DOZER:AttackSelected");

        // The chosen attack's moves, played out.
        game.Run(dozer.TransformStateDuration + dozer.UpDownDuration + 0.5f);
        var body = dozer.RootTransform!;
        // Up outranks mech: a text with both events ends on the up-fly transform, one with mech
        // alone on the mech transform, and one with neither on the dozer transform.
        var expected = pieces.Contains(UpEvent) ? dozer.UpFlyStateTransform! : pieces.Contains(MechEvent) ? dozer.MechStateTransform! : dozer.DozerStateTransform!;
        Assert.True(Vector3.Distance(expected.Position, body.Position) < 0.01f, $"\"{text}\": the dozer stands at {body.Position}, not on {expected.Name} at {expected.Position}");
        var chassis = body.Find("Chassis")!;
        var shovel = chassis.Find($"Chassis{DozerRig.RestSuffix}/ShovelArms")!;
        // Equality checks both directions: the chassis must be raised in mech form and must not be
        // raised in dozer form.
        Assert.Equal(dozer.State == DozerState.Mech, chassis.LocalPosition.Y > 2f);
        Assert.Equal(dozer.ShovelState == ShovelState.Up, MathX.ToEuler(shovel.LocalRotation).X > 20f);

        // Up on its legs and in the air, a blow to a track's top does not take its feet away.
        var events = monster.RootObject.GetComponent<DozerLevelEvents>()!;
        // Forces the lifted mech form whichever attack was chosen, so the track check does not
        // depend on that choice.
        events.HandleEvents("MECH;UP");
        game.Run(dozer.TransformStateDuration + dozer.UpDownDuration + 0.5f);
        Assert.True(chassis.LocalPosition.Y > 2f && body.Position.Y > 5f, $"the dozer is not up: chassis {chassis.LocalPosition}, body {body.Position}");
        var track = monster.Parts.Single(p => p.Name == "track_left");
        var structure = monster.RootObject.GetComponent<VoxelsClustersDestructionContainer>()!;
        // The middle of the track's highest voxel layer, in its local units: a SizeY of 10 gives y
        // = 9. The point is then turned into world space for the blow.
        var top = track.Transform.TransformPoint(new Vector3(track.Voxels.SizeX * 0.5f, track.Voxels.SizeY - 1, track.Voxels.SizeZ * 0.5f));
        var carved = 0;
        // The returned task is dropped and the count is read right after, so the callback has to
        // have run by the time OnLoop returns. The persistent list must be disposed by hand, hence
        // the length is copied out first.
        _ = game.OnLoop(() =>
        {
            var removed = new NativeList<VoxelData>(Allocator.Persistent);
            track.Damage(new BaseDamageData(top, 1f), removed);
            carved = removed.Length;
            removed.Dispose();
            return Task.CompletedTask;
        });
        Assert.True(carved > 0, "the blow missed the track");
        game.Run(1.5f);
        Assert.True(structure.GetClusterConnections(track)!.IsFixed, "the lifted track let go of the ground");
        Assert.DoesNotContain(monster.Parts, p => p.IsCollapsed);

        // The race, to the finish line.
        events.HandleEvents("SHOVELUP");
        new RoadDriver(game).Launch();
        Assert.True(game.RunUntil(() => game.Flow.IsFinishCrossed, RoadDriver.MaxDriveSeconds), $"the vehicle did not reach the finish line: {game.Describe()}");
        // The states must already have changed when the line is crossed, while the body needs
        // UpDownDuration to get there; its position is therefore checked only after the next run.
        Assert.Equal((DozerState.Mech, DozerPos.Down, ShovelState.Down), (dozer.State, dozer.StatePos, dozer.ShovelState));
        game.Run(dozer.UpDownDuration + 0.2f);
        Assert.True(Vector3.Distance(dozer.MechStateTransform!.Position, body.Position) < 0.05f, $"the dozer did not come down: {body.Position}");
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }
}
