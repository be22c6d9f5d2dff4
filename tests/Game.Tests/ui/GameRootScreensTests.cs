/*
 * Opens nine race screens one after another on the real root container and checks that they all
 * show together without an error being logged. LevelFlowUI opens the first seven; the last two are
 * opened directly through the windows provider it shares. Thirty frames then run, so that errors
 * raised after opening are caught too.
 */
using Autofac;
using Engine.Core;
using Game.Tests.Foundation.Installers;
using Halvrick.Core.Levels;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Game.Tests.UI;

public sealed class GameRootScreensTests
{
    [Fact]
    public void Every_race_screen_is_found_made_and_shown_from_the_game_s_own_root_container()
    {
        using var rig = new RootContainerRig();
        var provider = rig.Root.Resolve<UIWindowsProvider>();
        var flow = new LevelFlowUI(provider, rig.PlayerData.GetPlayerDataByType<LevelsPlayerData>());
        // Capturing starts once the container and provider exist, so only entries from showing and
        // running the screens are judged.
        using var log = Log.Capture();

        // Shown as the level flow shows them: none of them hides another.

        flow.ShowStartScreen();
        flow.ShowBonusesScreen();
        flow.ShowGameplayScreen();
        flow.ShowRaceFailScreen(() => { });
        flow.ShowRaceEndScreen(() => { });
        flow.ShowBoosterOffersScreen(() => { });
        flow.ShowLevelEndScreen(new TestReward(1, 2), () => { });
        provider.ShowWindowSafe<LevelEndScreenUIWindow>(new LevelEndScreenUIWindow.WindowParameters(new TestReward(1, 2), null));
        provider.ShowWindowSafe<LevelBossEndScreenUIWindow>(new LevelEndScreenUIWindow.WindowParameters(new TestReward(1, 2), null));
        for (var i = 0; i < 30; i++)
        {
            rig.Frame();
        }

        // The comparison is ordered, so this list has to follow the calls above;
        // ShowLevelEndScreen is the one that opens BoostersLevelEndScreenUIWindow. The transition
        // screen is left out because no call here asks for it.
        Assert.Equal(
            [nameof(StartScreenUIWindow), nameof(BonusesScreenUIWindow), nameof(GamePlayScreenUIWindow), nameof(RaceFailScreenUIWindow), nameof(RaceFinishScreenUIWindow),
             nameof(BoosterOffersScreenUIWindow), nameof(BoostersLevelEndScreenUIWindow), nameof(LevelEndScreenUIWindow), nameof(LevelBossEndScreenUIWindow)],
            provider.CurrentShowingWindows.Where(w => w is not TransitionScreenUIWindow).Select(w => w.GetType().Name));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }
}
