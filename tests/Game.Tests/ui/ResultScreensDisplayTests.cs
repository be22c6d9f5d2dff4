/*
 * Draws the result, race and main screens in a real window and judges them by sampled pixels and
 * layout corners. Each test runs through the fixture, and AtSizes repeats its body for each window
 * size with a new ScreensRig. A body sets the rig's state, shows a screen, lets its animations
 * settle, then captures a picture and samples it at points given relative to a named rectangle.
 * The colour helpers at the end use wide thresholds, while AssertInside looks only at the corners.
 */
using System.Numerics;
using Engine.Backend.Raylib;
using Engine.Core;
using Engine.Di;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.UI;
using Game.Tests.Support;
using Halvrick.Meta.Bonuses;
using Halvrick.Meta.Boosters;
using Halvrick.UI;
using Halvrick.UISystem;

using static Game.Tests.UI.ScreenPixels;

namespace Game.Tests.UI;

/// <summary>
/// The level ends (regular, boss, boosters) and the race's screen with its coin drop and wreck flash,
/// drawn at 1280x720 and in a squarer window; each is looked at where its title and main button should
/// be, and nothing of it may reach past the window's edge.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ResultScreensDisplayTests(DisplayFixture fixture)
{
    /// <summary>
    /// One wide window (16:9) and one squarer (4:3), so a layout that fits only one shape fails.
    /// </summary>
    private static readonly (int Width, int Height)[] Sizes = [(1280, 720), (800, 600)];

    [DisplayFact]
    public void The_level_ends_show_their_title_reward_and_buttons_inside_the_window()
    {
        fixture.Run(platform => AtSizes(platform, (width, height) =>
        {
            using var rig = Rig(platform);
            var size = $"{width}x{height}";
            rig.Boosters.Mode = BoostersMode.Old;
            rig.FlowUI.ShowLevelEndScreen(new TestReward(40, 80), () => { });
            var regular = Showing<LevelEndScreenUIWindow>(rig);
            // The 120 coins are the reward's 40 + 80, added once the screen is up; WaitForWin then
            // waits until the screen reports them delivered.
            rig.SoftCurrency.Add(120);
            WaitForWin(rig, regular);
            var picture = Capture(rig, $"level_end_{size}");
            AssertTitleAndButton(picture, regular, "Next");
            Assert.True(IsGold(At(picture, Rect(regular, "Reward"), 0.26f, 0.5f)), "the reward's coin is gold");
            AssertInside(picture, Rect(regular, "Card"), Rect(regular, "Coins"));

            // The same rig goes on to the next case, so the old screen is hidden and played out
            // before the level's state changes.
            rig.FlowUI.HideAllScreens();
            rig.Animate();
            rig.Levels.IsBossLevelCurrent = true;
            // The order matters: the checks below take items[0] for the coins and items[2] for the
            // shield.
            rig.Level.BossReward = () => [new SoftOfferData { Amount = 300 }, new BonusOfferData { BonusId = "Bomb", BonusType = BonusType.Bomb, Amount = 1 }, new BonusOfferData { BonusId = "Shield", BonusType = BonusType.Shield, Amount = 1 }];
            rig.Ads.Ready = true;
            rig.FlowUI.ShowLevelEndScreen(new TestReward(200, 0), () => { });
            var boss = Showing<LevelBossEndScreenUIWindow>(rig);
            WaitForWin(rig, boss);
            picture = Capture(rig, $"level_end_boss_{size}");
            AssertTitleAndButton(picture, boss, "Next");
            var claim = At(picture, Rect(boss, "Claim x2"), 0.85f, 0.3f);
            Assert.True(IsOrange(claim), $"Claim x2 is orange: {claim}");
            var items = boss.RewardOfferPanel!.Items;
            Assert.Equal(3, items.Count);
            Assert.True(IsGold(At(picture, RectTransform.Of(items[0].Icon!.GameObject))), "the boss's coins show as a coin");
            var shield = At(picture, RectTransform.Of(items[2].Icon!.GameObject), 0.5f, 0.2f);
            // Blue must be bright and lead red by more than 60: (100, 150, 200) passes, while a
            // pale (180, 190, 220) fails.
            Assert.True(shield.B > 180 && shield.B > shield.R + 60, $"the shield shows in blue: {shield}");
            AssertInside(picture, [Rect(boss, "Card"), Rect(boss, "Claim x2"), .. items.Select(i => RectTransform.Of(i.GameObject))]);

            rig.FlowUI.HideAllScreens();
            rig.Animate();
            // The boss flag is cleared and the boosters' mode changed before the show, as this
            // case expects the boosters' own level end.
            rig.Levels.IsBossLevelCurrent = false;
            rig.Boosters.Mode = BoostersMode.AutoApplyAll;
            rig.FlowUI.ShowLevelEndScreen(new TestReward(40, 80), () => { });
            var boosters = Showing<BoostersLevelEndScreenUIWindow>(rig);
            rig.Animate();
            picture = Capture(rig, $"level_end_boosters_{size}");
            AssertTitleAndButton(picture, boosters, "Next");
            AssertInside(picture, Rect(boosters, "Card"), Rect(boosters, "Coins"));
        }));
    }

    [DisplayFact]
    public void The_race_screen_drops_its_coins_into_the_counter_and_flashes_red_at_a_wreck()
    {
        fixture.Run(platform => AtSizes(platform, (width, height) =>
        {
            using var rig = Rig(platform);
            var size = $"{width}x{height}";
            rig.Level.Progress.Value = 0.3f;
            rig.FlowUI.ShowGameplayScreen();
            rig.Animate();
            var screen = Showing<GamePlayScreenUIWindow>(rig);
            var counter = screen.CurrencyCounter!.PointsCountTextField!;
            // 1250 is the balance Rig pays in before the screen is shown.
            Assert.Equal("1250", counter.Value);

            // The race earns silently while the monster loses voxels; a second later the coins drop.
            rig.Level.VoxelsCount.Value -= 40;
            rig.SoftCurrency.SetDisplayCount(rig.SoftCurrency.DisplayCount + 48, silent: true);
            rig.Run(1.05f);
            var coins = screen.CurrencyAnimator!.GetComponentsInChildren<Image>().Where(i => i.Name.StartsWith("Image_", StringComparison.Ordinal)).ToList();
            // The coin images are looked up again after each frame, so ones created or switched on
            // late are found; after 60 frames the loop gives up and the golden count below fails.
            for (var i = 0; i < 60 && !coins.Any(c => c.GameObject.ActiveSelf); i++)
            {
                rig.Frames(1);
                coins = [.. screen.CurrencyAnimator.GetComponentsInChildren<Image>().Where(c => c.Name.StartsWith("Image_", StringComparison.Ordinal))];
            }

            rig.Run(0.2f);
            var flying = Capture(rig, $"gameplay_coins_{size}");
            // Only active coins are sampled, each at its own place in the picture taken in
            // mid-flight.
            var golden = coins.Where(c => c.GameObject.ActiveSelf).Count(c => IsGold(At(flying, c.RectTransform)));
            Assert.True(golden >= 3, $"the flying coins are drawn in gold: {golden} of {coins.Count}");
            rig.Run(1.5f);
            // 1250 + 48: the silent gain has reached the counter once the coins have landed.
            Assert.Equal("1298", counter.Value);
            var done = Capture(rig, $"gameplay_counter_{size}");
            Assert.True(IsGold(At(done, Rect(screen, "Coin"))), "the counter's coin is gold");
            AssertInside(done, Rect(screen, "Coins"), Rect(screen, "Level progress"));

            rig.FlowUI.PlayDamageEffect();
            rig.Frames(2);
            var hit = Capture(rig, $"gameplay_wreck_{size}");
            // A pixel close to the picture's corner, where the flash has to show; red must lead
            // green by more than 60.
            var corner = hit[4, 4];
            Assert.True(corner.R > corner.G + 60, $"the wreck flash reddens the edges: {corner}");
        }));
    }

    [DisplayFact]
    public void The_main_screens_settings_button_sits_beside_the_coins_inside_the_window()
    {
        fixture.Run(platform => AtSizes(platform, (width, height) =>
        {
            using var rig = Rig(platform);
            rig.FlowUI.ShowStartScreen();
            rig.Animate();
            var start = Showing<StartScreenUIWindow>(rig);

            var picture = Capture(rig, $"main_screen_widgets_{width}x{height}");
            var settings = Rect(start, "Settings");
            var face = At(picture, settings, 0.5f, 0.85f);
            Assert.True(face.B > 100 && face.R > 60 && face.G < face.B, $"the settings button is violet: {face}");
            Assert.True(At(picture, settings, 0.5f, 0.69f) is { R: > 220, G: > 220, B: > 220 }, "its cog is white");
            AssertInside(picture, settings);
            var coins = Rect(start, "Coins").GetWorldCorners();
            // The right column under the coins is the shop's and the offers'; the cog keeps left of the coins.
            Assert.True(settings.GetWorldCorners()[2].X < coins[0].X, "the settings button keeps left of the coins");
        }));
    }

    private static void AtSizes(RaylibPlatform platform, Action<int, int> test)
    {
        // The window belongs to the fixture, so its size is put back even when a check throws; a
        // failure at the first size also skips the second.
        try
        {
            foreach (var (width, height) in Sizes)
            {
                platform.SetWindowSize(width, height);
                test(width, height);
            }
        }
        finally
        {
            platform.SetWindowSize(640, 360);
        }
    }

    /// <summary>
    /// Builds a rig over a backdrop with 1250 coins; the caller disposes it. The sizes must agree,
    /// since layout positions are looked up as pixels of the window's picture.
    /// </summary>
    private static ScreensRig Rig(RaylibPlatform platform)
    {
        var rig = new ScreensRig(platform);
        ScreenBackdrop.Build(rig.World);
        rig.SoftCurrency.Add(1250);
        rig.Frames(2);
        Assert.Equal((platform.ScreenWidth, platform.ScreenHeight), (rig.Platform.ScreenWidth, rig.Platform.ScreenHeight));
        return rig;
    }

    /// <summary>
    /// Plays the opening, then steps up to 240 frames until the win part is active and the coins
    /// are delivered; both are needed, as either may come last. The particles are switched off
    /// afterwards so they do not cover the sampled points.
    /// </summary>
    private static void WaitForWin(ScreensRig rig, LevelEndScreenUIWindow screen)
    {
        rig.Animate();
        for (var i = 0; i < 240 && !(screen.IsWinUIActive && screen.AreCoinsDelivered); i++)
        {
            rig.Frames(1);
        }

        Assert.True(screen.IsWinUIActive && screen.AreCoinsDelivered, "the ring did not fill or the coins did not land");
        screen.Particles?.SetActive(false);
    }

    private static void AssertTitleAndButton(ImageRgba picture, UIWindowBase screen, string button)
    {
        var title = Rect(screen, "Title");
        // Sampled near the title's end rather than its middle, where the white letters could be
        // hit instead of the ribbon.
        var ribbon = At(picture, title, 0.06f, 0.5f);
        Assert.True(ribbon.R > 200 && ribbon.B < 120, $"{screen.GetType().Name}: the title ribbon is drawn: {ribbon}");
        Assert.True(HasWhite(picture, title), $"{screen.GetType().Name}: the title is written in white");
        Assert.True(IsGreen(At(picture, Rect(screen, button), 0.5f, 0.3f)), $"{screen.GetType().Name}: {button} is green");
        AssertInside(picture, title, Rect(screen, button));
    }

    /// <summary>
    /// Compares layout corners 0 (lowest X and Y) and 2 (highest) with the picture's size; the
    /// drawn pixels are not read. Half a pixel is allowed for rounding: in a 1280 wide picture a
    /// right edge at 1280.4 passes and one at 1281 fails.
    /// </summary>
    private static void AssertInside(ImageRgba picture, params RectTransform[] rects)
    {
        foreach (var rect in rects)
        {
            var c = rect.GetWorldCorners();
            var inside = c[0].X >= -0.5f && c[0].Y >= -0.5f && c[2].X <= picture.Width + 0.5f && c[2].Y <= picture.Height + 0.5f;
            Assert.True(inside, $"{rect.Name} reaches past the {picture.Width}x{picture.Height} window: ({c[0].X:0}, {c[0].Y:0}) to ({c[2].X:0}, {c[2].Y:0})");
        }
    }

    /// <summary>
    /// Green must be bright and lead both others: (90, 200, 80) passes, but (120, 155, 60) fails,
    /// as 155 is not above 120 + 40.
    /// </summary>
    private static bool IsGreen((byte R, byte G, byte B, byte A) p) => p.G > 150 && p.G > p.R + 40 && p.G > p.B + 60;

    /// <summary>
    /// Green has no upper bound here, so (255, 210, 60) is gold but not orange, while (230, 150,
    /// 60) passes both tests.
    /// </summary>
    private static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 130 && p.B < 110;

    private static bool IsOrange((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G is > 100 and < 190 && p.B < 90;
}
