using Autofac;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Engine.Tests.Support;
using Game.Tests.Support;
using Halvrick;
using Halvrick.Core.Levels;
using Halvrick.Vehicles;
using Publisher;

namespace Game.Tests.UI;

/// <summary>
/// The player's vehicle in the real game on the test window as the monster wears it down: hits through
/// its damage receiver carve it and make it smoke, and the last one leaves a burning wreck without lamps
/// or wheels. Each picture is kept for a person to look at.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class VehicleWearDisplayTests(DisplayFixture fixture)
{
    private const float Frame = 1f / 60f;

    [DisplayFact]
    public void A_hit_vehicle_shows_its_wear_and_smoke_and_its_last_hit_leaves_a_burning_wreck()
    {
        fixture.Run(window =>
        {
            using var log = Log.Capture();
            using var booted = DisplayGame.Boot(window);
            var platform = booted.Platform;
            var game = booted.Game;
            var camera = booted.Root.Resolve<Camera>();
            var vehicle = booted.LevelFlow<LevelVehicleController>().Vehicle!;
            var body = vehicle.VehicleController.GameObject;
            var receiver = body.GetComponent<VehicleDamageReceiver>()!;
            var smoke = body.GetComponent<VehicleHealthVfx>()!;
            var parts = body.GetComponentsInChildren<IVehicleVoxelCluster>();
            game.World.Frames(60, Frame);

            // Launched, a short run at full throttle, then rolling out behind the camera.
            booted.Launch();
            game.World.Frames(45, Frame);
            platform.Input.KeysDown.Clear();
            game.World.Frames(20, Frame);

            // A new player's first shield would take the hits that this test means for the vehicle itself.
            foreach (var shield in body.GetComponentsInChildren<ShieldDamageReceiver>())
            {
                shield.GameObject.SetActive(false);
            }

            // Most of the health gone: a stage carves the body and the darker smoke rises from the bonnet.
            var voxels = parts.Sum(p => p.VoxelsCount);
            receiver.ReceiveDamage(new DamageData(vehicle.Health.Health * 0.65f * MaxHealth(vehicle)));
            game.World.Frames(50, Frame);
            Assert.True(parts.Sum(p => p.VoxelsCount) < voxels, "the hit carved nothing off the vehicle");
            var worn = booted.Capture("vehicle_worn");
            var shownSmoke = smoke.SmokeVfx.Single(s => s.Vfx!.ActiveSelf).Vfx!;
            var smokePixels = Shown(game, window, camera, worn, shownSmoke.GetComponentsInChildren<Renderer>());
            Assert.True(smokePixels >= 80, $"the smoke hardly shows: {smokePixels} px");

            // The last hit: the wreck burns behind the race-over card.
            receiver.ReceiveDamage(new DamageData(MaxHealth(vehicle)));
            game.World.Frames(40, Frame);
            Assert.True(vehicle.Health.IsDestroyed);
            var wreck = booted.CaptureWithoutScreens("vehicle_wreck");
            booted.ShowScreens();
            game.World.Step(0f);
            var firePixels = Shown(game, window, camera, wreck, smoke.Explosion!.GetComponentsInChildren<Renderer>());
            Assert.True(firePixels >= 150, $"the wreck's fire hardly shows: {firePixels} px");
            Assert.False(log.Any(LogLevel.Error), string.Join("\n", log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message)));
        });
    }

    private static float MaxHealth(Vehicle vehicle) =>
        vehicle.VehicleController.GameObject.GetComponent<Engine.Di.GameObjectContext>()!.Scope!.Resolve<BaseHealthContainer>().HealthData.MaxHealth;

    /// <summary>How many pixels of the picture change when the renderers are left out of the same moment.</summary>
    private static int Shown(GameBootstrap game, Engine.Backend.IPlatform window, Camera camera, ImageRgba picture, Renderer[] renderers)
    {
        Assert.True(renderers.Any(r => camera.IsVisible(r.Bounds)), "the effect is outside the camera's view");
        return Footprint.Of(game, window, picture, renderers).Pixels;
    }
}
