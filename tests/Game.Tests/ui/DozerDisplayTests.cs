using System.Numerics;
using Autofac;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Support;
using Game.Tests.Support;
using Halvrick;
using Halvrick.Core.Levels;
using Halvrick.Monster;

namespace Game.Tests.UI;

/// <summary>
/// The dozer boss in its level on the test window, seen from beside the road: it is drawn there, and its
/// dozer form, its walking machine with the shovel up and its flight each look plainly different. The
/// pictures are kept for a person to look at.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DozerDisplayTests(DisplayFixture fixture) : IDisposable
{
    private const int ChangedChannel = 24;

    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-dozer-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void The_dozer_shows_in_its_level_and_visibly_changes_form_lifts_its_shovel_and_flies()
    {
        fixture.Run(window =>
        {
            using var booted = DisplayGame.Boot(window, _folder);
            var game = booted.Game;
            var root = game.Project.Container;
            var changer = root.Resolve<LevelChanger>();
            Task load;
            using (Engine.Tasks.FrameScheduler.Of(game.World).EnterContext())
            {
                load = changer.LoadNextBossLevelAsync();
            }

            Assert.True(DisplayGame.StepUntil(game, () => load.IsCompleted && changer.CurrentLevel?.Monster is not null, 3600), "the boss level did not load");
            Assert.Equal("Boss_1", changer.CurrentLevel!.Config.Name);
            var monster = changer.CurrentLevel.Monster!;
            var dozer = monster.RootObject.GetComponent<DozerBehaviour>()!;
            var events = monster.RootObject.GetComponent<DozerLevelEvents>()!;
            var settle = (int)((dozer.TransformStateDuration + dozer.UpDownDuration + 0.8f) / DisplayGame.Frame);

            var camera = root.Resolve<Camera>();
            foreach (var behaviour in camera.GameObject.GetComponents<Behaviour>().Where(b => b is not Camera))
            {
                behaviour.Enabled = false;
            }

            foreach (var canvas in game.World.Scenes.Scenes.SelectMany(s => s.RootObjects).SelectMany(r => r.GetComponentsInChildren<Engine.UI.Canvas>()))
            {
                canvas.Enabled = false;
            }

            var at = monster.Transform.Position;
            ImageRgba Pose(string moves, string name)
            {
                events.HandleEvents(moves);
                game.World.Frames(settle, DisplayGame.Frame);
                var lift = dozer.RootTransform!.Position.Y - at.Y;
                camera.Transform.Position = at + new Vector3(-32f, 15f + lift, -14f);
                camera.Transform.LookAt(at + new Vector3(0f, 6.5f + lift, 0f));
                game.World.Step(0f);
                var picture = window.CaptureFrame()!;
                Screenshots.Keep(picture, name);
                return picture;
            }

            var dozerForm = Pose("DOZER;DOWN;SHOVELDOWN", "dozer_boss_dozer");

            // Its face, from the road: headlight eyes over the grinning grille, behind the shovel.
            camera.Transform.Position = at + new Vector3(-8f, 15f, -30f);
            camera.Transform.LookAt(at + new Vector3(0f, 5f, 0f));
            game.World.Step(0f);
            Screenshots.Keep(window.CaptureFrame()!, "dozer_boss_front");
            Assert.True(Footprint(game, window, dozerForm, monster.RootObject) >= 8_000, "the dozer hardly shows in its level");
            var mech = Pose("MECH;SHOVELUP", "dozer_boss_mech");
            var flying = Pose("UP", "dozer_boss_up");
            Assert.True(Changed(dozerForm, mech) >= 3_000, $"the walking machine looks like the dozer: {Changed(dozerForm, mech)} px changed");
            Assert.True(Changed(mech, flying) >= 3_000, $"the flight looks like the walking machine: {Changed(mech, flying)} px changed");
        });
    }

    /// <summary>The pixels that change when the object is left out of the picture.</summary>
    private static int Footprint(GameBootstrap game, Engine.Backend.IPlatform window, ImageRgba picture, GameObject target)
    {
        var renderers = target.GetComponentsInChildren<Renderer>().Where(r => r.Enabled).ToArray();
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
        return Changed(picture, without);
    }

    private static int Changed(ImageRgba a, ImageRgba b)
    {
        var changed = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) > ChangedChannel || Math.Abs(p.G - q.G) > ChangedChannel || Math.Abs(p.B - q.B) > ChangedChannel)
                {
                    changed++;
                }
            }
        }

        return changed;
    }
}
