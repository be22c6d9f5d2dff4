/*
 * Boots the real game on the start screen with one finished level stored, shows the banner and
 * compares button rectangles with the banner's height. The BannerClearance found under the windows
 * provider drops its scale below 1 while the banner shows and returns to 1 once it is hidden. In
 * between, a tap on Shop has to open the shop, which ties the hit area to the scaled picture.
 */
using Autofac;
using Engine.Storage;
using Engine.UI;
using Game.Testing;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Game.Tests.UI.Play;

/// <summary>The windows beside the ad banner along the bottom edge, in the real game, headless.</summary>
public sealed class BannerClearanceTests
{
    [Fact]
    public void While_the_banner_shows_every_button_of_the_start_screen_stays_above_it_and_takes_its_taps()
    {
        var store = new InMemoryPreferenceStore();
        HeadlessGame.StoreFinishedLevels(store, 1);
        using var game = HeadlessGame.BootOnStartScreen(store);
        var ads = game.Game.Publisher.Ads;
        var clearance = game.Container.Resolve<UIWindowsProvider>().GetComponentInChildren<BannerClearance>()!;

        ads.ShowBanner();
        game.Step();
        Assert.True(ads.BannerPixels > 0f);
        Assert.True(clearance.Scale < 1f);
        var start = game.Showing<StartScreenUIWindow>();
        // IsShowing on a window stays true while it is still coming up, so the rectangles are
        // measured only once it has settled.
        Assert.True(game.RunUntil(() => !start.IsShowing, 5f));
        var buttons = start.GetComponentsInChildren<AnimatedButton>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            var rect = button.GameObject.GetComponent<RectTransform>()!.WorldRect;
            // World Y grows upwards from the bottom edge, so a button is clear when its lower edge
            // is at or above the banner's height; half a pixel is allowed for rounding.
            Assert.True(rect.Y >= ads.BannerPixels - 0.5f, $"{button.GameObject.Name} reaches down to {rect.Y} px, under the {ads.BannerPixels} px banner");
            Assert.True(rect.X >= -0.5f && rect.XMax <= game.Platform.ScreenWidth + 0.5f, $"{button.GameObject.Name} runs off the side");
        }

        // A tap lands where the shrunken window is drawn.
        game.Tap(buttons.Single(b => b.GameObject.Name == "Shop"));
        Assert.True(game.RunUntil(() => game.IsShowing<ShopScreenUIWindow>(), 2f), game.Describe());

        ads.HideBanner();
        game.Step();
        Assert.Equal(1f, clearance.Scale);
    }
}
