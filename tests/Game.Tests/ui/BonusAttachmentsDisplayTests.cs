using Autofac;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Support;
using Game.Tests.Support;
using Halvrick;
using Halvrick.Core.Levels;
using Halvrick.Vehicles;

namespace Game.Tests.UI;

/// <summary>
/// The bomb and the rocket launcher taken from the player's stock in the real game on the test window: both
/// are drawn on the vehicle as it waits on the start line. The picture is kept for a person to look at.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class BonusAttachmentsDisplayTests(DisplayFixture fixture) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-attachments-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void The_bomb_and_the_launcher_taken_from_the_stock_show_on_the_vehicle_at_the_start_line()
    {
        fixture.Run(window =>
        {
            using var booted = DisplayGame.Boot(window, _folder);
            var game = booted.Game;
            var root = game.Project.Container;
            var level = root.Resolve<LevelChanger>().CurrentLevel!;
            Assert.True(level.FlowManager.TryGetLevelFlowComponent<LevelVehicleController>(out var vehicles));
            Assert.True(level.FlowManager.TryGetLevelFlowComponent<LevelBonusesProcessor>(out var bonuses));
            var vehicle = vehicles.Vehicle!.VehicleController;
            var stock = root.Resolve<PlayerBonusesData>();
            foreach (var id in (string[])["Bomb", "RocketLauncher"])
            {
                var entry = stock.Bonuses.Single(b => b.Id == id);
                entry.Amount = 1;
                entry.IsShown = true;
                Assert.True(bonuses.TryApplyBonus(vehicle, entry), $"the {id} from the stock was not applied");
            }

            game.World.Frames(30, DisplayGame.Frame);
            var bomb = vehicle.GetSocketInChildren(ESocketId.BombBonus)!.GetComponentsInChildren<VoxelBomb>().Single();
            var launcher = vehicle.GetSocketInChildren(ESocketId.RocketLauncherBonus)!.GetComponentsInChildren<RocketLauncher>().Single();
            var picture = CaptureWithoutScreens(game, window);
            Screenshots.Keep(picture, "bonus_attachments_start_line");

            var camera = root.Resolve<Camera>();
            Assert.True(Visible(camera, launcher.GameObject, picture, game, window) >= 40, "the launcher hardly shows on the vehicle");

            // The bomb rides the nose, behind the cab from the chase camera: it is looked at from ahead, the
            // camera's own steering stilled so the frame keeps the view.
            foreach (var behaviour in camera.GameObject.GetComponents<Behaviour>().Where(b => b is not Camera))
            {
                behaviour.Enabled = false;
            }

            var body = vehicle.Transform;
            camera.Transform.Position = body.Position + (body.Forward * 7f) + new System.Numerics.Vector3(0f, 3.5f, 0f);
            camera.Transform.LookAt(body.Position);
            game.World.Step(0f);
            var ahead = window.CaptureFrame()!;
            Screenshots.Keep(ahead, "bonus_attachments_from_ahead");
            Assert.True(Visible(camera, bomb.GameObject, ahead, game, window) >= 40, "the bomb hardly shows on the vehicle's nose");
        });
    }

    /// <summary>The scene drawn without the screens over it, so the vehicle on the start line is seen whole.</summary>
    private static ImageRgba CaptureWithoutScreens(GameBootstrap game, Engine.Backend.IPlatform window)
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
        return window.CaptureFrame()!;
    }

    /// <summary>The pixels that change when the device is left out of the picture.</summary>
    private static int Visible(Camera camera, GameObject device, ImageRgba picture, GameBootstrap game, Engine.Backend.IPlatform window)
    {
        var renderers = device.GetComponentsInChildren<Renderer>();
        Assert.NotEmpty(renderers);
        Assert.True(renderers.Any(r => camera.IsVisible(r.Bounds)), $"{device.Name} is outside the camera's view");
        return Footprint.Of(game, window, picture, renderers).Pixels;
    }
}
