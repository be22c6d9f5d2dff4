/*
 * Drives the level flow UI over a window provider held by a rig and checks which windows are
 * showing after a show, a hide or a reset, and which parameters they carry. A hide takes effect at
 * once for the showing checks, while the window itself lives on as hiding until its animation is
 * run out with Animate. Close callbacks fire at the end of that animation, so tests that count
 * them must call Animate first. Showing<T> both asserts that a window is up and returns it for
 * closer checks.
 */
using Engine.Core;
using Game.Tests.UI;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Game.Tests.Levels.UI;

public sealed class LevelFlowUITests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so windows and modes set on the
    /// rig don't leak from one case into the next.
    /// </summary>
    private readonly ScreensRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Each_screen_of_the_race_loop_shows_over_the_others_and_hides_on_its_own()
    {
        var flow = _rig.FlowUI;
        // Each row pairs a show with its hide and its own showing check. Shows that need a close
        // callback are wrapped in a lambda to fit Action, and the booster offers are hidden
        // through the provider instead of the flow.
        var steps = new (Action Show, Action Hide, Func<bool> IsShowing)[]
        {
            (flow.ShowStartScreen, flow.HideStartScreen, _rig.IsShowing<StartScreenUIWindow>),
            (flow.ShowBonusesScreen, flow.HideBonusesScreen, _rig.IsShowing<BonusesScreenUIWindow>),
            (flow.ShowGameplayScreen, flow.HideGameplayScreen, _rig.IsShowing<GamePlayScreenUIWindow>),
            (() => flow.ShowRaceFailScreen(() => { }), flow.HideRaceFailScreen, _rig.IsShowing<RaceFailScreenUIWindow>),
            (() => flow.ShowRaceEndScreen(() => { }), flow.HideRaceEndScreen, _rig.IsShowing<RaceFinishScreenUIWindow>),
            (() => flow.ShowBoosterOffersScreen(() => { }), () => _rig.Provider.HideWindowSafe<BoosterOffersScreenUIWindow>(), _rig.IsShowing<BoosterOffersScreenUIWindow>),
        };

        // Capturing starts before the first show, so the last assertion covers errors logged by
        // the shows, the hides and both animation runs.
        using var log = Log.Capture();
        // Nothing is hidden between the shows, so the windows pile up and the count after the loop
        // can equal the number of rows.
        foreach (var (show, _, isShowing) in steps)
        {
            show();
            Assert.True(isShowing());
        }

        // None of the shows took another window down.
        Assert.Equal(steps.Length, _rig.Provider.CurrentShowingWindows.Count);
        _rig.Animate();
        // Hides run in the order of the shows, so each window is taken down while the later ones
        // are still up.
        foreach (var (_, hide, isShowing) in steps)
        {
            hide();
            Assert.False(isShowing());
        }

        _rig.Animate();
        Assert.Empty(_rig.Provider.CurrentShowingWindows);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void The_start_screen_is_shown_wanting_its_popups_and_the_race_screens_carry_their_close_action()
    {
        _rig.FlowUI.ShowStartScreen();
        var start = Showing<StartScreenUIWindow>();
        Assert.NotNull(start.Parameters);
        Assert.False(start.SkipPopups);

        // The callbacks are compared by reference below, so a callback that was swapped or wrapped
        // on its way into the window would fail.
        Action fail = () => { };
        Action end = () => { };
        Action offers = () => { };
        _rig.FlowUI.ShowRaceFailScreen(fail);
        _rig.FlowUI.ShowRaceEndScreen(end);
        _rig.FlowUI.ShowBoosterOffersScreen(offers);
        Assert.Same(fail, Showing<RaceFailScreenUIWindow>().Parameters!.OnCloseCallback);
        Assert.Same(end, Showing<RaceFinishScreenUIWindow>().Parameters!.OnCloseCallback);
        Assert.Same(offers, Showing<BoosterOffersScreenUIWindow>().Parameters!.OnClose);
    }

    /// <summary>
    /// Rows give boss flag, booster mode and expected window. A null mode means a flow built
    /// without a booster source, which picks the boosters window, as the modes other than Old do.
    /// On a boss level the mode makes no difference: Old and AutoApplyAll both give the boss
    /// window.
    /// </summary>
    public static TheoryData<bool, BoostersMode?, string> LevelEnds() => new()
    {
        { false, BoostersMode.Old, nameof(LevelEndScreenUIWindow) },
        { false, BoostersMode.ApplyManually, nameof(BoostersLevelEndScreenUIWindow) },
        { false, BoostersMode.AutoApplyAll, nameof(BoostersLevelEndScreenUIWindow) },
        { false, null, nameof(BoostersLevelEndScreenUIWindow) },
        { true, BoostersMode.Old, nameof(LevelBossEndScreenUIWindow) },
        { true, BoostersMode.AutoApplyAll, nameof(LevelBossEndScreenUIWindow) },
    };

    [Theory]
    [MemberData(nameof(LevelEnds))]
    public void The_level_end_screen_is_the_boss_one_on_a_boss_level_else_chosen_by_the_booster_mode(bool boss, BoostersMode? mode, string expected)
    {
        _rig.Levels.IsBossLevelCurrent = boss;
        // Only the null row builds its own flow, from the provider and the levels alone.
        var flow = mode is { } m ? _rig.FlowUI : new Halvrick.Core.Levels.LevelFlowUI(_rig.Provider, _rig.Levels);
        // For the null row the rig's mode is set to Old on purpose of contrast: were it consulted,
        // the plain level end window would appear and the row would fail.
        _rig.Boosters.Mode = mode ?? BoostersMode.Old;
        var reward = new TestReward(40, 80);
        Action next = () => { };

        flow.ShowLevelEndScreen(reward, next);

        var window = Assert.Single(_rig.Provider.CurrentShowingWindows);
        Assert.Equal(expected, window.GetType().Name);
        // The reward is compared only on the plain window; for the boosters window it is just the
        // next-level callback.
        switch (window)
        {
            case LevelEndScreenUIWindow withReward:
                Assert.Same(reward, withReward.Parameters!.RewardData);
                Assert.Same(next, withReward.Parameters.NextLevelButtonCallback);
                break;
            case BoostersLevelEndScreenUIWindow boosters:
                Assert.Same(next, boosters.Parameters!.NextLevelButtonCallback);
                break;
        }
    }

    [Fact]
    public void Arming_a_race_takes_down_the_last_race_screens_and_puts_up_fresh_start_and_bonuses_screens()
    {
        var flow = _rig.FlowUI;
        // Both close callbacks raise the same counter, so the final 2 means one call from the fail
        // screen and one from the finish screen.
        var closed = 0;
        flow.ShowRaceFailScreen(() => closed++);
        flow.ShowRaceEndScreen(() => closed++);
        flow.ShowStartScreen();
        // Keeping the old instance lets the test tell a fresh start screen from the old one left
        // standing.
        var oldStart = Showing<StartScreenUIWindow>();
        _rig.Animate();

        flow.ResetRaceScreens();

        Assert.False(_rig.IsShowing<RaceFailScreenUIWindow>());
        Assert.False(_rig.IsShowing<RaceFinishScreenUIWindow>());
        Assert.True(_rig.IsShowing<BonusesScreenUIWindow>());
        // Two start screens exist at this moment: the new one is showing and the old one is still
        // playing its hide, so the lookup must skip the hiding one.
        Assert.NotSame(oldStart, Showing<StartScreenUIWindow>());
        Assert.True(oldStart.IsHiding);

        // The screens taken down still call back at the end of their hide, as a press on their button would.
        _rig.Animate();
        Assert.Equal(2, closed);
    }

    [Fact]
    public void Arming_a_race_under_a_booster_offer_leaves_every_screen_as_it_is()
    {
        var flow = _rig.FlowUI;
        flow.ShowRaceEndScreen(() => { });
        flow.ShowBoosterOffersScreen(() => { });

        // With a booster offer up the reset does nothing: the finish screen stays and neither the
        // start nor the bonuses screen is put up.
        flow.ResetRaceScreens();

        Assert.True(_rig.IsShowing<RaceFinishScreenUIWindow>());
        Assert.False(_rig.IsShowing<StartScreenUIWindow>());
        Assert.False(_rig.IsShowing<BonusesScreenUIWindow>());
    }

    [Fact]
    public void Unloading_the_level_takes_down_its_screens_and_leaves_the_others()
    {
        var flow = _rig.FlowUI;
        flow.ShowGameplayScreen();
        flow.ShowStartScreen();
        flow.ShowRaceEndScreen(() => { });
        flow.ShowRaceFailScreen(() => { });
        flow.ShowBonusesScreen();
        flow.ShowBoosterOffersScreen(() => { });
        var transition = _rig.Provider.ShowWindowSafe<TransitionScreenUIWindow>();
        // The transition and the level end window are shown last and are not game flow screens, so
        // they are the two expected to survive the first hide.
        _rig.Provider.ShowWindowSafe<LevelEndScreenUIWindow>(new LevelEndScreenUIWindow.WindowParameters(new TestReward(1, 2), null));

        flow.HideGameFlowScreens();

        // The survivors are compared in the order they were shown.
        Assert.Equal(["TransitionScreenUIWindow", nameof(LevelEndScreenUIWindow)], _rig.Provider.CurrentShowingWindows.Select(w => w.GetType().Name));
        flow.HideAllScreens();
        // No animation is run before this check, so a window leaves the showing list when its hide
        // starts, while the next assertion finds it still hiding.
        Assert.Empty(_rig.Provider.CurrentShowingWindows);
        Assert.True(transition!.IsHiding);
    }

    [Fact]
    public void The_damage_flash_plays_on_the_last_gameplay_screen_and_on_nothing_before_or_after_it()
    {
        var flow = _rig.FlowUI;
        // No gameplay screen has been shown yet; the call passes simply by not throwing.
        flow.PlayDamageEffect();

        flow.ShowGameplayScreen();
        var screen = Showing<GamePlayScreenUIWindow>();
        flow.PlayDamageEffect();
        Assert.True(screen.DamageScreenUIEffect!.IsPlaying);

        flow.HideGameplayScreen();
        // The screen dies only once its hide animation has run, and the call after that must cope
        // with a dead screen without throwing.
        _rig.Animate();
        Assert.False(screen.IsAlive);
        flow.PlayDamageEffect();
    }

    private T Showing<T>()
        where T : UIWindowBase
    {
        // Failing here names the missing window as the cause, before a null could reach the
        // caller.
        Assert.True(_rig.Provider.TryGetShowingWindow<T>(out var window));
        return window!;
    }
}
