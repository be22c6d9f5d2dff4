/*
 * Draws the on-screen joystick on a display platform and judges it by the red channel of four
 * pixels. The delegate given to the fixture builds a world, lays a black panel under the stick and
 * returns the captured frame, and the assertions read that picture once the world is gone.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Mathematics;
using Engine.Tests.Support;
using Engine.UI;
using Game.Tests.Support;
using Halvrick.Installers;

namespace Game.Tests.Foundation.Installers;

[Collection(DisplayCollection.Name)]
public sealed class JoystickDisplayTests(DisplayFixture fixture)
{
    [DisplayFact]
    public void The_stick_shows_as_a_translucent_disc_in_the_lower_left_corner()
    {
        var shot = fixture.Run(platform =>
        {
            using var world = EngineSetup.CreateWorld(platform);
            var backdrop = UiBuilder.Canvas("Backdrop", sortingOrder: -1, world: world);
            // Over pure black the red value comes from the stick alone, so the thresholds below
            // can measure its translucency.
            var black = UiBuilder.Panel(backdrop.Transform, "Black", new ColorF(0f, 0f, 0f), Vector2.Zero, Vector2.Zero);
            black.RectTransform.Stretch();
            InputInstaller.CreateJoystickTemplate().Instantiate(world: world);
            world.Frames(2);
            return platform.CaptureFrame()!;
        });
        Screenshots.Keep(shot, "joystick");

        // The window is half the reference size: the pad's centre sits 95 pixels in from the corner, radius 55.
        var (cx, cy) = (95, shot.Height - 95);
        var centre = shot[cx, cy];
        var padRing = shot[cx + 40, cy];
        // This point is 45 pixels across and 45 up: inside a square of half-side 55, but about 64
        // from the centre, past the radius.
        var outsideDisc = shot[cx + 45, cy - 45];
        var farAway = shot[shot.Width - 20, 20];

        Assert.True(centre.R > 100 && centre.R < 250, $"the knob shows {centre}");
        Assert.True(padRing.R > 30 && padRing.R < centre.R, $"the pad shows {padRing} against the knob's {centre}");
        Assert.True(outsideDisc.R < 10, $"beyond the disc's rim, still inside its square, shows {outsideDisc}");
        Assert.True(farAway.R < 10, $"the rest of the screen shows {farAway}");
    }
}
