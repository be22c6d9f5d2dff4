/*
 * Takes the shipped vehicles through their visible states: whole, worn, wrecked and repaired, and
 * checks the exhaust around a race start. The damage test runs for each catalogue tier and goes
 * through the damage receiver found on the vehicle, then reads the health, voxel counts, smoke,
 * explosion, lamps and wheel renderers. Its phases build on each other, since the voxel count
 * taken before the first hit is the value the repair has to restore.
 */
using Autofac;
using Engine.Core;
using Engine.Di;
using Engine.Rendering;
using Game.Tests.Support;
using Halvrick.Core.Levels;
using Halvrick.Physics;
using Halvrick.Vehicles;
using Halvrick.Vehicles.Templates;

namespace Game.Tests.Vehicles.Templates;

public sealed class VehicleTierDamageTests
{
    [Theory]
    [MemberData(nameof(TemplatesRig.Tiers), MemberType = typeof(TemplatesRig))]
    public void Each_tier_takes_hits_through_its_receiver_wears_smokes_shows_its_wreck_and_is_whole_again_after_repair(string id, int tier)
    {
        using var rig = new TemplatesRig();
        var config = rig.Catalogue.CarConfigs.Single(c => c.Id == id);
        var vehicle = rig.Spawn(id, tier);
        var root = vehicle.VehicleController.Transform.GameObject;
        var model = VehicleTemplateCatalogue.LoadModel(rig.Resources, config.Tiers[tier].Template!.Path)!;
        var parts = root.GetComponent<GameObjectContext>()!.Scope!.Resolve<IVehicleVoxelPart[]>();
        // The same parts are also voxel clusters; the cast gives access to their voxel counts.
        var clusters = parts.Cast<IVehicleVoxelCluster>().ToArray();
        // The wear picks its carve centres from mesh vertices, so a hit before the meshes exist
        // would carve nothing.
        Assert.True(rig.World.StepUntilSettled(() => parts.All(p => p.RenderMesh is { VertexCount: > 0 })), "the parts never got their meshes");

        // The vehicle follows the level's track through its own provider, and holds a helper on every wheel.
        Assert.IsType<LevelSplineProvider>(root.GetComponent<Halvrick.Kestrun.ISplineProvider>());
        Assert.Equal(model.Wheels.Length, root.GetComponentsInChildren<WheelJointHelper>().Length);

        var receiver = root.GetComponentInChildren<IDamageReceiver>()!;
        var smoke = root.GetComponent<VehicleHealthVfx>()!;
        var wreck = root.GetComponent<VehicleDestructionVfxHandler>()!;
        Assert.Equal([0.25f, 0.5f, 0.75f], smoke.SmokeVfx.Select(s => s.Health).Order());
        Assert.Equal(model.Wheels.Length, wreck.WheelMeshes.Length);
        Assert.NotEmpty(wreck.CarElements);
        Assert.All(smoke.SmokeVfx, s => Assert.False(s.Vfx!.ActiveSelf));
        Assert.False(smoke.Explosion!.ActiveSelf);

        // Half the health gone: a stage of the entry carves the parts, and the middle smoke shows.
        var start = config.Tiers[tier].Health.StartHealth;
        var voxels = clusters.Sum(c => c.VoxelsCount);
        // Damage is in health points and Health is a fraction, so half of the tier's own start
        // value gives 0.5 whatever the tier.
        receiver.ReceiveDamage(new DamageData(start * 0.5f));
        Assert.Equal(0.5f, vehicle.Health.Health, 4);
        // Carving may finish some time after the hit, so the world steps until the voxel sum
        // drops, with a limit of 2.
        Assert.True(rig.World.StepUntilSettled(() => clusters.Sum(c => c.VoxelsCount) < voxels, 2f), "no stage carved the vehicle");
        Assert.False(vehicle.Health.IsDestroyed);
        // Ordered by threshold 0.25, 0.5, 0.75, only the middle one is on: 0.5 reaches its own
        // threshold, and the 0.75 smoke gives way to it.
        Assert.Equal([false, true, false], smoke.SmokeVfx.OrderBy(s => s.Health).Select(s => s.Vfx!.ActiveSelf));

        // The rest of it: the wreck burns, without the smoke, its lamps gone and its wheels not drawn.
        var destroyed = 0;
        vehicle.Health.Destroyed += _ => destroyed++;
        // The full start value is more than the half that remains, so this also covers damage
        // beyond zero.
        receiver.ReceiveDamage(new DamageData(start));
        Assert.True(vehicle.Health.IsDestroyed);
        Assert.True(destroyed >= 1);
        Assert.True(smoke.Explosion.ActiveSelf);
        Assert.All(smoke.SmokeVfx, s => Assert.False(s.Vfx!.ActiveSelf));
        Assert.All(wreck.CarElements, e => Assert.False(e.ActiveSelf));
        Assert.All(wreck.WheelMeshes, w => Assert.False(w.Enabled));
        // The explosion object is active at once, but its particles need simulated time to appear.
        rig.World.FramesSettled(10, 0.02f);
        Assert.True(smoke.Explosion.GetComponent<ParticleSystem>()! is { IsPlaying: true, ParticleCount: > 0 }, "the wreck does not burn");

        vehicle.Health.Repair();
        rig.World.FramesSettled(2, 0.02f);
        Assert.Equal(1f, vehicle.Health.Health);
        Assert.False(smoke.Explosion.ActiveSelf);
        Assert.All(wreck.CarElements, e => Assert.True(e.ActiveSelf));
        Assert.All(wreck.WheelMeshes, w => Assert.True(w.Enabled));
        // The repair brings back the voxels removed by the wear as well as the health.
        Assert.Equal(voxels, clusters.Sum(c => c.VoxelsCount));
    }

    [Fact]
    public void The_exhaust_of_a_built_vehicle_puffs_from_the_race_start_to_the_launch()
    {
        using var rig = new TemplatesRig();

        // The level tells the race start in the same frame as it builds the vehicle.
        var vehicle = rig.Factory.Create(rig.Catalogue.CarConfigs[0], 0);
        vehicle.RaceHandler.OnRaceStart();
        rig.World.Frames(5, 0.02f);
        var pipes = vehicle.VehicleController.GetComponent<CarExhaust>()!.ExhaustParticles;
        Assert.Equal(2, pipes.Length);
        Assert.All(pipes, p => Assert.True(p.IsPlaying && p.ParticleCount > 0, $"{p.GameObject.Name} does not puff"));

        vehicle.RaceHandler.OnRaceLaunch();
        // No frame runs after the launch, so the pipes must stop within the call itself. Only
        // emission is checked; particles already in the air may remain.
        Assert.All(pipes, p => Assert.False(p.IsPlaying));
    }
}
