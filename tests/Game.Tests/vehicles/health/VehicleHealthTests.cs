/*
 * Checks how vehicle health answers hits, carved parts, repair and disposal, by reading the rig's
 * journal and the state of its parts. A hit lowers the health through the receiver, while a carve
 * arrives as a part's Damaged event and leaves the ratio alone. The two meet at destruction, which
 * names the latest carve as its cause if there was one. xUnit creates the class anew for each
 * test, so each starts with a whole vehicle of 3 health.
 */
using System.Numerics;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Health;

public sealed class VehicleHealthTests : IDisposable
{
    private readonly HealthRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Hits_lower_the_ratio_below_zero_and_only_the_first_destruction_blows_the_vehicle_apart()
    {
        // At 1 damage a hit, 3 health gives the ratios 2/3, 1/3, 0 and -1/3: the third hit
        // destroys the vehicle and the fourth lands on the wreck.
        for (var i = 0; i < 4; i++)
        {
            _rig.Hit();
        }

        // A plain hit is no "damaged"; the destruction is, and later hits on the wreck raise no second one.
        Assert.Equal(["health 0.67", "health 0.33", "health 0", "destroyed Dummy", "damaged", "health -0.33", "damaged"], _rig.Journal);
        Assert.Equal(-1f / 3f, _rig.Health.Health, 4);
        Assert.True(_rig.Health.IsDestroyed);
        Assert.All(_rig.Parts, p => Assert.Equal(1, p.Collapses));
        // No part was carved before the destruction, so it names no part and its point and radius
        // are zero.
        Assert.Null(_rig.LastDestruction!.Part);
        Assert.Equal((Vector3.Zero, 0f), (_rig.LastDestruction.WorldPoint, _rig.LastDestruction.Radius));

        // A part carved on the wreck reports the destruction again, with the carve as its cause, but
        // blows nothing apart a second time.
        _rig.Journal.Clear();
        var carved = _rig.Parts[0].Hit(Vector3.One);
        Assert.Equal([$"destroyed {carved.DamagerId}", "damaged"], _rig.Journal);
        Assert.Same(carved, _rig.LastDestruction);
        Assert.All(_rig.Parts, p => Assert.Equal(1, p.Collapses));

        // Whole again, a carve is plain damage.
        _rig.Health.Repair();
        _rig.Journal.Clear();
        _rig.Parts[0].Hit(Vector3.One);
        Assert.Equal(["damaged"], _rig.Journal);
    }

    [Fact]
    public void Destruction_carries_the_last_part_damage_also_in_later_races()
    {
        var carved = _rig.Parts[1].Hit(new Vector3(0f, 1f, -2f));
        Assert.Equal(["damaged"], _rig.Journal);

        // The carve took no health, so 3 damage brings it exactly to 0.
        _rig.Hit(3f);
        Assert.Same(carved, _rig.LastDestruction);

        _rig.Health.Repair();
        _rig.Journal.Clear();
        // 3 - 5 leaves -2, and -2/3 reads -0.67. The repair did not forget the carve, so its
        // damager, Bomb, is named again.
        _rig.Hit(5f);

        Assert.Same(carved, _rig.LastDestruction);
        Assert.Equal(["health -0.67", "destroyed Bomb", "damaged"], _rig.Journal);
    }

    [Fact]
    public void Repair_restores_full_health_and_puts_every_part_back_where_it_was_recorded()
    {
        var chassis = _rig.Root.Transform.Find("Chassis")!;
        var poses = _rig.Parts.Select(p => (p.Transform.LocalPosition, p.Transform.LocalRotation)).ToArray();
        // Moved after the local poses are read, so parts put back at their old world positions
        // would fail the comparison.
        _rig.Root.Transform.Position = new Vector3(10f, 0f, 40f);
        _rig.Hit(3f);
        Assert.All(_rig.Parts, p => Assert.NotSame(chassis, p.Transform.Parent));
        _rig.Journal.Clear();

        _rig.Health.Repair();

        Assert.Equal(["health 1", "repaired"], _rig.Journal);
        Assert.False(_rig.Health.IsDestroyed);
        Assert.False(_rig.Logic.IsDestroyed);
        Assert.Equal(3f, _rig.Container.HealthData.CurrentHealth);
        for (var i = 0; i < _rig.Parts.Length; i++)
        {
            var part = _rig.Parts[i];
            Assert.Equal(1, part.Recovers);
            Assert.Same(chassis, part.Transform.Parent);
            Assert.Equal(poses[i], (part.Transform.LocalPosition, part.Transform.LocalRotation));
        }

        // The hit counts from full health again: 3 - 1 leaves 2 of 3.
        _rig.Hit();
        Assert.Equal(2f / 3f, _rig.Health.Health, 4);
    }

    [Fact]
    public void The_explosion_halves_the_vehicle_speed_throws_it_up_and_throws_the_parts_off()
    {
        _rig.World.Step(0.02f);
        _rig.Body.LinearVelocity = new Vector3(0f, 0f, 10f);

        // Gravity is off for the body and for the collapsed parts, so the upward speeds measured
        // after the step come from the explosion alone.
        _rig.Hit(3f);
        _rig.World.Step(0.02f);

        var velocity = _rig.Body.LinearVelocity;
        Assert.Equal(0f, velocity.X, 3);
        Assert.Equal(VehicleHealth.DestructionForce, velocity.Y, 3);
        Assert.Equal(5f, velocity.Z, 3);
        Assert.All(_rig.Parts, p => Assert.True(p.GetComponent<Engine.Physics.Rigidbody>()!.LinearVelocity.Y > 0.1f));
    }

    [Fact]
    public void A_disposed_health_hears_neither_hits_nor_parts()
    {
        // The rig disposes the health again when the test ends, so a second Dispose must do no
        // harm.
        _rig.Health.Dispose();

        _rig.Parts[0].Hit(Vector3.One);
        // Enough to destroy the vehicle, had the hit been heard.
        _rig.Hit(5f);

        Assert.Empty(_rig.Journal);
        Assert.False(_rig.Health.IsDestroyed);
        Assert.All(_rig.Parts, p => Assert.Equal(0, p.Collapses));
    }
}
