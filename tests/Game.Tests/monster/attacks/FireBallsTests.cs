/*
 * Checks the fire ball attack by driving a spawner and its balls through simulated time, with no
 * game or rendered scene around them. The constructor builds one vehicle, one pool and one spawner
 * whose balls come from a code template, and xUnit runs it anew for each test, so nothing carries
 * over. Tests switch the attack on, step the rig's clock and read the spawner's list of launched
 * balls. The pool matters most in the reset test, where two spawners share it and one ball changes
 * hands.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Halvrick;
using Halvrick.Inputs;
using Halvrick.Monster;
using Halvrick.Pooling;
using Halvrick.Vehicles;

namespace Game.Tests.Monster.Attacks;

public sealed class FireBallsTests : IDisposable
{
    private readonly AttackRig _rig = new();
    private readonly PoolingSystem _pool = new();
    private readonly VehicleController _vehicle;
    private readonly FireBallsSpawner _spawner;
    /// <summary>
    /// Read by the template lambda when a ball is built, not when the template is made, so a test
    /// must set it before its first switch-on.
    /// </summary>
    private float _lifeTime = 3f;

    public FireBallsTests()
    {
        _vehicle = new GameObject("Vehicle", world: _rig.World).AddComponent<VehicleController>();
        var player = new PlayerVehicleController(PlayerInputs.FromResources(new Resources()).VehicleInputs) { Vehicle = _vehicle };
        var template = new CodeTemplate("Ball", go =>
        {
            var ball = go.AddComponent<FireBall>();
            ball.Bomb = new GameObject("Bomb", go.Transform).AddComponent<VoxelBomb>();
            ball.LifeTimeSeconds = _lifeTime;
        });
        _spawner = new GameObject("FireBalls", _rig.Level.Transform).AddComponent<FireBallsSpawner>();
        _spawner.SetServices(player, _pool);
        _spawner.FireBallPrefab = template;
        _spawner.Transform.Position = new Vector3(0, 0, 100);
        _spawner.FireballSpeed = 10f;
        _spawner.AutoAimDistanceThresh = 2f;
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Without_auto_fire_each_switch_on_fires_one_ball()
    {
        _spawner.SetAttackActive(true);
        _spawner.SetAttackActive(true);
        _spawner.SetAttackActive(true);

        Assert.Equal(3, _spawner.LaunchedFireballs.Count);
    }

    [Fact]
    public void Auto_fire_shoots_every_cooldown_while_on_with_one_routine_only()
    {
        // The run lasts 8.5 seconds, so a 20 second life keeps the balls in the list and the count
        // equals the shots fired.
        _lifeTime = 20f;
        _spawner.AutoFire = true;
        _spawner.Cooldown = 2f;

        _spawner.SetAttackActive(true);
        _spawner.SetAttackActive(true);
        // With a 2 second cooldown, shots fall at about 0, 2 and 4 seconds, which makes three. A
        // second routine from the repeated switch-on would double that, and one surviving the
        // switch-off would add more in the next 4 seconds.
        _rig.Step(4.5f, 0.05f);
        _spawner.SetAttackActive(false);
        _rig.Step(4f, 0.05f);

        Assert.Equal(3, _spawner.LaunchedFireballs.Count);
    }

    [Fact]
    public void A_ball_that_passed_the_vehicle_flies_straight_on_and_one_that_lives_out_leaves_the_list()
    {
        _spawner.SetAttackActive(true);
        var ball = _spawner.LaunchedFireballs.Single();
        _rig.Step(0.5f, 0.02f);
        // The ball has flown from z 100 to about 95, so moving the vehicle to 200 puts it behind
        // the ball.
        _vehicle.Transform.Position = new Vector3(0, 0, 200);
        var direction = ball.MoveDirection;
        _rig.Step(0.5f, 0.02f);

        Assert.Equal(direction, ball.MoveDirection);
        // Brings the flight to 3.5 seconds, past the 3 second life.
        _rig.Step(2.5f, 0.02f);
        Assert.False(ball.GameObject.ActiveSelf);
        Assert.Empty(_spawner.LaunchedFireballs);
    }

    [Fact]
    public void The_wobbled_path_is_the_same_at_any_frame_rate()
    {
        var paths = new List<Vector3>();
        // Two seconds take 60 frames at one rate and 288 at the other, so wobble added per frame
        // instead of per time would pull the end points apart.
        foreach (var frame in new[] { 1f / 30f, 1f / 144f })
        {
            using var rig = new AttackRig();
            var vehicle = new GameObject("Vehicle", world: rig.World).AddComponent<VehicleController>();
            var ball = new GameObject("Ball", world: rig.World).AddComponent<FireBall>();
            ball.JiggleX = 0.05f;
            ball.JiggleY = 0.05f;
            ball.Transform.Position = new Vector3(0, 0, 100);
            ball.Launch(vehicle.Transform, 10f, 1f);
            rig.Step(2f, frame);
            paths.Add(ball.Transform.Position);
        }

        Assert.True(Vector3.Distance(paths[0], paths[1]) < 0.05f, $"{paths[0]} against {paths[1]}");
    }

    [Fact]
    public void A_reset_returns_only_the_balls_still_its_own()
    {
        _spawner.SetAttackActive(true);
        var ball = _spawner.LaunchedFireballs.Single();
        // Hands the ball back behind its spawner's back, so that the other spawner draws the same
        // instance from the shared pool.
        ball.PushToPool();
        var other = new GameObject("Other", _rig.Level.Transform).AddComponent<FireBallsSpawner>();
        other.SetServices(new PlayerVehicleController(PlayerInputs.FromResources(new Resources()).VehicleInputs) { Vehicle = _vehicle }, _pool);
        other.FireBallPrefab = _spawner.FireBallPrefab;
        other.SetAttackActive(true);

        _spawner.ResetAttack();

        Assert.Same(ball, other.LaunchedFireballs.Single());
        Assert.True(ball.GameObject.ActiveSelf);
    }
}
