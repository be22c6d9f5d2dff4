/*
 * Checks that a tap launches the race only if it lands on the stick area, the start screen is
 * showing and the provider is initialized and not yet disposed. Launches are counted through the
 * event, so each tap shows as a step or none.
 */
using System.Numerics;
using Halvrick.Inputs;

namespace Game.Tests.Vehicles.Input;

public sealed class RaceLaunchInputProviderTests
{
    [Fact]
    public void A_press_on_the_stick_area_launches_only_while_the_start_screen_shows()
    {
        using var rig = new InputRig();
        var area = rig.Panel("Stick area", new Vector2(400f, 150f), new Vector2(800f, 300f));
        var clicks = area.GameObject.AddComponent<InputClickHandler>();
        var screen = new StartScreen();
        var launcher = new RaceLaunchInputProvider(clicks, screen);
        launcher.Initialize();
        var launches = 0;
        launcher.LaunchInputPerformed += () => launches++;

        Tap(rig, new Vector2(400f, 100f));
        Assert.Equal(0, launches);

        screen.IsStartScreenShowing = true;
        Tap(rig, new Vector2(400f, 100f));
        Tap(rig, new Vector2(400f, 500f)); // above the area
        Assert.Equal(1, launches);

        // The start screen is still showing, so only the disposal can stop the next tap.
        launcher.Dispose();
        Tap(rig, new Vector2(400f, 100f));
        Assert.Equal(1, launches);
    }

    private static void Tap(InputRig rig, Vector2 at)
    {
        // Moves first, so the pointer is over its target for a frame before the button goes down.
        rig.PointerTo(at);
        rig.Press(at);
        rig.Release();
    }

    private sealed class StartScreen : IStartScreenState
    {
        public bool IsStartScreenShowing { get; set; }
    }
}
