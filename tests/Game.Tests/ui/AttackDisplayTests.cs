using System.Numerics;
using Autofac;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Support;
using Game.Tests.Support;
using Halvrick;
using Halvrick.Core.Levels;
using Halvrick.Monster;
using Halvrick.Pooling;
using Halvrick.UI;
using Halvrick.Vehicles;

namespace Game.Tests.UI;

/// <summary>
/// The first level in the real game on the test window as a new player meets its monster's attack: the
/// shells and their red marks show on the way, and a shell that comes down on the vehicle carves it, takes
/// its health and, at the last, the red flash covers the race. Each picture is kept for a person to look at.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class AttackDisplayTests(DisplayFixture fixture)
{
    private const float Frame = 1f / 60f;

    [DisplayFact]
    public void The_first_monster_s_shells_and_marks_show_and_a_shell_on_the_vehicle_carves_it_and_takes_its_health()
    {
        fixture.Run(window =>
        {
            using var log = Log.Capture();
            using var booted = DisplayGame.Boot(window);
            var platform = booted.Platform;
            var game = booted.Game;
            var root = game.Project.Container;
            var camera = root.Resolve<Camera>();
            var level = booted.Level;
            Assert.Equal("Level_1", level.Config.Name);
            var vehicle = booted.LevelFlow<LevelVehicleController>().Vehicle!;
            var body = vehicle.VehicleController.GameObject;
            foreach (var shield in body.GetComponentsInChildren<ShieldDamageReceiver>())
            {
                shield.GameObject.SetActive(false);
            }

            game.World.Frames(60, Frame);
            booted.Launch();

            // The monster winds up and lobs its shells: in flight, with their marks on the road ahead.
            Assert.True(
                DisplayGame.StepUntil(game, () => game.World.Scenes.FindAll<BarrageProjectile>().Count(s => s.IsFlying && s.GetComponentInChildren<Renderer>() is { } r && camera.IsVisible(r.Bounds)) >= 2 && game.World.Scenes.FindAll<BarrageAim>().Count > 0, 60 * 20),
                "no shell of the first monster was seen in flight");
            game.World.Frames(20, Frame);
            var inFlight = booted.Capture("attack_shells_in_flight");
            var shells = game.World.Scenes.FindAll<BarrageProjectile>().SelectMany(s => s.GetComponentsInChildren<Renderer>()).ToArray();
            var marks = game.World.Scenes.FindAll<BarrageAim>().SelectMany(a => a.GetComponentsInChildren<Renderer>()).ToArray();
            var shellPixels = Footprint.Of(game, window, inFlight, shells).Pixels;
            var markPixels = Footprint.Of(game, window, inFlight, marks).Pixels;
            Assert.True(shellPixels >= 30, $"the shells hardly show: {shellPixels} px");
            Assert.True(markPixels >= 60, $"the marks on the road hardly show: {markPixels} px");

            // The player stops in the shells' lane: one comes down on the vehicle, carves it and takes its health.
            platform.Input.KeysDown.Clear();
            vehicle.Stop();
            game.World.Frames(30, Frame);
            var parts = body.GetComponentsInChildren<IVehicleVoxelCluster>();
            var voxels = parts.Sum(p => p.VoxelsCount);
            var health = vehicle.Health.Health;
            var barrage = level.RootObject.GetComponent<Engine.Di.GameObjectContext>()!.Scope!.Resolve<AttackStrategy>().Spawners.OfType<BarrageSpawner>().Single();
            var pool = root.Resolve<PoolingSystem>();
            void Lob(DamageData damage, float flight = 1.2f)
            {
                var shell = pool.Pool<BarrageProjectile>(barrage.ProjectilePrefab, barrage.GetOriginPosition(), Quaternion.Identity)!;
                shell.Pool ??= pool;
                shell.HitDamage = damage;
                shell.SetTarget(vehicle.Position);
                shell.SetFlyDuration(flight);
                shell.Launch();
            }

            for (var i = 0; i < 4 && vehicle.Health.Health >= health; i++)
            {
                Lob(barrage.ProduceDamage(), flight: 0.6f);
                DisplayGame.StepUntil(game, () => vehicle.Health.Health < health, 60);
            }

            Assert.True(vehicle.Health.Health < health, "the shell on the vehicle took no health");
            game.World.Frames(40, Frame);
            var hit = booted.Capture("attack_vehicle_hit");
            Assert.True(parts.Sum(p => p.VoxelsCount) < voxels, "the hit carved nothing off the vehicle");

            // A last shell heavy enough to wreck it: the red flash covers the race.
            var flash = game.World.Scenes.FindAll<DamageScreenUIEffect>(includeInactive: true).Single();
            // Aimed afresh each time: a vehicle standing still long enough is put back at the start for its next race.
            for (var i = 0; i < 4 && !vehicle.Health.IsDestroyed; i++)
            {
                Lob(new DamageData(1000f), flight: 0.6f);
                DisplayGame.StepUntil(game, () => vehicle.Health.IsDestroyed, 60);
            }

            Assert.True(vehicle.Health.IsDestroyed, $"the last shell did not wreck the vehicle: health {vehicle.Health.Health}, at {vehicle.Position}, shields {vehicle.VehicleController.GameObject.GetComponentsInChildren<ShieldDamageReceiver>().Count(s => s.GameObject.ActiveInHierarchy)}, vehicle alive {vehicle.VehicleController.GameObject.ActiveInHierarchy}");
            Assert.True(DisplayGame.StepUntil(game, () => flash.IsPlaying, 60), "no flash at the wreck");
            game.World.Frames(4, Frame);
            var flashed = booted.Capture("attack_wreck_flash");
            var redder = Redness(flashed) - Redness(hit);
            Assert.True(redder > 20f, $"the red flash does not tint the race: redness up by {redder:0.0}");
            Assert.False(log.Any(LogLevel.Error), string.Join("\n", log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message)));
        });
    }

    /// <summary>How much redder than grey the picture is on average: red less the mean of green and blue.</summary>
    private static float Redness(ImageRgba picture)
    {
        var sum = 0.0;
        for (var y = 0; y < picture.Height; y += 2)
        {
            for (var x = 0; x < picture.Width; x += 2)
            {
                var p = picture[x, y];
                sum += p.R - ((p.G + p.B) * 0.5);
            }
        }

        return (float)(sum / ((picture.Height / 2) * (picture.Width / 2)));
    }
}
