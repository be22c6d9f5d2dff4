/*
 * Checks the screens that end a level: which window the flow shows, how its percent and ring run,
 * and that its next action runs only once. Each test opens a window through the rig's FlowUI,
 * fetches it with Showing, lets its opening animation pass with Animate, and then taps the button
 * or steps frames. The rig's booster mode and boss flag choose the window, so they must be set
 * before ShowLevelEndScreen.
 */
using Engine.Core;
using Engine.UI;
using Halvrick.UI;

namespace Game.Tests.UI;

public sealed class LevelEndScreenTests : IDisposable
{
    private readonly ScreensRig _rig = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so each starts in the old mode, and a change of
    /// mode in one can't reach another.
    /// </summary>
    public LevelEndScreenTests() => _rig.Boosters.Mode = BoostersMode.Old;

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_reward_shows_at_once_and_the_percent_counts_to_a_hundred_in_half_a_second_while_the_ring_fills()
    {
        _rig.FlowUI.ShowLevelEndScreen(new TestReward(40, 80), () => { });
        var screen = Showing<LevelEndScreenUIWindow>();
        // The label shows the two parts of the reward added up: 40 + 80 = 120.
        Assert.Equal("+120", screen.RewardCounter!.CountText!.Value);
        Assert.Equal(0, screen.PercentCounter!.Value);
        Assert.False(screen.WinRays!.ActiveSelf);
        Assert.False(screen.Particles!.ActiveSelf);

        _rig.Animate();
        var percents = new List<int>();
        var fills = new List<float>();
        // Samples each frame up to just short of the half second, so the last reading must be high
        // but not yet 100.
        for (var t = 0f; t < 0.45f; t += ScreensRig.Frame)
        {
            _rig.Frames(1);
            percents.Add(screen.PercentCounter.Value);
            fills.Add(screen.Filler!.FillAmount);
        }

        Assert.InRange(percents[^1], 80, 99);
        // Comparing the list with its sorted self proves that the percent never steps back.
        Assert.Equal(percents.Order(), percents);
        Assert.True(fills[^1] < 1f);
        Assert.False(screen.IsWinUIActive);

        _rig.Run(0.1f);
        Assert.Equal(100, screen.PercentCounter.Value);
        Assert.Equal("100%", screen.PercentCounter.CountText!.Value);
        Assert.Equal(1f, screen.Filler!.FillAmount);
        Assert.True(screen.IsWinUIActive);
        Assert.True(screen.WinRays.ActiveSelf);
        Assert.True(screen.Particles.ActiveSelf);
        Assert.True(screen.PercentValueSwitchable.Active!.ActiveSelf);
    }

    [Fact]
    public void Next_hides_the_screen_and_runs_the_next_level_command_through_the_command_runner_once()
    {
        var command = new ProbeCommand();
        _rig.FlowUI.ShowLevelEndScreen(new TestReward(10, 0), () => _rig.Commands.Execute(command));
        var screen = Showing<LevelEndScreenUIWindow>();
        _rig.Animate();
        var next = NextButton(screen);

        _rig.Tap(next);
        // The second tap comes while the first is still being handled, and must not run the
        // command again.
        _rig.Tap(next);
        _rig.Run(0.3f);

        Assert.Equal(1, command.Runs);
        Assert.False(_rig.IsShowing<LevelEndScreenUIWindow>());
        // Calls the handler past the button, to show that the hidden window itself refuses a
        // second run.
        screen.OnNextLevelButtonClick();
        Assert.Equal(1, command.Runs);
        _rig.Animate();
        Assert.False(screen.IsAlive);
    }

    [Fact]
    public void The_boss_screen_runs_its_next_action_once_but_stays_up_for_the_transition_to_take_down()
    {
        _rig.Levels.IsBossLevelCurrent = true;
        var runs = 0;
        _rig.FlowUI.ShowLevelEndScreen(new TestReward(300, 0), () => runs++);
        var screen = Showing<LevelBossEndScreenUIWindow>();
        _rig.Animate();

        _rig.Tap(NextButton(screen));
        _rig.Run(0.3f);

        Assert.Equal(1, runs);
        // Unlike the ordinary screen, this one must not hide itself after Next.
        Assert.True(_rig.IsShowing<LevelBossEndScreenUIWindow>());
        Assert.Equal("+300", screen.RewardCounter!.CountText!.Value);
    }

    [Fact]
    public void The_boosters_level_end_can_go_on_at_once_and_runs_its_next_action_once()
    {
        _rig.Boosters.Mode = BoostersMode.AutoApplyAll;
        var runs = 0;
        _rig.FlowUI.ShowLevelEndScreen(new TestReward(300, 0), () => runs++);
        var screen = Showing<BoostersLevelEndScreenUIWindow>();
        Assert.True(screen.CanClose);
        Assert.True(screen.ContinueText!.ActiveSelf);
        _rig.Animate();

        _rig.Tap(NextButton(screen));
        _rig.Run(0.3f);
        screen.OnNextLevelButtonClick();

        Assert.Equal(1, runs);
        Assert.False(_rig.IsShowing<BoostersLevelEndScreenUIWindow>());
    }

    /// <summary>
    /// Single throws when there is no button named Next or more than one, so a changed template
    /// fails here.
    /// </summary>
    private static RectTransform NextButton(Component screen) =>
        screen.GetComponentsInChildren<AnimatedButton>().Single(b => b.Name == "Next").GetComponent<RectTransform>()!;

    private T Showing<T>()
        where T : Halvrick.UISystem.UIWindowBase
    {
        Assert.True(_rig.Provider.TryGetShowingWindow<T>(out var window));
        return window!;
    }
}
