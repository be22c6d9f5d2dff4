/*
 * Boots one headless game, loads the boss level and plays a single race through it, checking first
 * the balloon, then its turrets, then the vehicle's impact. The order matters: the waypoint floats
 * and the idle sweep are checked before RoadDriver launches the race, and the voxel count taken
 * just before the launch is the baseline for the damage. During the race the aiming is checked
 * inside the RunUntil condition, which collects the turrets as they come to bear. The game and its
 * player files sit in fields so that Dispose releases them however the test ends.
 */
using System.Numerics;
using Autofac;
using Engine.Core;
using Engine.Mathematics;
using Game.Testing;
using Game.Tests.Levels.Road;
using Halvrick.Core.Levels;
using Halvrick.Monster;
using Halvrick.PlayerDataSystem;
using Xunit.Abstractions;

namespace Game.Tests.Monster.Bosses;

/// <summary>
/// The real game, headless, on the balloon's boss level: the balloon floats from waypoint to waypoint
/// with the monster under it, its turrets turn toward the vehicle coming up the track with their laser
/// sights on it, and the vehicle ploughs into the balloon's voxels.
/// </summary>
public sealed class BalloonBossInPlayTests(ITestOutputHelper output) : IDisposable
{
    private readonly PlayerFiles _files = new();
    private HeadlessGame? _game;

    public void Dispose()
    {
        // The game was booted from the player files, so it is disposed before them; it is still
        // null when booting failed.
        _game?.Dispose();
        _files.Dispose();
    }

    [Fact]
    public void The_balloon_roams_its_waypoints_its_turrets_aim_at_the_vehicle_and_the_vehicle_ploughs_into_it()
    {
        using var log = Log.Capture();
        var game = _game = _files.Boot();
        Assert.True(game.LoadToStartScreen(levels => levels.LoadLevelAsync("Boss_2", isBoss: true)), $"the boss level did not load: {game.Describe()}");
        Assert.Equal("Boss_2", game.Level.Config.Name);
        Assert.True(game.Container.Resolve<LevelsPlayerData>().IsBossLevelCurrent);
        var monster = game.Level.Monster!;
        Assert.Equal("balloon", monster.RootObject.Name);
        var mover = game.Level.Info.MonsterStartPosition!.GetComponent<WaypointMover>()!;
        Assert.NotNull(mover);

        // Floats between its waypoints, carrying the monster along.
        var visited = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // Waiting for the start first keeps the rest after one float from being counted as the
            // arrival of the next.
            Assert.True(game.RunUntil(() => mover.IsMoving, 10f), $"float {i} did not start");
            Assert.True(game.RunUntil(() => !mover.IsMoving, 20f), $"float {i} did not end at its waypoint");
            visited.Add(mover.CurrentIndex);
            var goal = mover.NextWaypoint!.Transform.Position;
            Assert.True(Vector3.Distance(goal, monster.Transform.Position) < 0.05f, $"the balloon is at {monster.Transform.Position}, not at waypoint {goal}");
        }

        Assert.Equal(4, mover.Waypoints!.Length);
        Assert.True(visited.Distinct().Count() >= 2, $"visited {string.Join(", ", visited)}");
        // Zip pairs each visit with the one after it: visits 2, 0, 3 give (2, 0) and (0, 3).
        // Coming back later, as in 1, 3, 1, is allowed, hence only two distinct waypoints are
        // asked for above.
        Assert.All(visited.Zip(visited.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));

        // Two turrets with the level's tuning, sweeping from the race start.
        var turrets = game.World.Scenes.FindAll<TurretSeeker>();
        Assert.Equal(2, turrets.Count);
        Assert.All(turrets, t => Assert.Equal(6f, t.FollowSpeed));
        Assert.All(turrets, t => Assert.True(t.IsIdling, "each turret sweeps before the race"));

        var health = monster.MonsterHealth;
        var before = health.VoxelsCount.Value;
        var driver = new RoadDriver(game);
        driver.Launch();
        game.SteerTowards(() => monster.Transform.Position + new Vector3(0f, 8f, 0f));
        var aimed = new HashSet<TurretSeeker>();
        // The condition also records: a turret counts once it has aimed in one check, so the two
        // need not aim together, but both must have done so by the time the first voxel is lost.
        var ran = game.RunUntil(
            () =>
            {
                var vehicle = game.Vehicle.VehicleController.Transform.Position;
                foreach (var t in turrets)
                {
                    var toVehicle = Vector3.Normalize(vehicle - t.Transform.Position);
                    var sight = t.LaserSight!;
                    var sightEnd = sight.Transform.TransformPoint(sight.GetPosition(1));
                    // The forward direction must lie within about 14 degrees of the vehicle (cos
                    // 14° ≈ 0.97), and the 20 units taken off leave out a turret that has only
                    // just begun to follow.
                    if (Vector3.Distance(vehicle, t.Transform.Position) < t.StartFollowDistance - 20f && !t.IsIdling
                        && Vector3.Dot(t.Transform.Rotation.Rotate(MathX.Forward), toVehicle) > 0.97f && Vector3.Distance(sightEnd, vehicle) < 4f)
                    {
                        aimed.Add(t);
                    }
                }

                return health.VoxelsCount.Value < before || !driver.IsRacing;
            },
            RoadDriver.MaxDriveSeconds);
        Assert.True(ran, $"the race did not reach the balloon: {game.Describe()}");
        Assert.True(aimed.Count == 2, $"{aimed.Count} of 2 turrets turned to the vehicle with their sights on it");
        // The run also stops when the race ends, so this tells a hit from a race that fell short.
        Assert.True(health.VoxelsCount.Value < before, $"the vehicle did not plough into the balloon: {game.Describe()}");
        driver.LetTheRaceEnd();
        output.WriteLine($"after one race: health {health.NormalizedHealth.Value:0.000}, {string.Join(", ", monster.Parts.Select(p => $"{p.GameObject.Name} {(p.IsCollapsed ? "down" : p.VoxelsCount.ToString(System.Globalization.CultureInfo.InvariantCulture))}"))}");
    }
}
