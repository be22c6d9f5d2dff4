using System.Numerics;
using Autofac;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Support;
using Game.Tests.Support;
using Halvrick;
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
public sealed class BalloonBossDisplayTests(DisplayFixture fixture) : IDisposable
{
    private const int ChangedChannel = 24;

    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-balloon-").FullName;

    private readonly List<Engine.UI.Canvas> _hidden = [];

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void The_balloon_shows_in_its_level_with_its_laser_sights_drawn()
    {
        fixture.Run(window =>
        {
            using var booted = DisplayGame.Boot(window, _folder);
            var game = booted.Game;
            var root = game.Project.Container;
            var levels = root.Resolve<LevelChanger>();
            Task load;
            using (Engine.Tasks.FrameScheduler.Of(game.World).EnterContext())
            {
                load = levels.LoadLevelAsync("Boss_2", isBoss: true);
            }

            Assert.True(DisplayGame.StepUntil(game, () => load.IsCompleted && levels.CurrentLevel?.Config.Name == "Boss_2" && root.Resolve<Halvrick.UISystem.UIWindowsProvider>().TryGetShowingWindow<StartScreenUIWindow>(out _), 3600), "the boss level did not load");
            game.World.Frames(120, DisplayGame.Frame);
            var monster = levels.CurrentLevel!.Monster!;

            // Seen from the kicker, the camera's own steering stilled so the frame keeps the view.
            var camera = root.Resolve<Camera>();
            foreach (var behaviour in camera.GameObject.GetComponents<Behaviour>().Where(b => b is not Camera))
            {
                behaviour.Enabled = false;
            }

            var balloon = monster.Transform.Position;
            camera.Transform.Position = balloon + new Vector3(-10f, 9f, -34f);
            camera.Transform.LookAt(balloon + new Vector3(0f, 11f, 0f));
            var picture = CaptureWithoutScreens(game, window);
            Screenshots.Keep(picture, "balloon_boss_level");

            var balloonPixels = Footprint(game, window, picture, monster.RootObject.GetComponentsInChildren<MeshRenderer>());
            Assert.True(balloonPixels > picture.Width * picture.Height / 12, $"the balloon covers only {balloonPixels} pixels");
            var warm = CountWarm(picture);
            Assert.True(warm > picture.Width * picture.Height / 30, $"the envelope's red and yellow hardly show: {warm} pixels");

            var sights = monster.RootObject.GetComponentsInChildren<LineRenderer>();
            Assert.Equal(2, sights.Length);
            var sightPixels = Footprint(game, window, picture, sights);
            Assert.True(sightPixels >= 60, $"the laser sights hardly show: {sightPixels} pixels");

            // In the race, from the game's own camera: the turrets turn their sights on the vehicle coming at them.
            foreach (var behaviour in camera.GameObject.GetComponents<Behaviour>())
            {
                behaviour.Enabled = true;
            }

            foreach (var canvas in _hidden)
            {
                canvas.Enabled = true;
            }

            var platform = booted.Platform;
            platform.Input.MousePosition = new Vector2(window.ScreenWidth * 0.6f, window.ScreenHeight * 0.4f);
            platform.Input.MouseButtonsDown.Add(Engine.Input.MouseButton.Left);
            game.World.Step(DisplayGame.Frame);
            platform.Input.MouseButtonsDown.Clear();
            platform.Input.KeysDown.Add(Engine.Input.Key.W);
            Assert.True(levels.CurrentLevel!.FlowManager.TryGetLevelFlowComponent<LevelVehicleController>(out var vehicles));
            var vehicle = vehicles.Vehicle!.VehicleController.Transform;
            var turrets = monster.RootObject.GetComponentsInChildren<TurretSeeker>();
            Assert.True(DisplayGame.StepUntil(game, () => Vector3.Distance(vehicle.Position, balloon) < 70f, 60 * 30), "the vehicle did not come near the balloon");
            var race = CaptureWithoutScreens(game, window);
            Screenshots.Keep(race, "balloon_boss_race");
            platform.Input.KeysDown.Clear();
            foreach (var turret in turrets)
            {
                var sight = turret.LaserSight!;
                var end = sight.Transform.TransformPoint(sight.GetPosition(1));
                Assert.True(Vector3.Distance(end, vehicle.Position) < 6f, $"{turret.Name}'s sight ends {Vector3.Distance(end, vehicle.Position):0.0} m from the vehicle");
            }

            var aimedPixels = Footprint(game, window, race, sights);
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

    private ImageRgba CaptureWithoutScreens(GameBootstrap game, Engine.Backend.IPlatform window)
    {
        foreach (var canvas in game.World.Scenes.Scenes.SelectMany(s => s.RootObjects).SelectMany(r => r.GetComponentsInChildren<Engine.UI.Canvas>()).Where(c => c.Enabled))
        {
            canvas.Enabled = false;
            _hidden.Add(canvas);
        }

        game.World.Step(0f);
        return window.CaptureFrame()!;
    }

    /// <summary>The pixels that change when the renderers are left out of the picture.</summary>
    private static int Footprint(GameBootstrap game, Engine.Backend.IPlatform window, ImageRgba picture, IReadOnlyList<Renderer> renderers)
    {
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            r.Enabled = false;
        }

        game.World.Step(0f);
        var without = window.CaptureFrame()!;
        foreach (var r in renderers)
        {
            r.Enabled = true;
        }

        game.World.Step(0f);
        var changed = 0;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var a = picture[x, y];
                var b = without[x, y];
                if (Math.Abs(a.R - b.R) > ChangedChannel || Math.Abs(a.G - b.G) > ChangedChannel || Math.Abs(a.B - b.B) > ChangedChannel)
                {
                    changed++;
                }
            }
        }

        return changed;
    }
}
