/*
 * Checks which trigger events are sent, to which side and how often, as colliders enter, leave or
 * vanish from a trigger. An EventLog on the objects involved records each event in order as its
 * kind and the other object's name, such as "TriggerEnter:Ball". The tests place the shapes, step
 * the world a fixed number of times and then read those lists. Gravity is switched off or the body
 * made kinematic where falling would alter the overlap.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_body_passing_through_a_trigger_enters_stays_and_exits_on_both_sides()
    {
        using var world = new World();
        var zone = PhysicsScene.Sphere("Zone", Vector3.Zero, radius: 1f, trigger: true);
        var zoneLog = zone.AddComponent<EventLog>();
        var (ball, rb) = PhysicsScene.Box("Ball", new Vector3(-3f, 0f, 0f), size: new Vector3(0.5f));
        rb.UseGravity = false;
        var ballLog = ball.AddComponent<EventLog>();
        rb.LinearVelocity = new Vector3(5f, 0f, 0f);

        // At 5 units per second the ball moves 0.1 per step. Its front, at -2.75, reaches the
        // zone's edge at -1 after about 18 steps, so 25 steps leave it inside with several stays
        // recorded.
        world.Steps(25);
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        Assert.True(zoneLog.Count("TriggerStay") > 3);
        Assert.Equal("TriggerEnter:Ball", zoneLog.Events[0]);
        Assert.Equal("TriggerEnter:Zone", ballLog.Events[0]);
        // The back of the ball clears the far edge when its centre passes 1.25, near step 43. By
        // step 65 the exit must be the last entry, with no stay after it.
        world.Steps(40);
        Assert.Equal("TriggerExit:Ball", zoneLog.Events[^1]);
        Assert.Equal("TriggerExit:Zone", ballLog.Events[^1]);
        Assert.Equal(1, zoneLog.Count("TriggerExit"));

        // The trigger is no solid: the body went through at its own speed.
        Assert.Equal(5f, rb.LinearVelocity.X, 3);
    }

    /// <summary>
    /// In each of the three cases the ball vanishes from the simulation without moving away, so the
    /// exit has to come from noticing that the overlap is gone.
    /// </summary>
    [Theory]
    [InlineData("disable")]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void Removing_the_other_collider_while_inside_sends_the_exit(string how)
    {
        using var world = new World();
        var zone = PhysicsScene.Sphere("Zone", Vector3.Zero, radius: 2f, trigger: true);
        var zoneLog = zone.AddComponent<EventLog>();
        var (ball, rb) = PhysicsScene.Box("Ball", Vector3.Zero);
        // A kinematic ball stays at the centre of the zone, so the exit cannot come from it
        // falling out.
        rb.IsKinematic = true;
        world.Steps(2);
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));

        switch (how)
        {
            case "disable":
                ball.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case "destroy":
                GameObject.Destroy(ball);
                break;
            default:
                ball.SetActive(false);
                break;
        }

        world.Steps(3);
        Assert.Equal(1, zoneLog.Count("TriggerExit"));
        // The enter count must still be 1, since removing the collider must not make the overlap
        // begin again.
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
    }

    [Fact]
    public void Colliders_of_the_same_body_and_static_pairs_do_not_trigger()
    {
        using var world = new World();
        var zone = PhysicsScene.Sphere("StaticZone", Vector3.Zero, radius: 2f, trigger: true);
        var zoneLog = zone.AddComponent<EventLog>();
        // This solid block lies inside the zone, but neither of them has a rigid body, so the
        // overlap must stay silent.
        PhysicsScene.Ground(Vector3.Zero, new Vector3(1f));
        var (car, rb) = PhysicsScene.Box("Car", new Vector3(10f, 0f, 0f));
        rb.UseGravity = false;
        // As a child of the car, the sensor belongs to the car's body, and its overlap with the
        // car's own box must not count. The car stands 10 units away, out of reach of the zone
        // with its radius of 2.
        var sensor = new GameObject("Sensor", car.Transform);
        sensor.AddComponent<SphereCollider>().IsTrigger = true;
        var carLog = car.AddComponent<EventLog>();

        world.Steps(3);
        Assert.Empty(zoneLog.Events);
        Assert.Empty(carLog.Events);
    }

    [Fact]
    public void A_trigger_notices_only_the_layers_of_its_mask_and_lets_the_others_pass()
    {
        // An attack trigger on the track that only the car sets off, with a second trigger zone riding on the car.
        using var world = new World();
        const int car = 8, debris = 9;
        var zone = PhysicsScene.Sphere("Zone", Vector3.Zero, radius: 1f, trigger: true);
        zone.GetComponent<SphereCollider>()!.TriggerMask = LayerMask.FromLayer(car);
        var zoneLog = zone.AddComponent<EventLog>();
        var movers = new List<(GameObject Go, EventLog Log)>();
        // Both boxes cross the zone side by side. The debris spans 0.55 to 1.05 in Z, so it cuts
        // the zone of radius 1 but stays clear of the car's sensor, which reaches only 0.5.
        foreach (var (name, layer, z) in new[] { ("Car", car, 0f), ("Debris", debris, 0.8f) })
        {
            var (go, rb) = PhysicsScene.Box(name, new Vector3(-3f, 0f, z), size: new Vector3(0.5f));
            go.Layer = layer;
            rb.UseGravity = false;
            rb.LinearVelocity = new Vector3(5f, 0f, 0f);
            movers.Add((go, go.AddComponent<EventLog>()));
        }

        // The car's sensor is a trigger that hears only debris: it and the zone, which the debris also crosses, do not notice each other.
        var sensor = new GameObject("Sensor", movers[0].Go.Transform) { Layer = car };
        var sensorCollider = sensor.AddComponent<SphereCollider>();
        sensorCollider.IsTrigger = true;
        sensorCollider.Radius = 0.5f;
        // The zone's mask does accept the sensor's layer, but the sensor accepts only debris. For
        // two triggers this one-sided match must not be enough.
        sensorCollider.TriggerMask = LayerMask.FromLayer(debris);
        var debrisZone = PhysicsScene.Sphere("DebrisZone", new Vector3(2f, 0f, 1.2f), radius: 0.5f, trigger: true);
        debrisZone.GetComponent<SphereCollider>()!.TriggerMask = LayerMask.FromLayer(debris);

        world.Steps(60);

        // Stays are filtered out because their number depends on the speed and the step. What
        // remains must be a single enter and exit by the car, with nothing from the debris or the
        // sensor.
        Assert.Equal(["TriggerEnter:Car", "TriggerExit:Car"], zoneLog.Events.Where(e => !e.StartsWith("TriggerStay", StringComparison.Ordinal)));
        Assert.DoesNotContain(movers[0].Log.Events, e => e.Contains("DebrisZone", StringComparison.Ordinal));
        // The debris crosses two triggers but may report only one enter, because the first zone's
        // mask leaves out its layer.
        Assert.Equal(1, movers[1].Log.Count("TriggerEnter"));
        Assert.Equal("TriggerEnter:DebrisZone", movers[1].Log.Events[0]);
    }
}
