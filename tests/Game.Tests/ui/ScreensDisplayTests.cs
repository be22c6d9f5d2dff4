/*
 * Draws the race screens on a real display and judges them by colours sampled from captured
 * frames. Each test builds a rig over the 3-D backdrop, shows a screen through FlowUI, lets its
 * animation end, captures a frame and samples points given as fractions of named rectangles. The
 * colour predicates at the bottom use loose thresholds, so lighting and blending may shift a shade
 * without failing a test. Renaming a UI object breaks the lookup by name.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.UI;
using Game.Tests.Support;
using Halvrick.UI;
using Halvrick.UISystem;

using static Game.Tests.UI.ScreenPixels;

namespace Game.Tests.UI;

/// <summary>The race screens drawn over a level-like scene, each checked where its parts should show.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ScreensDisplayTests(DisplayFixture fixture)
{
    [DisplayFact]
    public void The_start_and_gameplay_screens_show_the_level_its_road_the_coins_and_the_invitation_to_tap()
    {
        fixture.Run(platform =>
        {
            // Disposing the rig disposes its world, so it must happen inside the callback, while
            // the platform is in use.
            using var rig = Rig(platform);
            rig.FlowUI.ShowStartScreen();
            rig.Animate();
            var start = Capture(rig, "screen_start");
            var screen = Showing<StartScreenUIWindow>(rig);
            Assert.True(IsOrange(At(start, Rect(screen, "Level title"), 0.08f, 0.5f)), "the level chip is orange");
            Assert.True(IsGold(At(start, Rect(screen, "Coin"))), "the coin is gold");
            Assert.True(IsDark(At(start, Rect(screen, "Tap to start"), 0.5f, 0.05f)), "the invitation sits on a dark band");
            Assert.True(HasWhite(start, Rect(screen, "Words")), "the invitation is written in white");

            rig.FlowUI.HideStartScreen();
            // Half progress puts the end of the fill at the middle of the track, so the samples
            // below at 0.25 and 0.8 fall clearly on either side of it.
            rig.Level.Progress.Value = 0.5f;
            rig.FlowUI.ShowGameplayScreen();
            rig.Animate();
            var race = Capture(rig, "screen_gameplay");
            var gameplay = Showing<GamePlayScreenUIWindow>(rig);
            var track = Rect(gameplay, "Track");
            Assert.True(IsGreen(At(race, track, 0.25f)), "the filled half of the road is green");
            Assert.False(IsGreen(At(race, track, 0.8f)), "the rest of the road is not");
            Assert.True(IsGold(At(race, Rect(gameplay, "Coin"))), "the coin counter shows");

            rig.FlowUI.PlayDamageEffect();
            // Only two frames, plus the one Capture runs, so the flash is caught soon after it
            // starts instead of waiting out a whole window animation.
            rig.Frames(2);
            var hit = Capture(rig, "screen_gameplay_wreck");
            // Captured rows count from the top, so this is a pixel just inside the upper left
            // corner of the frame.
            var corner = hit[4, 4];
            Assert.True(corner.R > corner.G + 60, $"the wreck flash reddens the edges: {corner}");
        });
    }

    [DisplayFact]
    public void The_level_end_screen_counts_up_to_the_reward_look_and_offers_a_big_green_next_button()
    {
        fixture.Run(platform =>
        {
            using var rig = Rig(platform);
            // The mode decides which level end window the flow opens: this one leads to
            // LevelEndScreenUIWindow, AutoApplyAll further down to BoostersLevelEndScreenUIWindow.
            rig.Boosters.Mode = BoostersMode.Old;
            rig.FlowUI.ShowLevelEndScreen(new TestReward(40, 80), () => { });
            rig.Animate();
            rig.Run(0.25f);
            // Kept as the unfinished state: the ring and the side band are compared with the
            // finished frame later, so it has to be taken before the count ends.
            var counting = Capture(rig, "screen_level_end_counting");
            // The count starts when the window has finished coming in, which a loaded machine can delay.
            var screen = Showing<LevelEndScreenUIWindow>(rig);
            rig.Run(0.6f);
            // Waits on the window's own state rather than a fixed time, giving up after 180
            // frames, which is 3 seconds of game time at 60 frames a second.
            for (var i = 0; i < 180 && !screen.IsWinUIActive; i++)
            {
                rig.Frames(1);
            }

            Assert.True(screen.IsWinUIActive, "the ring never came round to full");

            // The confetti thrown at the full ring flies where its random throw takes it, over any point of the
            // ring or none: the ring is looked at without it, so every side of it must show.
            screen.Particles?.SetActive(false);
            var done = Capture(rig, "screen_level_end");

            Assert.True(IsGreen(At(done, Rect(screen, "Next"), 0.5f, 0.3f)), "the Next button is green");
            Assert.True(IsGold(At(done, Rect(screen, "Reward"), 0.26f, 0.5f)), "the reward's coin is gold");
            var ring = Rect(screen, "Ring");
            var round = new[] { (0.07f, 0.5f), (0.93f, 0.5f), (0.5f, 0.07f), (0.5f, 0.93f) }.Count(p => IsGreen(At(done, ring, p.Item1, p.Item2)));
            Assert.True(round == 4, $"the full ring is green all round: {round} of its four sides are");
            Assert.False(IsGreen(At(counting, ring, 0.07f, 0.5f)), "half way the ring has not come round yet");
            // Compares the columns from 10% to 25% of the width, which on a 1280 pixel frame are
            // 128 to 319.
            var lit = ShareBrightened(counting, done, 0.1f, 0.25f);
            Assert.True(lit > 0.06, $"the rays come on beside the card when the ring is full: {lit:P0} of it brightened");

            // The earlier window is hidden first so that it cannot cover the next one in the
            // capture.
            rig.FlowUI.HideAllScreens();
            rig.FlowUI.ShowRaceFailScreen(() => { });
            rig.Animate();
            var fail = Capture(rig, "screen_race_fail");
            var failScreen = Showing<RaceFailScreenUIWindow>(rig);
            var ribbon = At(fail, Rect(failScreen, "Title"), 0.1f, 0.5f);
            Assert.True(ribbon.R > 180 && ribbon.G < 100, $"the race-fail title is red: {ribbon}");
            Assert.True(IsGreen(At(fail, Rect(failScreen, "Close"), 0.5f, 0.3f)), "its button is green");

            rig.FlowUI.HideAllScreens();
            rig.Boosters.Mode = BoostersMode.AutoApplyAll;
            rig.FlowUI.ShowLevelEndScreen(new TestReward(40, 80), () => { });
            rig.Animate();
            var boosters = Capture(rig, "screen_level_end_boosters");
            Assert.True(IsGreen(At(boosters, Rect(Showing<BoostersLevelEndScreenUIWindow>(rig), "Next"), 0.5f, 0.3f)), "the boosters level end has its Next button");
        });
    }

    /// <summary>
    /// The caller owns the rig and must dispose it. The coins are added before any screen is shown,
    /// so the coin counters have a balance to display.
    /// </summary>
    private static ScreensRig Rig(Engine.Backend.IPlatform platform)
    {
        var rig = new ScreensRig(platform);
        ScreenBackdrop.Build(rig.World);
        rig.SoftCurrency.Add(1250);
        return rig;
    }

    /// <summary>The share of a band of columns, top to bottom, that is clearly brighter in the second frame.</summary>
    private static double ShareBrightened(ImageRgba before, ImageRgba after, float fromX, float toX)
    {
        var brighter = 0;
        var count = 0;
        // Every second row and column is enough for a share and reads a quarter of the pixels.
        // Both frames must have the same size, as the bounds come from the first.
        for (var y = 0; y < before.Height; y += 2)
        {
            for (var x = (int)(before.Width * fromX); x < (int)(before.Width * toX); x += 2)
            {
                count++;
                // The margin of 15 out of 255 keeps small shifts in shade from counting: 100 to
                // 115 does not count, 100 to 116 does.
                if (Brightness(after[x, y]) > Brightness(before[x, y]) + 15)
                {
                    brighter++;
                }
            }
        }

        // The cast makes this a fractional division; with integers, any share below one would
        // become 0.
        return brighter / (double)count;
    }

    private static int Brightness((byte R, byte G, byte B, byte A) p) => (p.R + p.G + p.B) / 3;

    /// <summary>
    /// Green must also lead the other channels, so pale or yellowish pixels fail: (90, 200, 80)
    /// passes, while (170, 200, 80) fails because 200 is not above 170 + 40.
    /// </summary>
    private static bool IsGreen((byte R, byte G, byte B, byte A) p) => p.G > 150 && p.G > p.R + 40 && p.G > p.B + 60;

    /// <summary>
    /// Gold and orange overlap: (230, 150, 50) satisfies both this and IsOrange, so neither test
    /// rules out the other colour.
    /// </summary>
    private static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 130 && p.B < 110;

    private static bool IsOrange((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G is > 110 and < 190 && p.B < 90;

    private static bool IsDark((byte R, byte G, byte B, byte A) p) => Brightness(p) < 80;
}
