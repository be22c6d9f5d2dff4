/*
 * Checks the spike attack in its two ways of placing spikes: at points in the level that were
 * triggered beforehand, and on the lanes of a pattern. The constructor sets up a vehicle, an area,
 * a pool and a spawner, and tests for the first way add points and refresh the spawner before
 * triggering them. Switching on then raises or lays the spikes, and the tests step time to see
 * when they rise and what a reset undoes.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Mathematics;
using Halvrick;
using Halvrick.Inputs;
using Halvrick.Monster;
using Halvrick.Pooling;
using Halvrick.Vehicles;

namespace Game.Tests.Monster.Attacks;

public sealed class SpikesTests : IDisposable
{
    private readonly AttackRig _rig = new();
    private readonly PoolingSystem _pool = new();
    private readonly SpikeSpawner _spawner;
    /// <summary>
    /// Read when the pool builds a spike from the template, so it has to be set before the first
    /// switch-on.
    /// </summary>
    private float _delay = 0.5f;

    public SpikesTests()
    {
        var player = new PlayerVehicleController(PlayerInputs.FromResources(new Resources()).VehicleInputs)
        {
            Vehicle = new GameObject("Vehicle", world: _rig.World).AddComponent<VehicleController>(),
        };
        // The height of 1 shows up again as the y of the pattern spikes, whereas spikes at points
        // take the height of their point.
        player.Vehicle.Transform.Position = new Vector3(0, 1, 0);
        var area = new GameObject("Area", _rig.Level.Transform).AddComponent<AttackArea>();
        area.Area = Bounds.FromMinMax(new Vector3(-3, 0, 0), new Vector3(3, 0, 20));
        var template = new CodeTemplate("Spike", go =>
        {
            var spike = go.AddComponent<Spike>();
            spike.SpikeRoot = new GameObject("Body", go.Transform).Transform;
            spike.AimObject = new GameObject("Mark", go.Transform);
            spike.ActivationDelay = _delay;
            spike.Random = new RandomSource(2);
        });
        _spawner = new GameObject("Spikes", _rig.Level.Transform).AddComponent<SpikeSpawner>();
        _spawner.SetServices(player, _pool);
        _spawner.SpikePrefab = template;
        _spawner.Random = new RandomSource(4);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Each_switch_on_raises_a_spike_at_the_next_marked_point_and_a_point_gives_one_spike_per_race()
    {
        var first = Point(new Vector3(0, 0, 5));
        var second = Point(new Vector3(0, 0, 9));
        Refresh();
        first.Trigger();
        second.Trigger();

        _spawner.SetAttackActive(true);
        _spawner.SetAttackActive(false);
        // Triggers a point that has already given its spike. The next switch-on must go to the
        // second point, and the third finds nothing left, so two spikes remain.
        first.Trigger();
        _spawner.SetAttackActive(true);
        _spawner.SetAttackActive(false);
        _spawner.SetAttackActive(true);

        Assert.Equal([new(0, 0, 5), new(0, 0, 9)], _spawner.Spikes.Select(s => s.Transform.Position));
        _spawner.ResetAttack();
        Assert.False(first.IsActivated || second.IsActivated);
    }

    [Fact]
    public void A_pattern_lays_waiting_spikes_on_the_set_lanes_of_each_row_at_the_vehicle_s_height()
    {
        _spawner.Mode = SpikeAttackMode.Pattern;
        _spawner.Patterns = new AttackPatternCollection([new AttackPattern([MineRows.XOO, MineRows.OXX])]);

        _spawner.SetAttackActive(true);

        // Two rows in an area 20 deep lie at z 10 and 20, and the lanes at x -3, 0 and 3.
        Assert.Equal([new(-3, 1, 10), new(0, 1, 20), new(3, 1, 20)], _spawner.Spikes.Select(s => s.Transform.Position));
        Assert.All(_spawner.Spikes, s => Assert.False(s.IsActivated));
    }

    [Fact]
    public void A_spike_rises_after_its_delay_and_a_reset_before_that_keeps_it_from_rising_into_the_next_race()
    {
        var point = Point(new Vector3(0, 0, 5));
        Refresh();
        point.Trigger();
        _spawner.SetAttackActive(true);
        var spike = _spawner.Spikes.Single();
        _rig.Step(0.2f);
        Assert.False(spike.IsRisen);

        _spawner.ResetAttack();
        // Runs past the 0.5 second delay, so a rise still pending after the reset would show.
        _rig.Step(1f);

        Assert.False(spike.IsRisen);
        Assert.False(spike.SpikeRoot!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_delay_a_spike_rises_in_the_frame_of_its_activation_and_reuse_keeps_its_scale_within_the_spread()
    {
        _delay = 0f;
        var point = Point(new Vector3(0, 0, 5));
        Refresh();
        var scales = new List<float>();
        // Each reset frees the point to be triggered again and sends the spike back for reuse. If
        // a new random scale were multiplied onto the last one, 30 rounds could drift out of the
        // range of 0.85 to 1.15.
        for (var race = 0; race < 30; race++)
        {
            point.Trigger();
            _spawner.SetAttackActive(true);
            var spike = _spawner.Spikes.Single();
            Assert.True(spike.IsRisen);
            scales.Add(spike.SpikeRoot!.LocalScale.X);
            _spawner.SetAttackActive(false);
            _spawner.ResetAttack();
        }

        Assert.All(scales, s => Assert.InRange(s, 0.85f, 1.15f));
    }

    private SpikeSpawnPoint Point(Vector3 position)
    {
        var go = new GameObject("Point", _rig.Level.Transform);
        go.Transform.Position = position;
        return go.AddComponent<SpikeSpawnPoint>();
    }

    /// <summary>
    /// Points are added after the spawner was made, so it is switched off and on to come up again
    /// with them in the level.
    /// </summary>
    private void Refresh()
    {
        _spawner.GameObject.SetActive(false);
        _spawner.GameObject.SetActive(true);
    }
}
