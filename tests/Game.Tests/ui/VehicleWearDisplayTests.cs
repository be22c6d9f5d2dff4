using Autofac;
using Engine.Core;
using Engine.Input;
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
public sealed class VehicleWearDisplayTests(DisplayFixture fixture) : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-wear-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void A_hit_vehicle_shows_its_wear_and_smoke_and_its_last_hit_leaves_a_burning_wreck()
    {
        fixture.Run(window =>
        {
            using var log = Log.Capture();
            using var booted = DisplayGame.Boot(window, _folder);
            var platform = booted.Platform;
            var game = booted.Game;
            var root = game.Project.Container;
            var camera = root.Resolve<Camera>();
            var level = root.Resolve<LevelChanger>().CurrentLevel!;
            Assert.True(level.FlowManager.TryGetLevelFlowComponent<LevelVehicleController>(out var vehicles));
            var vehicle = vehicles.Vehicle!;
            var body = vehicle.VehicleController.GameObject;
            var receiver = body.GetComponent<VehicleDamageReceiver>()!;
            var smoke = body.GetComponent<VehicleHealthVfx>()!;
            var parts = body.GetComponentsInChildren<IVehicleVoxelCluster>();
            game.World.Frames(60, Frame);

            // Launched, a short run at full throttle, then rolling out behind the camera.
            platform.Input.MousePosition = new System.Numerics.Vector2(window.ScreenWidth * 0.6f, window.ScreenHeight * 0.4f);
            platform.Input.MouseButtonsDown.Add(MouseButton.Left);
            game.World.Step(Frame);
            platform.Input.MouseButtonsDown.Clear();
            platform.Input.KeysDown.Add(Key.W);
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
            var worn = Capture(window, "vehicle_worn");
            var shownSmoke = smoke.SmokeVfx.Single(s => s.Vfx!.ActiveSelf).Vfx!;
            var smokePixels = Shown(game, window, camera, worn, shownSmoke.GetComponentsInChildren<Renderer>());
            Assert.True(smokePixels >= 80, $"the smoke hardly shows: {smokePixels} px");

            // The last hit: the wreck burns behind the race-over card.
            receiver.ReceiveDamage(new DamageData(MaxHealth(vehicle)));
            game.World.Frames(40, Frame);
            Assert.True(vehicle.Health.IsDestroyed);
            var wreck = CaptureWithoutScreens(game, window, "vehicle_wreck");
            var firePixels = Shown(game, window, camera, wreck, smoke.Explosion!.GetComponentsInChildren<Renderer>());
            Assert.True(firePixels >= 150, $"the wreck's fire hardly shows: {firePixels} px");
            Assert.False(log.Any(LogLevel.Error), string.Join("\n", log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message)));
        });
    }

    private static float MaxHealth(Vehicle vehicle) =>
        vehicle.VehicleController.GameObject.GetComponent<Engine.Di.GameObjectContext>()!.Scope!.Resolve<BaseHealthContainer>().HealthData.MaxHealth;

    private static ImageRgba Capture(Engine.Backend.IPlatform window, string name)
    {
        var image = window.CaptureFrame()!;
        Screenshots.Keep(image, name);
        return image;
    }

    /// <summary>The same moment drawn once more without the screens, for the world behind the race-over card.</summary>
    private static ImageRgba CaptureWithoutScreens(GameBootstrap game, Engine.Backend.IPlatform window, string name)
    {
        var canvases = game.World.Scenes.Scenes
            .SelectMany(s => s.RootObjects)
            .SelectMany(r => r.GetComponentsInChildren<Engine.UI.Canvas>())
            .Where(c => c.Enabled)
            .ToArray();
        foreach (var canvas in canvases)
        {
            canvas.Enabled = false;
        }

        game.World.Step(0f);
        var image = Capture(window, name);
        foreach (var canvas in canvases)
        {
            canvas.Enabled = true;
        }

        game.World.Step(0f);
        return image;
    }

    /// <summary>How many pixels of the picture change when the renderers are left out of the same moment.</summary>
    private static int Shown(GameBootstrap game, Engine.Backend.IPlatform window, Camera camera, ImageRgba picture, Renderer[] renderers)
    {
        Assert.True(renderers.Any(r => camera.IsVisible(r.Bounds)), "the effect is outside the camera's view");
        return Footprint.Of(game, window, picture, renderers).Pixels;
    }
}
