/*
 * Checks how a turret limits its pitch, how remote weapon settings are read, and when a vehicle's
 * weapons open fire. The first tests call the aiming functions and a configurator over a fake
 * source directly. The firing test builds a vehicle in a rig, takes it through race start and
 * launch, then moves it by hand and steps the world before reading the firing state.
 */
using System.Numerics;
using Autofac;
using Engine.Core;
using Game.Tests.Foundation.Remote;
using Game.Tests.Vehicles.Assembly;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Weapons;

public sealed class WeaponsTests
{
    /// <summary>
    /// The cap is 5 divided by the distance left to 200, taken as radians and turned into negative
    /// degrees: at 150 that is 5 / 50 = 0.1 rad, or -5.73. From 200 on it is negative infinity.
    /// </summary>
    [Theory]
    [InlineData(0f, -1.43f)]
    [InlineData(150f, -5.73f)]
    [InlineData(195f, -57.3f)]
    [InlineData(200f, float.NegativeInfinity)]
    [InlineData(250f, float.NegativeInfinity)]
    public void The_upward_cap_of_a_turret_loosens_with_the_distance_from_the_start(float distance, float cap) =>
        Assert.Equal(cap, TurretAim.UpwardCap(distance, 200f, 5f), 2);

    /// <summary>
    /// Negative angles point up. The cap can tighten the lower bound of -60 but leaves the upper
    /// bound of 10 alone.
    /// </summary>
    [Theory]
    [InlineData(-30f, -1.43f, -1.43f)]
    [InlineData(-30f, float.NegativeInfinity, -30f)]
    [InlineData(-80f, float.NegativeInfinity, -60f)]
    [InlineData(20f, -1.43f, 10f)]
    [InlineData(5f, -1.43f, 5f)]
    public void The_turret_pitch_follows_the_target_within_its_bounds_once_the_cap_is_unbounded(float angle, float cap, float pitch) =>
        Assert.Equal(pitch, TurretAim.Pitch(angle, cap, new Vector2(-60f, 10f)), 2);

    /// <summary>
    /// A distance missing from valid JSON reads as 0, while text that does not parse gives false
    /// and -1. Data is JSON inside a string, so a broken one loses its weapon but keeps the
    /// distance.
    /// </summary>
    [Theory]
    [InlineData(null, "Gun", false, -1f, false)]
    [InlineData("not json", "Gun", false, -1f, false)]
    [InlineData("""{"Weapons":[{"Id":"Gun","Data":"{\"Dispersion\":0.2,\"MaxLaunches\":4,\"Radius\":3}"}]}""", "Gun", true, 0f, true)]
    [InlineData("""{"FireAllowDistance":12,"Weapons":[{"Id":"Gun","Data":"broken"}]}""", "Gun", true, 12f, false)]
    [InlineData("""{"FireAllowDistance":12,"Weapons":[{"Id":"Gun","Data":"{}"}]}""", "", true, 12f, false)]
    public void The_remote_weapon_settings_apply_only_where_they_parse(string? text, string id, bool hasDistance, float distance, bool found)
    {
        var (source, provider) = FakeRemoteConfigSource.Create();
        source[RemoteConfigKeys.WeaponsConfig] = text;
        var remote = new RemoteWeaponsConfigurator(provider);

        Assert.Equal(hasDistance, remote.TryGetFireAllowDistance(out var d));
        Assert.Equal(distance, d);
        Assert.Equal(found, remote.TryFindConfig(id, out var config));
        Assert.Equal(found ? 4 : 0, config.MaxLaunches);
    }

    [Fact]
    public void Weapons_fire_past_the_ground_distance_from_the_launch_and_a_destroyed_vehicle_never_does()
    {
        using var rig = new VehicleRig(root =>
        {
            var gun = new GameObject("Gun", root.Transform, root.World).AddComponent<ProjectilesLauncher>();
            gun.MaxLaunches = 0;
        });
        var vehicle = rig.Spawn();
        var weapons = vehicle.VehicleController.GetComponentInChildren<ProjectilesLauncher>()!;
        vehicle.RaceHandler.OnRaceStart();
        vehicle.RaceHandler.OnRaceLaunch();

        vehicle.VehicleController.Rigidbody!.IsKinematic = true;
        // Height does not count: 20 units up leave the weapons silent, while the next move covers
        // sqrt(16 + 9.61), about 5.06, along the ground and starts them.
        vehicle.Position += new Vector3(0f, 20f, 0f);
        rig.World.Step(1f / 60f);
        Assert.False(weapons.IsFiring);
        vehicle.Position += new Vector3(4f, 0f, 3.1f);
        rig.World.Step(1f / 60f);
        Assert.True(weapons.IsFiring);

        // Launching again clears the firing state, so the check after the 50-unit move shows
        // whether a destroyed vehicle starts anew.
        vehicle.RaceHandler.OnRaceLaunch();
        Assert.False(weapons.IsFiring);
        var controller = FindController(vehicle);
        controller.OnDestroyed(default!);
        vehicle.Position += new Vector3(50f, 0f, 0f);
        rig.World.Step(1f / 60f);
        Assert.False(weapons.IsFiring);
        Assert.False(controller.IsWatching);
    }

    private static WeaponController FindController(Vehicle vehicle)
    {
        var context = vehicle.VehicleController.GameObject.GetComponent<Engine.Di.GameObjectContext>()!;
        return context.Resolve<WeaponController>();
    }
}
