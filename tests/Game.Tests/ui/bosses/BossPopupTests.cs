/*
 * Shows the boss popup through the window provider and from the start screen, and checks its ways
 * back and when it counts as announced. IsShowing marks the time of the show animation, so both
 * tests step frames until it drops before they expect the button, the Escape key or the announced
 * flag to work.
 */
using Autofac;
using Game.Tests.Foundation.Installers;
using Halvrick.Core.Levels;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Game.Tests.UI.Bosses;

/// <summary>The boss popup over the root container's screens: its way back, the back key and its announcement.</summary>
public sealed class BossPopupTests
{
    [Fact]
    public void The_back_button_waits_for_the_show_animation_while_GoBack_leaves_at_once()
    {
        using var rig = new RootContainerRig();
        var provider = rig.Root.Resolve<UIWindowsProvider>();
        rig.WaitForTheCover();
        var backs = 0;
        var popup = provider.ShowWindowSafe<BossPopupUIWindow>(true, new BossPopupUIWindow.WindowParameters(() => backs++))!;

        Assert.True(popup.IsShowing);
        // Click and Escape both fall within the show animation and are ignored, while GoBack calls
        // the callback without that check.
        popup.OnBackButtonClick();
        rig.TapEscape();
        Assert.Equal(0, backs);
        popup.GoBack();
        Assert.Equal(1, backs);

        for (var i = 0; i < 300 && popup.IsShowing; i++)
        {
            rig.Frame();
        }

        // The callback only counts and hides nothing, so the same popup can be sent back again: 2
        // by the button, 3 by Escape.
        popup.OnBackButtonClick();
        Assert.Equal(2, backs);
        rig.TapEscape();
        Assert.Equal(3, backs);

        // Shown without its parameters it has no way back, and says nothing of it.
        var bare = provider.ShowWindowSafe<BossPopupUIWindow>(true, null)!;
        bare.GoBack();
        Assert.Null(bare.Parameters);
        // Still 3, so the callback of the earlier showing is not carried over to this one.
        Assert.Equal(3, backs);
    }

    [Fact]
    public void Opened_from_the_start_screen_it_comes_in_front_counts_as_announced_once_shown_and_goes_back_to_the_start_screen()
    {
        using var rig = new RootContainerRig();
        var provider = rig.Root.Resolve<UIWindowsProvider>();
        rig.WaitForTheCover();
        var flow = new LevelFlowUI(provider, rig.PlayerData.GetPlayerDataByType<LevelsPlayerData>());
        flow.ShowStartScreen();
        flow.ShowBonusesScreen();
        var common = rig.PlayerData.GetPlayerDataByType<CommonPlayerData>();
        Assert.True(provider.TryGetShowingWindow<StartScreenUIWindow>(out var start));

        start!.OpenBossPopup();
        Assert.True(provider.TryGetShowingWindow<BossPopupUIWindow>(out var popup));
        // Start and bonuses screens were both up; the popup replaces the two, and going back must
        // restore both.
        Assert.Equal([popup!], provider.CurrentShowingWindows);
        Assert.False(common.IsBossPopupShowed);
        for (var i = 0; i < 300 && popup!.IsShowing; i++)
        {
            rig.Frame();
        }

        Assert.True(common.IsBossPopupShowed);
        // Looks in the stored preferences, since the flag in memory alone would not prove it was
        // saved; the text must match the JSON exactly, with no spaces.
        Assert.Contains("\"IsBossPopupShowed\":true", rig.Preferences.GetString("PlayerData_CommonPlayerData"), StringComparison.Ordinal);

        rig.TapEscape();
        Assert.False(provider.TryGetShowingWindow<BossPopupUIWindow>(out _));
        Assert.True(provider.TryGetShowingWindow<StartScreenUIWindow>(out var back));
        Assert.True(provider.TryGetShowingWindow<BonusesScreenUIWindow>(out _));
        Assert.False(back!.SkipPopups);
    }
}
