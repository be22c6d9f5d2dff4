using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Support;
using Game.Tests.Support;
using Halvrick.Monster;

namespace Game.Tests.UI;

/// <summary>
/// The dozer boss in its level on the test window, seen from beside the road: it is drawn there, and its
/// dozer form, its walking machine with the shovel up and its flight each look plainly different. The
/// pictures are kept for a person to look at.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DozerDisplayTests(DisplayFixture fixture)
{
    [DisplayFact]
    public void The_dozer_shows_in_its_level_and_visibly_changes_form_lifts_its_shovel_and_flies()
    {
        fixture.Run(window =>
        {
            using var booted = DisplayGame.Boot(window);
            var game = booted.Game;
            var level = booted.EnterLevel(changer => changer.LoadNextBossLevelAsync());
            Assert.Equal("Boss_1", level.Config.Name);
            var monster = level.Monster!;
            var dozer = monster.RootObject.GetComponent<DozerBehaviour>()!;
            var events = monster.RootObject.GetComponent<DozerLevelEvents>()!;
            var settle = (int)((dozer.TransformStateDuration + dozer.UpDownDuration + 0.8f) / DisplayGame.Frame);
            var camera = booted.StillCamera();
            booted.HideScreens();

            var at = monster.Transform.Position;
            ImageRgba Pose(string moves, string name)
            {
                events.HandleEvents(moves);
                game.World.Frames(settle, DisplayGame.Frame);
                var lift = dozer.RootTransform!.Position.Y - at.Y;
                camera.Transform.Position = at + new Vector3(-32f, 15f + lift, -14f);
                camera.Transform.LookAt(at + new Vector3(0f, 6.5f + lift, 0f));
                game.World.Step(0f);
                return booted.Capture(name);
            }

            var dozerForm = Pose("DOZER;DOWN;SHOVELDOWN", "dozer_boss_dozer");

            // Its face, from the road: headlight eyes over the grinning grille, behind the shovel.
            camera.Transform.Position = at + new Vector3(-8f, 15f, -30f);
            camera.Transform.LookAt(at + new Vector3(0f, 5f, 0f));
            game.World.Step(0f);
            booted.Capture("dozer_boss_front");
            var drawn = monster.RootObject.GetComponentsInChildren<Renderer>().Where(r => r.Enabled).ToArray();
            Assert.True(Footprint.Of(game, window, dozerForm, drawn).Pixels >= 8_000, "the dozer hardly shows in its level");
            var mech = Pose("MECH;SHOVELUP", "dozer_boss_mech");
            var flying = Pose("UP", "dozer_boss_up");
            var walked = Footprint.Between(dozerForm, mech).Pixels;
            var flown = Footprint.Between(mech, flying).Pixels;
            Assert.True(walked >= 3_000, $"the walking machine looks like the dozer: {walked} px changed");
            Assert.True(flown >= 3_000, $"the flight looks like the walking machine: {flown} px changed");
        });
    }
}
