using System.Numerics;
using Autofac;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Game.Testing;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Weapons;

/// <summary>
/// The armoured vehicle's top tier, built by the game's own factory in the booted game, carries a turret that
/// turns and lifts its guns towards the weapons' target (hardly lifting near the start) and, once allowed to fire, sends its shells at it.
/// </summary>
public sealed class TurretInGameTests
{
    [Fact]
    public void The_top_armoured_tier_aims_its_turret_at_the_target_and_fires_shells_at_it()
    {
        using var game = HeadlessGame.Boot();
        var config = game.Container.Resolve<VehiclesData>().GetConfig("Juggernaut")!;
        var factory = game.Container.Resolve<GameVehicleFactory>();

        var plain = factory.Create(config, 0);
        Assert.Empty(plain.VehicleController.GetComponentsInChildren<TurretAim>());
        plain.Dispose();

        var vehicle = factory.Create(config, 1);
        var root = vehicle.VehicleController;
        root.GetComponent<Rigidbody>()!.IsKinematic = true;
        root.Transform.Position = new Vector3(0f, 0.2f, 60f);
        var aim = Assert.Single(root.GetComponentsInChildren<TurretAim>());
        var launcher = Assert.Single(root.GetComponentsInChildren<ProjectilesLauncher>());
        Assert.Same(WeaponTemplates.Shell, launcher.ProjectileTemplate);
        Assert.Contains(aim.PitchTransform!.Children, c => c.Name == WeaponTemplates.TurretPartName);
        using var controller = new WeaponController(vehicle);
        controller.Initialize();
        Assert.Contains(launcher, controller.Weapons);

        var target = new GameObject("Target", world: game.World).AddComponent<RocketLauncherTarget>();
        target.Transform.Position = root.Transform.Position + new Vector3(18f, 9f, 30f);
        aim.ResetAim();
        aim.SetTarget(target);
        aim.IsActive = true;
        game.Run(2f);

        // Near the start the guns may hardly lift, so they do not fire over a monster far ahead.
        var muzzle = launcher.Transform;
        var toTarget = Vector3.Normalize(target.Transform.Position - muzzle.Position);
        var flat = Vector3.Normalize(toTarget with { Y = 0f });
        var yawForward = aim.YawTransform!.Forward;
        Assert.True(MathX.Angle(yawForward with { Y = 0f }, flat) < 4f, $"the turret faces {yawForward}, the target lies along {flat}");
        Assert.InRange(MathF.Asin(muzzle.Forward.Y) * MathX.Rad2Deg, -0.5f, 1.5f);

        // The cap is gone once the vehicle has come its full distance: the guns lift onto the target.
        var onward = new Vector3(0f, 0f, aim.DynamicPitchMaxDistance);
        root.Transform.Position += onward;
        target.Transform.Position += onward;
        game.Run(2f);
        toTarget = Vector3.Normalize(target.Transform.Position - muzzle.Position);
        Assert.True(MathX.Angle(muzzle.Forward, toTarget) < 6f, $"the guns point along {muzzle.Forward}, the target lies along {toTarget}");

        // Held at the launch until the vehicle has gone its distance from where it set off.
        var shots = 0;
        launcher.OnLaunch += () => shots++;
        controller.OnRaceLaunched();
        controller.Tick();
        game.Run(0.5f);
        Assert.Equal(0, shots);
        root.Transform.Position += new Vector3(0f, 0f, WeaponController.DefaultFireAllowDistance + 0.5f);
        target.Transform.Position += new Vector3(0f, 0f, WeaponController.DefaultFireAllowDistance + 0.5f);
        controller.Tick();
        game.Run(0.6f);
        Assert.True(shots >= 1, "the turret did not fire");
        var shells = game.World.Scenes.Scenes.SelectMany(s => s.RootObjects).SelectMany(r => r.GetComponentsInChildren<Projectile>()).Where(p => p.GameObject.ActiveInHierarchy).ToList();
        // The shell fired this very frame may still sit at the muzzle; those on their way fly at the target.
        var flying = shells.Select(s => s.Transform.Position - muzzle.Position).Where(from => from.Length() > 1f).ToList();
        Assert.NotEmpty(flying);
        Assert.All(flying, from => Assert.True(MathX.Angle(from, toTarget) < 8f, $"a shell flies along {Vector3.Normalize(from)}, not at the target"));

        game.Run(3f);
        Assert.False(launcher.IsFiring);
        Assert.Equal(launcher.MaxLaunches, shots);
        vehicle.Dispose();
    }
}
