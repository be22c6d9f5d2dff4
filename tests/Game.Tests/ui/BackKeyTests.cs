using Autofac;
using Game.Tests.Foundation.Installers;
using Halvrick.Core.Levels;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Game.Tests.UI;

public sealed class BackKeyTests
{
    public static TheoryData<string> Popups => ["race fail", "race end", "booster offers", "boosters level end", "level end", "boss level end"];

    [Theory]
    [MemberData(nameof(Popups))]
    public void Esc_closes_the_topmost_popup_as_its_button_does_once_it_has_shown_and_leaves_the_start_screen_below(string popup)
    {
        using var rig = new RootContainerRig();
        var provider = rig.Root.Resolve<UIWindowsProvider>();
        var flow = new LevelFlowUI(provider, rig.PlayerData.GetPlayerDataByType<LevelsPlayerData>());
        rig.WaitForTheCover();
        flow.ShowStartScreen();
        var closes = 0;
        void Close() => closes++;
        switch (popup)
        {
            case "race fail": flow.ShowRaceFailScreen(Close); break;
            case "race end": flow.ShowRaceEndScreen(Close); break;
            case "booster offers": flow.ShowBoosterOffersScreen(Close); break;
            case "boosters level end": flow.ShowLevelEndScreen(new TestReward(1, 2), Close); break;
            case "level end": provider.ShowWindowSafe<LevelEndScreenUIWindow>(new LevelEndScreenUIWindow.WindowParameters(new TestReward(1, 2), Close)); break;
            default: provider.ShowWindowSafe<LevelBossEndScreenUIWindow>(new LevelEndScreenUIWindow.WindowParameters(new TestReward(1, 2), Close)); break;
        }

        var window = provider.GetTopmostShowingWindow()!;
        Assert.IsNotType<StartScreenUIWindow>(window);

        // While it shows, its buttons take no taps, and the back key waits as they do.
        Assert.True(window.IsShowing);
        rig.TapEscape();
        Assert.Equal(0, closes);

        for (var i = 0; i < 300 && window.IsShowing; i++)
        {
            rig.Frame();
        }

        // The booster offer holds the player until the free booster is taken, as its button does.
        if (window is BoosterOffersScreenUIWindow offers)
        {
            rig.TapEscape();
            rig.Frame();
            Assert.Equal(0, closes);
            offers.OffersPanel!.ConsumeFreeItems();
        }

        rig.TapEscape();
        for (var i = 0; i < 60; i++)
        {
            rig.Frame();
        }

        Assert.Equal(1, closes);

        // The boss level's screen stays up, as after its Next button, until the next level's cover hides it.
        Assert.Equal(popup == "boss level end", provider.CurrentShowingWindows.Contains(window));
        Assert.True(provider.TryGetShowingWindow<StartScreenUIWindow>(out _));

        // Nothing runs twice, and the start screen has no back of its own.
        rig.TapEscape();
        rig.TapEscape();
        Assert.Equal(1, closes);
        Assert.True(provider.TryGetShowingWindow<StartScreenUIWindow>(out _));
    }
}
