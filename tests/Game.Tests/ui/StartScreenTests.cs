/*
 * Taps and counts its way through the start screen of a ScreensRig and checks what reaches the
 * launch input, the level title, the level road and the shown balance. xUnit builds a new instance
 * for each test, so each one starts from its own rig, which Dispose tears down. A screen is shown
 * first and then animated before it is tapped or read. Screen fetches the window on show, and
 * PressArea lays a press counter beneath the windows.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvrick.UI;

namespace Game.Tests.UI;

public sealed class StartScreenTests : IDisposable
{
    private readonly ScreensRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_tap_on_the_start_screen_launches_the_race_while_taps_on_the_race_or_a_level_end_screen_do_not()
    {
        var launches = 0;
        _rig.Launch.LaunchInputPerformed += () => launches++;
        var thumb = new Vector2(300f, 200f);

        _rig.Tap(thumb);
        Assert.Equal(0, launches);

        _rig.FlowUI.ShowStartScreen();
        _rig.FlowUI.ShowBonusesScreen();
        _rig.Animate();
        _rig.Tap(thumb);
        Assert.Equal(1, launches);

        _rig.FlowUI.HideStartScreen();
        _rig.FlowUI.ShowGameplayScreen();
        _rig.Animate();
        _rig.Tap(thumb);
        Assert.Equal(1, launches);

        // A screen over the start screen takes the tap for itself.
        _rig.FlowUI.ShowStartScreen();
        _rig.Boosters.Mode = BoostersMode.Old;
        _rig.FlowUI.ShowLevelEndScreen(new TestReward(1, 2), () => { });
        _rig.Animate();
        _rig.Tap(thumb);
        // The start screen is showing underneath, so a tap that leaked through the level end
        // screen would make this 2.
        Assert.Equal(1, launches);
    }

    [Fact]
    public void Nothing_on_the_start_screen_stands_in_the_way_of_a_tap()
    {
        // The area sorts under the windows, so it counts only the taps that no graphic of the two
        // screens has caught.
        var below = PressArea();
        _rig.FlowUI.ShowStartScreen();
        _rig.FlowUI.ShowBonusesScreen();
        _rig.Animate();

        foreach (var point in new[] { new Vector2(640f, 360f), new Vector2(640f, 110f), new Vector2(640f, 670f), new Vector2(1150f, 660f), new Vector2(1200f, 100f) })
        {
            _rig.Tap(point);
        }

        Assert.Equal(5, below.Presses);
    }

    [Fact]
    public void Launching_hides_the_start_screen_and_brings_the_shown_balance_back_to_the_real_one()
    {
        _rig.SoftCurrency.Add(300);
        _rig.FlowUI.ShowStartScreen();
        _rig.Animate();
        // 300 coins are owned but 250 shown, so the 300 read at the end can only come from hiding
        // the screen.
        _rig.SoftCurrency.SetDisplayCount(250);

        _rig.FlowUI.HideStartScreen();

        Assert.False(_rig.IsShowing<StartScreenUIWindow>());
        Assert.Equal(300, _rig.SoftCurrency.DisplayCount);
    }

    /// <summary>
    /// The columns are finished levels, boss flag, boss index, expected title and whether the title
    /// shows. Numbers run one above the counts: 4 finished gives "Level 5", while the boss row
    /// takes its title from index 1, "Level 2", and its road still reads 5 and 6.
    /// </summary>
    public static TheoryData<int, bool, int, string, bool> Levels() => new()
    {
        { 4, false, 0, "Level 5", true },
        { 0, false, 0, "Level 1", true },
        { 4, true, 1, "Level 2", false },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_title_names_the_level_being_played_and_steps_aside_on_a_boss_level(int finished, bool boss, int bossIndex, string title, bool titleShown)
    {
        for (var i = 0; i < finished; i++)
        {
            _rig.Levels.IncreaseFinishedLevelsCount();
        }

        for (var i = 0; i < bossIndex; i++)
        {
            _rig.Levels.IsBossLevelCurrent = true;
            _rig.Levels.IncreaseActualLevelIndex(false);
        }

        _rig.Levels.IsBossLevelCurrent = boss;
        _rig.FlowUI.ShowStartScreen();
        _rig.Animate();

        // The boss row switches the label off, so the search has to include inactive objects.
        var label = Screen().GetComponentsInChildren<LevelLabel>(includeInactive: true).Single();
        Assert.Equal(title, label.Label!.Value);
        Assert.Equal(titleShown, label.GameObject.ActiveInHierarchy);
        var road = Screen().GetComponentInChildren<LevelProgressBox>()!;
        Assert.Equal((finished + 1, finished + 2), (road.CurrentLevelLabel!.Value, road.NextLevelLabel!.Value));
    }

    [Fact]
    public void The_level_road_follows_the_level_progress_and_moves_on_when_a_level_is_counted()
    {
        _rig.Level.Progress.Value = 0.3f;
        _rig.FlowUI.ShowStartScreen();
        _rig.Animate();
        var road = Screen().GetComponentInChildren<LevelProgressBox>()!;
        Assert.Equal(0.3f, road.ProgressFilledImage!.FillAmount, 3);

        // Progress past the end must stop at a full bar, and one finished level moves the road to
        // 2 and 3 without showing the screen again.
        _rig.Level.Progress.Value = 1.4f;
        _rig.Levels.IncreaseFinishedLevelsCount();

        Assert.Equal(1f, road.ProgressFilledImage.FillAmount);
        Assert.Equal((2, 3), (road.CurrentLevelLabel!.Value, road.NextLevelLabel!.Value));
    }

    private StartScreenUIWindow Screen()
    {
        Assert.True(_rig.Provider.TryGetShowingWindow<StartScreenUIWindow>(out var screen));
        return screen!;
    }

    /// <summary>A press area over the whole screen under the windows.</summary>
    private PressCounter PressArea()
    {
        var canvas = UiBuilder.Canvas("Press area", sortingOrder: 50, world: _rig.World);
        var area = ScreenKit.Picture(canvas.Transform, "Press area", null, Engine.Mathematics.ColorF.White.WithAlpha(0.01f), raycast: true);
        return area.GameObject.AddComponent<PressCounter>();
    }
}
