/*
 * Plays a refused upgrade on the real start screen: a fresh profile without coins for the step,
 * and an ad service that has no ad to give. The tap has to shake the button and block it until the
 * not-enough-money popup is up, and a second click in that time must add nothing. Escape then
 * closes the popup and leaves the start screen showing. Each test instance has its own temporary
 * data folder, deleted in Dispose.
 */
using Autofac;
using Game.Testing;
using Halvrick.UI;
using Halvrick.Vehicles;

namespace Game.Tests.Ui.Upgrades;

/// <summary>An upgrade the player cannot pay for, on the real start screen, headless.</summary>
public sealed class UpgradeFailInPlayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-upgrade-fail-").FullName;

    /// <summary>
    /// The game is disposed at the end of the test method, before this runs, so the folder is no
    /// longer in use when it is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_step_short_of_coins_with_no_ad_shakes_holds_the_clicks_and_brings_up_the_not_enough_money_popup_once()
    {
        // The override has to be in the data folder before Boot, which is given that folder.
        File.WriteAllText(Path.Combine(_folder, Publisher.RemoteConfigFile.OverrideFileName), """{ "level_to_open_upgrades": 0 }""");
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { DataFolder = _folder, FrameSeconds = 1f / 60f });
        // With an ad available the button could offer to watch it; without one it stays in
        // NotEnough, the state this test needs.
        game.Game.Publisher.Ads.SimulateNoFill = true;
        Assert.True(game.RunUntil(() => game.IsShowing<StartScreenUIWindow>(), 10f));
        game.DeclineOffers();
        var start = game.Showing<StartScreenUIWindow>();
        Assert.True(game.RunUntil(() => !start.IsShowing, 5f));
        var speed = start.GetComponentsInChildren<UpgradeButton>().Single(b => b.VehicleUpgrade == VehicleUpgradeType.Speed);
        Assert.Equal(UpgradeButton.State.NotEnough, speed.CurrentState);
        var shake = Assert.Single(speed.FailAnimations);

        game.Tap(speed.GetComponentInChildren<AnimatedButton>()!);
        Assert.True(game.RunUntil(() => shake.Plays == 1, 1f), "the refused click did not shake the button");
        // The block starts with the refused click, before the popup is there, and is lifted by the
        // time the popup shows.
        Assert.True(speed.IsBlocked);
        Assert.False(game.IsShowing<NotEnoughMoneyPopup>());

        // A second click while the popup is on its way is held back: one popup, one shake.
        speed.OnClick();
        Assert.True(game.RunUntil(() => game.IsShowing<NotEnoughMoneyPopup>(), 1f), game.Describe());
        Assert.Equal(1, shake.Plays);
        Assert.False(speed.IsBlocked);
        Assert.True(game.IsShowing<StartScreenUIWindow>());
        // Neither of the two clicks may have raised the step.
        Assert.Equal(0, StepOf(game));

        // The popup's back returns to the start screen, which has not moved.
        var popup = game.Showing<NotEnoughMoneyPopup>();
        // Escape is sent only after the popup has finished opening and is confirmed as the topmost
        // window.
        Assert.True(game.RunUntil(() => !popup.IsShowing, 3f));
        Assert.Same(popup, game.Windows.GetTopmostShowingWindow());
        game.TapEscape();
        Assert.True(game.RunUntil(() => !game.IsShowing<NotEnoughMoneyPopup>(), 3f));
        Assert.True(game.IsShowing<StartScreenUIWindow>());
    }

    private static int StepOf(HeadlessGame game) =>
        game.Container.Resolve<VehicleDataProvider>().GetCurrentTier(VehicleUpgradeType.Speed, "BigFoot");
}
