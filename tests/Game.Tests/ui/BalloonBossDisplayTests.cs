using System.Numerics;
using Autofac;
using Engine.Rendering;
using Engine.Tests.Support;
using Game.Tests.Support;
using Halvrick.Core.Levels;
using Halvrick.Monster;
using Halvrick.UI;

namespace Game.Tests.UI;

/// <summary>
/// The balloon boss in its level on the test window: the balloon fills a good part of the view from the
/// track's end, with its red and yellow envelope, and the turrets' laser sights are drawn in red. The
/// pictures are kept for a person to look at.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class BalloonBossDisplayTests(DisplayFixture fixture)
{
    [DisplayFact]
    public void The_balloon_shows_in_its_level_with_its_laser_sights_drawn()
    {
        fixture.Run(window =>
        {
            // The balloon's own look and aim are pictured; its attacks off, no shell knocks the vehicle off its way to it.
            using var booted = DisplayGame.Boot(window, remoteOverride: "{\"attack_disabled\": 1}");
            var game = booted.Game;
            var windows = booted.Root.Resolve<Halvrick.UISystem.UIWindowsProvider>();
            var level = booted.EnterLevel(
                changer => changer.LoadLevelAsync("Boss_2", isBoss: true),
                () => booted.Level.Config.Name == "Boss_2" && windows.TryGetShowingWindow<StartScreenUIWindow>(out _));
            game.World.Frames(120, DisplayGame.Frame);
            var monster = level.Monster!;

            // Seen from the kicker.
            var camera = booted.StillCamera();
            var balloon = monster.Transform.Position;
            camera.Transform.Position = balloon + new Vector3(-10f, 9f, -34f);
            camera.Transform.LookAt(balloon + new Vector3(0f, 11f, 0f));
            var picture = booted.CaptureWithoutScreens("balloon_boss_level");

            var balloonPixels = Footprint.Of(game, window, picture, monster.RootObject.GetComponentsInChildren<MeshRenderer>()).Pixels;
            Assert.True(balloonPixels > picture.Width * picture.Height / 12, $"the balloon covers only {balloonPixels} pixels");
            var warm = CountWarm(picture);
            Assert.True(warm > picture.Width * picture.Height / 30, $"the envelope's red and yellow hardly show: {warm} pixels");

            var sights = monster.RootObject.GetComponentsInChildren<LineRenderer>();
            Assert.Equal(2, sights.Length);
            var sightPixels = Footprint.Of(game, window, picture, sights).Pixels;
            Assert.True(sightPixels >= 60, $"the laser sights hardly show: {sightPixels} pixels");

            // In the race, from the game's own camera: the turrets turn their sights on the vehicle coming at them.
            booted.FreeCamera();
            booted.ShowScreens();
            booted.Launch();
            var vehicle = booted.LevelFlow<LevelVehicleController>().Vehicle!.VehicleController.Transform;
            var turrets = monster.RootObject.GetComponentsInChildren<TurretSeeker>();
            Assert.True(DisplayGame.StepUntil(game, () => Vector3.Distance(vehicle.Position, balloon) < 70f, 60 * 30), "the vehicle did not come near the balloon");
            var race = booted.CaptureWithoutScreens("balloon_boss_race");
            booted.Platform.Input.KeysDown.Clear();
            foreach (var turret in turrets)
            {
                var sight = turret.LaserSight!;
                var end = sight.Transform.TransformPoint(sight.GetPosition(1));
                Assert.True(Vector3.Distance(end, vehicle.Position) < 6f, $"{turret.Name}'s sight ends {Vector3.Distance(end, vehicle.Position):0.0} m from the vehicle");
            }

            var aimedPixels = Footprint.Of(game, window, race, sights).Pixels;
            Assert.True(aimedPixels >= 60, $"the sights on the vehicle hardly show: {aimedPixels} pixels");
        });
    }

    private static int CountWarm(ImageRgba picture)
    {
        var warm = 0;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var p = picture[x, y];
                if (p.R > 150 && p.R > p.B + 80)
                {
                    warm++;
                }
            }
        }

        return warm;
    }
}
