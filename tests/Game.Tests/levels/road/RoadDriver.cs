using System.Numerics;
using Halvrick.Core.Levels;
using Halvrick.UI;
using VoxelEngine;

namespace Game.Tests.Levels.Road;

/// <summary>
/// How the scripted player races: the launch tap with the thumb kept down for the throttle, steering
/// into the monster and ploughing on until the race ends, then the thumb lifted. Each race it aims where
/// its front meets the most of what the monster still stands on.
/// </summary>
public sealed class RoadDriver(RoadGame game)
{
    /// <summary>A race from the tap to the monster takes the length of a track at speed, and more.</summary>
    public const float MaxDriveSeconds = 30f;

    /// <summary>The relaunch watch's longest race after the finish line, with room for the restart.</summary>
    public const float MaxRaceEndSeconds = 12f;

    /// <summary>How high over the ground a vehicle's front strikes.</summary>
    private const float VehicleHeight = 1.8f;

    private const float VehicleWidth = 2.5f;

    /// <summary>How near the monster the player stops following the track and steers at it.</summary>
    private const float ApproachDistance = 40f;

    /// <summary>How far ahead on the track the player looks while following it.</summary>
    private const float LookAhead = 12f;

    /// <summary>The spacing of the lanes tried across the track.</summary>
    private const float LaneStep = 0.5f;

    private (DestructableVoxels Part, Vector3 Point)? _aim;

    /// <summary>Taps to launch and keeps the thumb down; the race must start.</summary>
    public void Launch()
    {
        Assert.True(game.IsShowing<StartScreenUIWindow>(), "the start screen does not wait for the tap");
        _aim = null;
        game.LiftThumb();
        game.Step();
        game.PressAndHold();
        game.Step();
        Assert.True(game.IsShowing<GamePlayScreenUIWindow>(), $"the tap did not launch the race: {game.Describe()}");
        Assert.False(game.IsShowing<StartScreenUIWindow>());
    }

    /// <summary>Drives into the monster until it loses its first voxels in this race; the race goes on.</summary>
    public void RamTheMonster()
    {
        var health = game.Level.Monster!.MonsterHealth;
        var before = health.VoxelsCount.Value;
        game.SteerTowards(AimPoint);
        var rammed = game.RunUntil(() => health.VoxelsCount.Value < before || !IsRacing, MaxDriveSeconds);
        Assert.True(rammed && IsRacing, $"the vehicle did not reach the monster in its race: {game.Describe()}; aimed at {_aim?.Part.GameObject.Name} {_aim?.Point}");
    }

    /// <summary>Keeps ploughing until the race ends, then lets go: back on the start screen, or on the level end.</summary>
    public void LetTheRaceEnd()
    {
        var ended = game.RunUntil(
            () =>
            {
                // A race the vehicle did not survive, or one the game sums up, waits on its screen's button.
                if (game.Windows.TryGetShowingWindow<RaceFailScreenUIWindow>(out var failed))
                {
                    game.TapButton(failed!, "Close");
                }
                else if (game.Windows.TryGetShowingWindow<RaceFinishScreenUIWindow>(out var finished))
                {
                    game.TapButton(finished!, "Continue");
                }

                return (!game.Flow.IsFinishCrossed && game.IsShowing<StartScreenUIWindow>()) || IsLevelEndShowing();
            },
            MaxRaceEndSeconds);
        game.LiftThumb();
        game.SteerTowards(null);
        Assert.True(ended, $"the race did not end: {game.Describe()}");
    }

    /// <summary>A whole race into the monster, from the tap to its end.</summary>
    public void Race()
    {
        Launch();
        game.SteerTowards(AimPoint);
        Assert.True(game.RunUntil(() => game.Flow.IsFinishCrossed || !IsRacing, MaxDriveSeconds), $"the vehicle did not reach the finish line: {game.Describe()}");
        LetTheRaceEnd();
    }

    /// <summary>Launched and not ended yet.</summary>
    public bool IsRacing => game.IsShowing<GamePlayScreenUIWindow>() && !game.Flow.IsRaceFinished && !game.Flow.IsRaceFailed;

    public bool IsLevelEndShowing() =>
        game.IsShowing<BoostersLevelEndScreenUIWindow>() || game.IsShowing<LevelEndScreenUIWindow>() || game.IsShowing<LevelBossEndScreenUIWindow>();

    private Vector3? AimPoint()
    {
        var monster = game.Level.Monster;
        if (monster is null)
        {
            return null;
        }

        if (_aim is not { Part: { IsAlive: true, IsCollapsed: false } })
        {
            _aim = PickAim(monster, game.Level.Info.Spline);
        }

        var target = _aim?.Point ?? monster.Transform.Position;

        // Far off, it follows the track round its bends, as a player does; a line straight at the monster would run along the walls.
        var vehicle = game.Vehicle.Position;
        if (game.Level.Info.Spline is { Length: > 0f } track && Vector3.Distance(vehicle with { Y = 0f }, target with { Y = 0f }) > ApproachDistance)
        {
            var here = track.Project(vehicle);
            return track.Evaluate(MathF.Min(1f, here.Progress + (LookAhead / track.Length))).Position;
        }

        return target;
    }

    /// <summary>
    /// Where a vehicle's front meets the most of the monster: of every standing part, the voxels within a
    /// vehicle's height of the ground, counted in lanes a vehicle wide across the track; the fullest lane
    /// wins. A lane an earlier race has tunnelled through holds nothing any more, so the next race takes another.
    /// </summary>
    private static (DestructableVoxels Part, Vector3 Point)? PickAim(Halvrick.Monster.MonsterFacade monster, Engine.Splines.SplineContainer? track)
    {
        var ground = monster.Transform.Position;
        var right = track is null ? Vector3.UnitX : track.Project(ground).Right;
        (DestructableVoxels, Vector3)? best = null;
        var bestCount = 0;
        foreach (var part in monster.Parts)
        {
            if (part.IsCollapsed)
            {
                continue;
            }

            var low = LowVoxels(part, ground.Y);
            foreach (var lane in low.Select(v => (int)MathF.Floor(Vector3.Dot(v - ground, right) / LaneStep)).Distinct())
            {
                var inLane = low.Where(v => MathF.Abs((Vector3.Dot(v - ground, right) / LaneStep) - (lane + 0.5f)) * LaneStep <= VehicleWidth / 2f).ToList();
                if (inLane.Count > bestCount)
                {
                    var middle = inLane.Aggregate(Vector3.Zero, (sum, v) => sum + v) / inLane.Count;
                    best = (part, middle with { Y = ground.Y });
                    bestCount = inLane.Count;
                }
            }
        }

        return best;
    }

    /// <summary>The world positions of a part's voxels within a vehicle's height of the ground.</summary>
    private static List<Vector3> LowVoxels(DestructableVoxels part, float groundY)
    {
        var grid = part.Voxels;
        var transform = part.Transform;
        var low = new List<Vector3>();
        for (var y = 0; y < grid.SizeY && transform.TransformPoint(new Vector3(0f, y, 0f)).Y <= groundY + VehicleHeight; y++)
        {
            for (var z = 0; z < grid.SizeZ; z++)
            {
                for (var x = 0; x < grid.SizeX; x++)
                {
                    if (grid[x, y, z] != 0)
                    {
                        low.Add(transform.TransformPoint(new Vector3(x, y, z)));
                    }
                }
            }
        }

        return low;
    }
}
