/*
 * Opens the race fail screen and the booster offers screen on a full root container and checks
 * which offer set and caption appear and when the player may leave. Each test builds its own rig,
 * opens the screen through a LevelFlowUI made on the spot, then takes the free items straight from
 * the window's offers panel. Settle has to come before the screen is opened, because the topmost
 * window is cast to the expected type and a leftover transition screen could break that.
 */
using Autofac;
using Game.Tests.Foundation.Installers;
using Halvrick.Core.Levels;
using Halvrick.Meta.Bonuses;
using Halvrick.Meta.Boosters;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;
using Halvrick.UISystem;
using Halvrick.Vehicles;

namespace Game.Tests.UI.Bonuses;

/// <summary>The booster offers of the screens between races, in the game's root container with its authored offer sets.</summary>
public sealed class RaceFailBoostersTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_race_fail_screen_offers_the_shield_set_to_a_player_who_owns_a_shield_and_its_caption_turns_at_the_first_take(bool ownsShield)
    {
        using var rig = new RootContainerRig();
        var provider = rig.Root.Resolve<UIWindowsProvider>();
        var settings = rig.Root.Resolve<BoosterOffersSettings>();
        var flow = new LevelFlowUI(provider, rig.PlayerData.GetPlayerDataByType<LevelsPlayerData>());
        Settle(rig, provider);
        var stock = rig.Root.Resolve<PlayerBonusesData>();
        Assert.True(stock.TryFindBonusData(BonusType.Shield, out var shield));
        // Writing to the found entry changes the stock itself: 1 counts as owned, 0 as not owned
        // although the entry exists. It must precede the opening of the screen, whose offer set
        // depends on it.
        shield.Amount = ownsShield ? 1 : 0;
        Assert.Equal(ownsShield, stock.HasBonus(BonusType.Shield));
        flow.ShowRaceFailScreen(() => { });
        var window = (RaceFailScreenUIWindow)provider.GetTopmostShowingWindow()!;
        var panel = window.OffersPanel!;

        Assert.Same(ownsShield ? settings.RaceFailWithShields : settings.RaceFail, panel.OffersConfig);
        var config = panel.OffersConfig!;
        Assert.Equal(config.FreeSelectionLength + config.AdsSelectionLength, panel.Items.Count);
        Assert.True(window.RefuseText!.ActiveSelf);
        Assert.False(window.ContinueText!.ActiveSelf);

        panel.ConsumeFreeItems();
        Assert.All(panel.Items.Where(i => i.IsFree), i => Assert.True(i.IsConsumed));
        Assert.False(window.RefuseText.ActiveSelf);
        Assert.True(window.ContinueText.ActiveSelf);
    }

    [Fact]
    public void The_booster_offer_holds_the_player_until_the_free_booster_is_taken_when_the_remote_settings_force_it()
    {
        using var rig = new RootContainerRig();
        var provider = rig.Root.Resolve<UIWindowsProvider>();
        var flow = new LevelFlowUI(provider, rig.PlayerData.GetPlayerDataByType<LevelsPlayerData>());
        Settle(rig, provider);
        var closes = 0;
        flow.ShowBoosterOffersScreen(() => closes++);
        var window = (BoosterOffersScreenUIWindow)provider.GetTopmostShowingWindow()!;
        // IsShowing holds while the window is still coming in; the cap of 300 frames keeps a stuck
        // animation from hanging the test.
        for (var i = 0; i < 300 && window.IsShowing; i++)
        {
            rig.Frame();
        }

        Assert.True(rig.Root.Resolve<BoostersRemoteConfigurator>().GiveFreeForcibly);
        Assert.False(window.CanClose);
        Assert.False(window.RefuseText!.ActiveSelf);
        // While the free booster is untaken the click is swallowed and the callback does not run;
        // the same click after the take runs it once.
        window.OnCloseButtonClick();
        Assert.Equal(0, closes);

        window.OffersPanel!.ConsumeFreeItems();
        Assert.True(window.CanClose);
        Assert.True(window.ContinueText!.ActiveSelf);
        window.OnCloseButtonClick();
        Assert.Equal(1, closes);
    }

    private static void Settle(RootContainerRig rig, UIWindowsProvider provider)
    {
        // Stops at 900 frames without failing, so a cover that stays up only shows in the caller's
        // asserts.
        for (var i = 0; i < 900 && provider.TryGetShowingWindow<TransitionScreenUIWindow>(out _); i++)
        {
            rig.Frame();
        }

        rig.Frame();
    }
}
