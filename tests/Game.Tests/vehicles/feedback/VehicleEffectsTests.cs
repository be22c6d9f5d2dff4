/*
 * Checks the visual effects of a vehicle: the collision burst, the exhaust, smoke by health, and
 * the wreck. The first two run on a spawned vehicle in a VehicleRig and are driven by its race
 * handler and by walls that touch it. The health effects are built by hand on small hierarchies
 * and driven through WreckableHealth, whose hits and repairs reach the components by way of the
 * VehicleHealth they were constructed with. Results are read from active flags, enabled renderers
 * and playing particle systems.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Vehicles.Assembly;
using Halvrick.Pooling;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Feedback;

public sealed class VehicleEffectsTests
{
    private const string BurstPath = "vfx/test-burst";

    [Fact]
    public void One_collision_burst_plays_per_race_at_the_first_contact_with_a_layer_of_its_mask()
    {
        var vfx = new CarVfxConfig { CollisionVfxLayer = LayerMask.FromLayer(5), MonsterCollisionExplosion = new ResourceTemplate { Path = BurstPath } };
        using var rig = new VehicleRig(vfx: vfx);
        rig.Resources.Register(BurstPath, new CodeTemplate("Burst", root => root.AddComponent<PoolableBehaviour>()));
        var vehicle = rig.Spawn();

        // Layer 0 is outside the mask. This contact must neither play a burst nor use up the one
        // allowed for the race.
        rig.Touch(vehicle, layer: 0);
        Assert.Empty(Bursts(rig));

        rig.Touch(vehicle, layer: 5);
        var burst = Assert.Single(Bursts(rig));
        // The wall is one wide and centred 0.9 to the right, so its near face is at 0.4. The burst
        // belongs near the contact, between the vehicle's centre and one unit to its right.
        Assert.InRange(burst.Transform.Position.X, vehicle.Position.X, vehicle.Position.X + 1f);

        rig.Touch(vehicle, layer: 5);
        Assert.Single(Bursts(rig));

        // A race start allows a burst again. The first one is still active at that point, which is
        // why the count below is 2 and not 1.
        vehicle.RaceHandler.OnRaceStart();
        rig.Touch(vehicle, layer: 5);
        Assert.Equal(2, Bursts(rig).Count);
    }

    [Fact]
    public void The_exhaust_runs_from_the_race_start_to_the_launch()
    {
        // Assigned while the vehicle is being built, so it is read only after Spawn.
        ParticleSystem? puffs = null;
        using var rig = new VehicleRig(root =>
        {
            var pipe = new GameObject("Exhaust", root.Transform);
            puffs = pipe.AddComponent<ParticleSystem>();
            // Without this the particles could start by themselves, and the check before the race
            // start would say nothing about the exhaust component.
            puffs.Main.PlayOnAwake = false;
            root.AddComponent<CarExhaust>().ExhaustParticles = [puffs];
        });
        var vehicle = rig.Spawn();
        Assert.False(puffs!.IsPlaying);

        vehicle.RaceHandler.OnRaceStart();
        Assert.True(puffs.IsPlaying);

        vehicle.RaceHandler.OnRaceLaunch();
        Assert.False(puffs.IsPlaying);
    }

    [Theory]
    [InlineData(0.6f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0.3f, 1)]
    [InlineData(0.1f, 2)]
    [InlineData(1f, -1)]
    public void The_smoke_shown_is_the_lowest_level_at_or_above_the_health(float health, int shown)
    {
        using var world = new World();
        var wreckable = new WreckableHealth();
        var (_, smoke, _) = HealthVfx(wreckable.Health);

        wreckable.HitTo(health);

        // Smoke 0, 1 and 2 belong to 0.75, 0.5 and 0.25. Health 0.3 is covered by 0.75 and 0.5,
        // and the lower of them wins, so 1 is shown. At health 1 no level is high enough; −1
        // matches no index, so all three must be off.
        Assert.Equal([.. Enumerable.Range(0, 3).Select(i => i == shown)], smoke.Select(s => s.ActiveSelf));
    }

    [Fact]
    public void A_wreck_shows_its_explosion_without_smoke_until_it_is_repaired()
    {
        using var world = new World();
        var wreckable = new WreckableHealth();
        var (_, smoke, explosion) = HealthVfx(wreckable.Health);
        // Smoke has to be showing first, or its absence after the wreck would prove nothing.
        wreckable.HitTo(0.2f);
        Assert.True(smoke[2].ActiveSelf);

        wreckable.HitTo(0f);
        Assert.True(explosion.ActiveSelf);
        Assert.All(smoke, s => Assert.False(s.ActiveSelf));

        wreckable.Health.Repair();
        Assert.False(explosion.ActiveSelf);
        // The repair must not bring back the smoke that was showing at 0.2.
        Assert.All(smoke, s => Assert.False(s.ActiveSelf));
    }

    [Fact]
    public void A_wreck_loses_its_loose_elements_and_its_wheels_and_gets_them_back_on_repair()
    {
        using var world = new World();
        var wreckable = new WreckableHealth();
        var root = new GameObject("Vehicle");
        root.SetActive(false);
        var element = new GameObject("Bumper", root.Transform);
        var wheel = new GameObject("Wheel", root.Transform).AddComponent<MeshRenderer>();
        var handler = root.AddComponent<VehicleDestructionVfxHandler>();
        // The health is handed over while the root is inactive, so it is in place when the
        // component wakes.
        handler.Construct(wreckable.Health);
        handler.CarElements = [element];
        handler.WheelMeshes = [wheel];
        root.SetActive(true);

        // A hit below zero has to wreck the vehicle just as a hit to exactly zero does.
        wreckable.HitTo(-1f);
        // Loose elements are switched off as whole objects, whereas a wheel only loses its
        // renderer and its object stays active.
        Assert.False(element.ActiveSelf);
        Assert.False(wheel.Enabled);

        wreckable.Health.Repair();
        Assert.True(element.ActiveSelf);
        Assert.True(wheel.Enabled);
    }

    /// <summary>
    /// Builds a vehicle with smoke levels and an explosion, activated only once everything is
    /// assigned. The smoke comes back ordered from the highest level to the lowest, whatever order
    /// the component was given; the duplicate at 0.5 is left out of the result.
    /// </summary>
    private static (VehicleHealthVfx Vfx, GameObject[] Smoke, GameObject Explosion) HealthVfx(VehicleHealth health)
    {
        var root = new GameObject("Vehicle");
        root.SetActive(false);
        var smoke = new[] { 0.75f, 0.5f, 0.25f }.Select(h => new GameObject($"Smoke {h}", root.Transform)).ToArray();
        var explosion = new GameObject("Explosion", root.Transform);
        // Starts hidden, so a test that finds it active knows that the component showed it.
        explosion.SetActive(false);
        var vfx = root.AddComponent<VehicleHealthVfx>();
        vfx.Construct(health);

        // Listed out of order, with two levels at 0.5: the first of equals wins.
        vfx.SmokeVfx =
        [
            new HealthVfxData { Vfx = smoke[1], Health = 0.5f },
            new HealthVfxData { Vfx = smoke[0], Health = 0.75f },
            new HealthVfxData { Vfx = new GameObject("Smoke 0.5 again", root.Transform), Health = 0.5f },
            new HealthVfxData { Vfx = smoke[2], Health = 0.25f },
        ];
        vfx.Explosion = explosion;
        root.SetActive(true);
        return (vfx, [smoke[0], smoke[1], smoke[2]], explosion);
    }

    /// <summary>
    /// Counts only active root objects with the template's exact name, so a burst that has gone
    /// back to the pool and been switched off drops out.
    /// </summary>
    private static List<PoolableBehaviour> Bursts(VehicleRig rig) =>
        [.. rig.World.Scenes.ActiveScene.RootObjects.Where(o => o.Name == "Burst" && o.ActiveSelf).Select(o => o.GetComponent<PoolableBehaviour>()!)];
}
