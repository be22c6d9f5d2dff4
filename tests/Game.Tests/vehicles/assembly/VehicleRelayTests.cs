/*
 * Checks the two relays a vehicle offers to other code: its collision handler, which passes on
 * contacts and trigger volumes, and its race handler, which announces race phases. The collision
 * tests spawn a vehicle through VehicleRig, subscribe, place an overlapping object and step the
 * world so that physics raises the events. The race test needs no vehicle and drives the handler
 * directly with its effects model.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Halvrick.Utils;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Assembly;

public sealed class VehicleRelayTests : IDisposable
{
    private readonly VehicleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Layer 3 is the monster layer here; 0 and 4 show that neither the default layer nor a
    /// neighbouring one counts.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    [InlineData(4, false)]
    public void A_contact_is_relayed_and_one_with_the_monster_layer_is_relayed_again_as_a_monster_contact(int layer, bool monster)
    {
        var vehicle = _rig.Spawn();
        var heard = new List<(string Kind, Collision Contact)>();
        vehicle.CollisionHandler.OnCollisionEnterEvent += c => heard.Add(("contact", c));
        vehicle.CollisionHandler.OnMonsterCollisionEvent += c => heard.Add(("monster", c));

        // Both boxes are 1 wide, so centres 0.9 apart overlap by 0.1 and touch on the next physics
        // step.
        Wall(layer, at: vehicle.Position + new Vector3(0.9f, 0f, 0f));
        _rig.World.Frames(2, 0.02f);

        // Comparing the whole list fixes both the order, general contact first, and the count, one
        // of each. The next check shows that both events carry the same contact object.
        Assert.Equal(monster ? ["contact", "monster"] : ["contact"], heard.Select(h => h.Kind));
        Assert.All(heard, h => Assert.Same(heard[0].Contact, h.Contact));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trigger_volume_is_relayed_and_again_by_its_marker_when_it_carries_one(bool marked)
    {
        var vehicle = _rig.Spawn();
        var volumes = new List<Collider>();
        var markers = new List<ITrigger>();
        vehicle.CollisionHandler.OnTriggerEnterEvent.Subscribe(volumes.Add);
        vehicle.CollisionHandler.OnITriggerEnterEvent += markers.Add;

        var volume = new GameObject("Volume");
        // The volume is 3 wide and centred on the vehicle, so the two overlap without anything
        // having to move.
        volume.Transform.Position = vehicle.Position;
        var collider = volume.AddComponent<BoxCollider>();
        collider.Size = new Vector3(3f, 3f, 3f);
        collider.IsTrigger = true;
        // The marker has to be on the volume before the frames run, because the relay looks for it
        // when the trigger is entered.
        var marker = marked ? volume.AddComponent<TestTrigger>() : null;
        _rig.World.Frames(2, 0.02f);

        Assert.Same(collider, Assert.Single(volumes));
        Assert.Equal(marked ? [marker!] : [], markers);
    }

    [Fact]
    public void Once_the_vehicle_is_gone_its_relay_hears_nothing()
    {
        var vehicle = _rig.Spawn();
        var heard = 0;
        vehicle.CollisionHandler.OnCollisionEnterEvent += _ => heard++;
        // The event source is fetched while the vehicle still exists, so that it can be fired by
        // hand after disposal. A relay still subscribed would then raise its event and be counted.
        var source = vehicle.VehicleController.Transform.GameObject.GetComponent<CollisionEventSource>()!;

        vehicle.Dispose();
        _rig.World.Frames(1, 0.02f);
        source.OnCollisionEnter(null!);

        Assert.Equal(0, heard);
    }

    [Fact]
    public void Race_phases_set_the_effects_and_reach_every_subscriber_even_past_a_failing_one()
    {
        var model = new CarVfxModel();
        var race = new VehicleRaceHandler(model);
        var heard = new List<string>();
        // In each phase the throwing subscriber is added first. With a plain event call its
        // exception would keep the second one from being heard.
        race.RaceStarted += () => throw new InvalidOperationException("weapon broke");
        race.RaceStarted += () => heard.Add("started");
        race.RaceLaunched += () => throw new InvalidOperationException("weapon broke");
        race.RaceLaunched += () => heard.Add("launched");
        race.RaceFinishCrossed += () => throw new InvalidOperationException("weapon broke");
        race.RaceFinishCrossed += () => heard.Add("crossed");
        using var log = Log.Capture();
        // Switched off beforehand, so the check after the start proves that the start turns it on.
        model.AllowedCollisionFx.Value = false;

        race.OnRaceStart();
        Assert.True(model.Exhaust.Value);
        Assert.True(model.AllowedCollisionFx.Value);
        race.OnRaceLaunch();
        Assert.False(model.Exhaust.Value);
        race.OnFinishCross();

        Assert.Equal(["started", "launched", "crossed"], heard);
        // Each failure is logged as an exception rather than lost, one for each of the three
        // phases.
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Exception));
    }

    private static GameObject Wall(int layer, Vector3 at)
    {
        var wall = new GameObject("Wall") { Layer = layer };
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = Vector3.One;
        return wall;
    }
}
