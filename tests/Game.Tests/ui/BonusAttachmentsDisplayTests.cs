using Autofac;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Support;
using Game.Tests.Support;
using Halvrick.Core.Levels;
using Halvrick.Vehicles;

namespace Game.Tests.UI;

/// <summary>
/// The bomb and the rocket launcher taken from the player's stock in the real game on the test window: both
/// are drawn on the vehicle as it waits on the start line. The picture is kept for a person to look at.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class BonusAttachmentsDisplayTests(DisplayFixture fixture)
{
    [DisplayFact]
    public void The_bomb_and_the_launcher_taken_from_the_stock_show_on_the_vehicle_at_the_start_line()
    {
        fixture.Run(window =>
        {
            using var booted = DisplayGame.Boot(window);
            var game = booted.Game;
            var bonuses = booted.LevelFlow<LevelBonusesProcessor>();
            var vehicle = booted.LevelFlow<LevelVehicleController>().Vehicle!.VehicleController;
            var stock = booted.Root.Resolve<PlayerBonusesData>();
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
            var picture = booted.CaptureWithoutScreens("bonus_attachments_start_line");
            Assert.True(Visible(booted, launcher.GameObject, picture) >= 40, "the launcher hardly shows on the vehicle");

            // The bomb rides the nose, behind the cab from the chase camera: it is looked at from ahead.
            var camera = booted.StillCamera();
            var body = vehicle.Transform;
            camera.Transform.Position = body.Position + (body.Forward * 7f) + new System.Numerics.Vector3(0f, 3.5f, 0f);
            camera.Transform.LookAt(body.Position);
            game.World.Step(0f);
            var ahead = booted.Capture("bonus_attachments_from_ahead");
            Assert.True(Visible(booted, bomb.GameObject, ahead) >= 40, "the bomb hardly shows on the vehicle's nose");
        });
    }

    /// <summary>The pixels that change when the device is left out of the picture.</summary>
    private static int Visible(DisplayGame booted, GameObject device, ImageRgba picture)
    {
        var renderers = device.GetComponentsInChildren<Renderer>();
        Assert.NotEmpty(renderers);
        Assert.True(renderers.Any(r => booted.Root.Resolve<Camera>().IsVisible(r.Bounds)), $"{device.Name} is outside the camera's view");
        return Footprint.Of(booted.Game, booted.Window, picture, renderers).Pixels;
    }
}
