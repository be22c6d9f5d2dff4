/*
 * Draws the debug menu in a real window and judges the captured pictures by their pixels. One run
 * goes through three states in order: menu at rest, menu open, and menu closed with the statistics
 * unfolded, with one capture for each. Frames are stepped with a fixed length, so the rates shown
 * are known beforehand. Pixels maps a rectangle of the interface to image coordinates, and At and
 * Count use it to read one point or to count the matching pixels. Later checks reuse earlier
 * captures and rectangles, so the order of the steps matters.
 */
using Autofac;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.UI;
using Halvrick.Meta.DebugMenu;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Game.Tests.UI.Debug;

/// <summary>
/// The debug menu drawn in the window over the start screen of a run with the debug switch: its corner
/// button and the frame-rate widgets at rest, the open card with its tabs and switches, the unfolded
/// statistics, and nothing of it left once closed. The pictures are kept for a person to look at.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DebugMenuDisplayTests(DisplayFixture fixture)
{
    /// <summary>
    /// A fixed frame length makes the widgets read 60 however fast the machine really draws.
    /// </summary>
    private const float Frame = 1f / 60f;

    [DisplayFact]
    public void The_open_menu_covers_the_start_screen_in_the_game_skin_and_the_frame_rate_widget_shows_its_figure()
    {
        fixture.Run(window =>
        {
            using var booted = DisplayGame.Boot(window, debug: true);
            var game = booted.Game;
            var menu = game.Project.Container.Resolve<DebugWindowSpawner>().Menu!;
            var windows = game.Project.Container.Resolve<UIWindowsProvider>();
            Assert.True(windows.TryGetShowingWindow<StartScreenUIWindow>(out var start));
            // Sixty frames are one second of game time, enough for the rate widget to have a
            // figure before the first capture.
            game.World.Frames(60, Frame);

            // At rest: the corner button in the skin's violet, the compact rate in gold on its chip.
            var rest = booted.Capture("debug_menu_closed");
            var compact = menu.GetComponentInChildren<FPSIndicatorWidget>()!;
            Assert.Equal("60 / 60", compact.Text);
            // The figure is thin text on a chip, so a minimum number of gold pixels is asked for,
            // not one exact point.
            Assert.True(Count(rest, window, Rect(compact), IsGold) > 20, "the compact rate's figure does not show");
            // The height is measured from the bottom edge, so 0.75 samples the upper part of the
            // button.
            var corner = At(rest, window, Rect(menu.ToggleDebugMenuButton!), 0.5f, 0.75f);
            Assert.True(corner.B > corner.G + 30 && corner.R > corner.G, $"the corner button is not violet: {corner}");
            // The label's rectangle is taken while the start screen is uncovered and serves all
            // three captures.
            var tapLabel = Rect(start!.GetComponentsInChildren<Text>().First(t => t.Value == "Tap to start"));
            Assert.True(Count(rest, window, tapLabel, IsWhite) > 60, "the start screen's call does not show before the menu opens");

            // Open: the card hides the start screen, its title is orange, the switches read green or grey.
            menu.OnToggleDebugMenuButtonClicked();
            game.World.Frames(3, Frame);
            var open = booted.Capture("debug_menu_open");
            var card = menu.GetComponentsInChildren<RectTransform>().First(r => r.Name == "Card");
            // A point near the card's lower left corner, 5% in and 10% up, is read for the colour
            // of its face.
            var face = At(open, window, card, 0.05f, 0.1f);
            Assert.True(face.B > face.G + 25 && face.R < 90 && face.G < 60, $"the card is not the skin's night violet: {face}");
            // Not one white pixel may remain where the label was, which shows that the card is
            // opaque and drawn on top.
            Assert.Equal(0, Count(open, window, tapLabel, IsWhite));
            var title = At(open, window, menu.GetComponentsInChildren<RectTransform>().First(r => r.Name == "Title"), 0.1f, 0.5f);
            Assert.True(title.R > 200 && title.G > 100 && title.B < 80, $"the title is not orange: {title}");
            var toggles = menu.GetComponentsInChildren<DebugMenuToggleButton>();
            Assert.Equal(7, toggles.Length);
            foreach (var toggle in toggles)
            {
                var look = At(open, window, Rect(toggle.ToggleButton!), 0.15f, 0.35f);
                // Green has to lead both other channels by more than 40, so a grey, whose channels
                // are about equal, reads as off.
                var green = look.G > look.R + 40 && look.G > look.B + 40;
                Assert.True(green == toggle.IsEnabled, $"{toggle.GetType().Name} reads {toggle.IsEnabled} but shows {look}");
            }

            // The statistics unfold above the compact rate with their lines of text.
            menu.OnToggleDebugMenuButtonClicked();
            // The menu was closed just above, yet the widget is still found, as it stays active
            // outside the card.
            var detailed = menu.GetComponentInChildren<DetailedFPSStatisticWidget>()!;
            detailed.ToggleFPSStatisticsLabel();
            game.World.Frames(40, Frame);
            var statistics = booted.Capture("debug_fps_statistics");
            // Both lines describe the same steady run: its frames are counted in the 50-59 band
            // while the last rate is printed as 60.0.
            Assert.Contains("50-59 100%", detailed.Text, StringComparison.Ordinal);
            Assert.EndsWith("60.0", detailed.Text, StringComparison.Ordinal);
            var block = Rect(detailed.SwitchableBlock!.GetComponent<RectTransform>()!);
            var (bx0, by0, bx1, by1) = Pixels(window, block);
            // The area in pixels lets the dark backing be asked for as more than half of the
            // block, whatever the window's size.
            var area = (bx1 - bx0) * (by1 - by0);
            var dark = Count(statistics, window, block, p => p.R + p.G + p.B < 200);
            var lit = Count(statistics, window, block, p => p.R > 170 && p.G > 170 && p.B > 170);
            Assert.True(dark > area / 2, $"the statistics' dark backing does not show: {dark} of {area} pixels");
            Assert.True(lit > 50, $"the statistics' text does not show: {lit} bright pixels");
            // The same rectangle in the first capture must not be mostly dark, or the backing
            // found above would prove nothing.
            Assert.True(Count(rest, window, block, p => p.R + p.G + p.B < 200) < area / 2, "the statistics showed before they were unfolded");

            // Closed again, the card is gone and the start screen shows as it did.
            Assert.True(Count(statistics, window, tapLabel, IsWhite) > 60, "the start screen's call does not show after the menu closed");
            Assert.False(menu.IsShowing);
        });
    }

    private static RectTransform Rect(Component component) => component.GameObject.GetComponent<RectTransform>()!;

    /// <summary>
    /// World corners count y upwards from the bottom, image rows downwards from the top, so the y
    /// values are flipped and change places. In a window 720 high, a rectangle from y 100 to 300
    /// covers rows 420 to 620. Corner 0 is the lower left and corner 2 the upper right.
    /// </summary>
    private static (int X0, int Y0, int X1, int Y1) Pixels(Engine.Backend.IPlatform window, RectTransform rect)
    {
        var c = rect.GetWorldCorners();
        return ((int)c[0].X, window.ScreenHeight - (int)c[2].Y, (int)c[2].X, window.ScreenHeight - (int)c[0].Y);
    }

    /// <summary>
    /// Here u runs from the left edge and v from the bottom, both from 0 to 1. With rows 420 to
    /// 620, v = 0.75 gives 620 − 150 = 470. The clamp keeps a point of a partly hidden rectangle
    /// inside the image.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) At(ImageRgba image, Engine.Backend.IPlatform window, RectTransform rect, float u = 0.5f, float v = 0.5f)
    {
        var (x0, y0, x1, y1) = Pixels(window, rect);
        var x = Math.Clamp((int)(x0 + ((x1 - x0) * u)), 0, image.Width - 1);
        var y = Math.Clamp((int)(y1 - ((y1 - y0) * v)), 0, image.Height - 1);
        return image[x, y];
    }

    /// <summary>
    /// The far edges are not included and the rectangle is cut to the image, so one lying wholly
    /// outside counts 0 instead of failing.
    /// </summary>
    private static int Count(ImageRgba image, Engine.Backend.IPlatform window, RectTransform rect, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var (x0, y0, x1, y1) = Pixels(window, rect);
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
            {
                if (test(image[x, y]))
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// The upper limit on blue is what separates gold from white: (255, 200, 60) passes and (255,
    /// 255, 255) does not.
    /// </summary>
    private static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 160 && p.B < 120;

    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 220 && p.B > 220;
}
