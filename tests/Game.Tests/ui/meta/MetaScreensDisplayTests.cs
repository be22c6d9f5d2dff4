/*
 * Boots the real game in a shared window and pictures its meta screens at two window sizes. For
 * each size, Show opens a screen and waits for it to settle, then Check captures the frame, finds
 * the title and button faces by name, and tests their position and one pixel of their colour. The
 * window belongs to the fixture and is used by other tests, so its first size is noted at the
 * start and restored at the end, even after a failure.
 */
using Autofac;
using Engine.Backend.Raylib;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.UI;
using Game.Tests.Support;
using Halvrick.Meta.Offers;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Game.Tests.UI.Meta;

/// <summary>
/// The start, shop, not-enough-money, settings and offer screens of the real game in the window, at the
/// reference size and after the player has resized the window: each screen's title and main button lie whole
/// inside the window and show their own colours where they should.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class MetaScreensDisplayTests(DisplayFixture fixture)
{
    [DisplayFact]
    public void Every_screen_shows_its_title_and_main_button_whole_at_both_window_sizes()
    {
        fixture.Run(platform =>
        {
            // The size is read before the game boots, so the finally block can restore it whatever
            // fails in between. The game is disposed at the end of the try block, before that
            // restoring runs.
            var (ownWidth, ownHeight) = (platform.ScreenWidth, platform.ScreenHeight);
            try
            {
                using var game = DisplayGame.Boot(platform);
                var windows = game.Game.Project.Container.Resolve<UIWindowsProvider>();
                var levels = game.Game.Project.Container.Resolve<LevelsPlayerData>();
                var offers = game.Game.Project.Container.Resolve<OffersController>();
                for (var i = 0; i < 3; i++)
                {
                    levels.IncreaseFinishedLevelsCount();
                }

                // The offers must be running before their screens are opened, and the chain stops
                // at the first one that refuses to start.
                Assert.True(offers.TryStartOffer("NoAds") && offers.TryStartOffer("Tank") && offers.TryStartOffer("CoinsPile"));
                foreach (var (width, height) in new[] { (1280, 720), (960, 640) })
                {
                    platform.SetWindowSize(width, height);
                    // Some frames pass before the size is checked, so the resize can reach the
                    // platform and the layout. The captured picture is measured as well, because
                    // the pixel checks below index into it by window position.
                    Step(game, 10);
                    Assert.Equal((width, height), (platform.ScreenWidth, platform.ScreenHeight));
                    var probe = platform.CaptureFrame()!;
                    Assert.Equal((width, height), (probe.Width, probe.Height));
                    var suffix = $"_{width}x{height}";

                    // Popups are skipped because the offers started above could otherwise open one
                    // over the start screen.
                    var start = Show<StartScreenUIWindow>(game, windows, new StartScreenUIWindow.WindowParameters(skipPopups: true));
                    Check(platform, start, "meta_start" + suffix, "Level title", "Face", UiPalette.Orange, "Shop", UiPalette.Orange);
                    // The popup is opened with the start screen left beneath it, and both have a
                    // button named Shop. Find is given the popup's window and so looks among its
                    // children alone.
                    var popup = Show<NotEnoughMoneyPopup>(game, windows, null, hideOthers: false);
                    Check(platform, popup, "meta_not_enough_money" + suffix, "Title", "Face", UiPalette.Red, "Shop", UiPalette.Orange);
                    var settings = Show<SettingsScreenUIWindow>(game, windows, null);
                    Check(platform, settings, "meta_settings" + suffix, "Title", "Face", UiPalette.Blue, "Privacy policy", UiPalette.VioletLight);
                    var shop = Show<ShopScreenUIWindow>(game, windows, new ShopScreenUIWindow.WindowParameters(null));
                    Check(platform, shop, "meta_shop" + suffix, "Title", "Face", UiPalette.Orange, "Back", UiPalette.Orange);
                    Assert.All(shop.Items, tile => AssertInside(platform, RectTransform.Of(tile.GameObject), tile.ProductId));
                    Check(platform, Show<NoAdsScreenUIWindow>(game, windows, null), "meta_offer_no_ads" + suffix, "Title", "Face", UiPalette.Blue, "Buy", UiPalette.Green);
                    Check(platform, Show<TankOfferScreenUIWindow>(game, windows, null), "meta_offer_vehicle" + suffix, "Title", "Face", UiPalette.Orange, "Buy", UiPalette.Green);
                    var soft = Show<SoftScreenUIWindow>(game, windows, null);
                    Check(platform, soft, "meta_offer_coins" + suffix, "Title", "Face", UiPalette.Green, "Buy", UiPalette.Green);
                    // The pattern accepts 30:00 down to 29:00, so the offer runs half an hour and
                    // both window sizes have to be reached within its first minute.
                    Assert.Matches(@"^00:(29:\d\d|30:00)$", soft.TimerLabel!.Value);
                    // The next size begins with the windows hidden and some frames passed, so that
                    // closing screens do not get into its first picture.
                    windows.HideAll();
                    Step(game, 30);
                }
            }
            finally
            {
                platform.SetWindowSize(ownWidth, ownHeight);
            }

            // The shared window goes back to the size the other window tests picture at.
            for (var i = 0; i < 10; i++)
            {
                // The game is gone by now and there is no world left to step, so polling input is
                // what keeps the platform going while the size changes back.
                platform.PollInput(new Engine.Input.RawInputState());
            }

            var after = platform.CaptureFrame()!;
            Assert.Equal((ownWidth, ownHeight, ownWidth, ownHeight), (platform.ScreenWidth, platform.ScreenHeight, after.Width, after.Height));
        });
    }

    private static T Show<T>(DisplayGame game, UIWindowsProvider windows, UIWindowParameters? parameters, bool hideOthers = true)
        where T : UIWindowBase
    {
        // A window that cannot be shown comes back as null and is turned into an exception naming
        // its type, so the test stops there and not at a later null.
        var window = windows.ShowWindowSafe<T>(hideOthers, parameters) ?? throw new InvalidOperationException($"No {typeof(T).Name}");
        // IsShowing is waited on until it turns false, so for these windows it marks the opening
        // still in progress and not an open window. A few more frames follow so that the picture
        // is taken of a settled screen.
        Assert.True(DisplayGame.StepUntil(game.Game, () => !window.IsShowing, 600));
        Step(game, 3);
        return window;
    }

    private static void Step(DisplayGame game, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            game.Game.World.Step(DisplayGame.Frame);
        }
    }

    /// <summary>The title's face and the main button's face lie inside the window and are drawn in their colours.</summary>
    private static void Check(RaylibPlatform platform, UIWindowBase window, string shot, string title, string titleFace, ColorF titleColor, string button, ColorF buttonColor)
    {
        var image = platform.CaptureFrame()!;
        // The picture is kept before any check runs, so a failing screen leaves its image to look
        // at.
        Screenshots.Keep(image, shot);
        var titleRect = Find(window, title, titleFace);
        var buttonRect = Find(window, button, "Face");
        AssertInside(platform, titleRect, shot + " title");
        AssertInside(platform, buttonRect, shot + " button");
        AssertColour(image, titleRect, titleColor, shot + " title");
        AssertColour(image, buttonRect, buttonColor, shot + " button");
    }

    /// <summary>
    /// The name Face occurs under many parents, so the direct parent's name is matched too, and
    /// inactive objects are passed over. If nothing matches, First throws, so a renamed object
    /// fails the test at this point.
    /// </summary>
    private static RectTransform Find(UIWindowBase window, string parent, string child) =>
        window.GetComponentsInChildren<RectTransform>().First(r => r.Name == child && r.Transform.Parent?.GameObject.Name == parent && r.GameObject.ActiveInHierarchy);

    private static void AssertInside(RaylibPlatform platform, RectTransform rect, string what)
    {
        // Corners 0 and 2 are opposite ones, the lowest and highest X and Y, so two points are
        // enough to test the whole rectangle. Half a pixel is allowed on each side for rounding in
        // the layout: at a width of 1280, X may run from -0.5 to 1280.5.
        var c = rect.GetWorldCorners();
        Assert.True(
            c[0].X >= -0.5f && c[0].Y >= -0.5f && c[2].X <= platform.ScreenWidth + 0.5f && c[2].Y <= platform.ScreenHeight + 0.5f,
            $"{what} reaches out of the {platform.ScreenWidth}x{platform.ScreenHeight} window: {c[0]} to {c[2]}");
    }

    /// <summary>Near the face's left edge, below its shine and clear of its caption, the face's own colour shows.</summary>
    private static void AssertColour(ImageRgba image, RectTransform rect, ColorF expected, string what)
    {
        var c = rect.GetWorldCorners();
        // The sample point lies 8 percent in from the left and 20 percent up from the bottom. For
        // a face from 100 to 300 across, that is X 116.
        var x = c[0].X + ((c[2].X - c[0].X) * 0.08f);
        var y = c[0].Y + ((c[2].Y - c[0].Y) * 0.2f);
        // World Y grows upwards while image rows count downwards, so the row is flipped: at a
        // height of 720, Y 100 reads row 619. The clamp keeps a point on the very edge inside the
        // picture.
        var pixel = image[Math.Clamp((int)x, 0, image.Width - 1), Math.Clamp(image.Height - 1 - (int)y, 0, image.Height - 1)];
        var want = (R: expected.R * 255f, G: expected.G * 255f, B: expected.B * 255f);
        // The differences of the three channels are added up, so the limit of 60 is shared: 19 off
        // in each channel passes with 57, and 20 off in each fails.
        var off = Math.Abs(pixel.R - want.R) + Math.Abs(pixel.G - want.G) + Math.Abs(pixel.B - want.B);
        Assert.True(off < 60f, $"{what}: {pixel} where {want} was drawn");
    }
}
