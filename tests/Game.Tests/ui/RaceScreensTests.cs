/*
 * Checks the race's fail, finish and booster offer screens: when their callbacks run and which
 * layout shows. The tests show a screen through the rig's FlowUI, close it by a tap or a hide
 * call, and let Run and Animate play the time the hide needs before they read the counters. xUnit
 * builds a new instance for each test, so no rig is shared, and Dispose ends it.
 */
using Engine.Core;
using Engine.UI;
using Halvrick.UI;

namespace Game.Tests.UI;

public sealed class RaceScreensTests : IDisposable
{
    private readonly ScreensRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_race_fail_screen_calls_back_once_when_its_hide_has_played_after_a_tap_on_its_button()
    {
        var closed = 0;
        _rig.FlowUI.ShowRaceFailScreen(() => closed++);
        var screen = Showing<RaceFailScreenUIWindow>();
        Assert.True(screen.RefuseText!.ActiveSelf);
        Assert.False(screen.ContinueText!.ActiveSelf);
        _rig.Animate();

        _rig.Tap(Button(screen, "Close"));
        // A short run lands inside the hide: the window no longer counts as showing, yet it is
        // alive and the callback still waits.
        _rig.Run(0.2f);
        Assert.False(_rig.IsShowing<RaceFailScreenUIWindow>());
        Assert.True(screen.IsHiding);
        Assert.Equal(0, closed);

        _rig.Animate();
        Assert.Equal(1, closed);
        Assert.False(screen.IsAlive);
    }

    [Fact]
    public void Race_screens_hidden_by_the_level_flow_call_back_all_the_same_and_a_fresh_show_calls_back_again()
    {
        var fails = 0;
        var ends = 0;
        _rig.FlowUI.ShowRaceFailScreen(() => fails++);
        _rig.FlowUI.ShowRaceEndScreen(() => ends++);
        _rig.Animate();

        _rig.FlowUI.HideRaceFailScreen();
        _rig.FlowUI.HideRaceEndScreen();
        // The second hide comes while the first is still playing and must not raise the count to
        // 2.
        _rig.FlowUI.HideRaceEndScreen();
        _rig.Animate();
        Assert.Equal((1, 1), (fails, ends));

        _rig.FlowUI.ShowRaceEndScreen(() => ends++);
        _rig.Animate();
        _rig.Tap(Button(Showing<RaceFinishScreenUIWindow>(), "Continue"));
        _rig.Run(0.2f);
        _rig.Animate();
        Assert.Equal(2, ends);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("{\"ScreenVariant\":2}", 2)]
    [InlineData("{\"ScreenVariant\":5}", -1)]
    [InlineData("not json", 0)]
    public void The_race_end_screen_shows_the_layout_the_remote_setting_names_and_none_for_one_it_lacks(string? setting, int shown)
    {
        if (setting is not null)
        {
            _rig.Remote.Values["race_end_screen_config"] = setting;
        }

        _rig.FlowUI.ShowRaceEndScreen(() => { });

        var variants = Showing<RaceFinishScreenUIWindow>().ViewVariants;
        Assert.Equal(3, variants.Count);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == shown), variants.Select(v => v.ActiveSelf));
    }

    [Fact]
    public void The_booster_offer_closes_on_its_button_and_goes_on_with_the_race_once()
    {
        var closed = 0;
        _rig.FlowUI.ShowBoosterOffersScreen(() => closed++);
        var screen = Showing<BoosterOffersScreenUIWindow>();
        Assert.True(screen.CanClose);
        Assert.True(screen.RefuseText!.ActiveSelf);
        _rig.Animate();

        _rig.Tap(Button(screen, "Close"));
        _rig.Run(0.2f);
        // A direct click after the tap already closed the offer: the count must stay at 1.
        screen.OnCloseButtonClick();

        Assert.Equal(1, closed);
        Assert.False(_rig.IsShowing<BoosterOffersScreenUIWindow>());
    }

    /// <summary>
    /// Single throws when no button or more than one has the name, so a renamed button fails here.
    /// </summary>
    private static RectTransform Button(Component screen, string name) =>
        screen.GetComponentsInChildren<AnimatedButton>().Single(b => b.Name == name).GetComponent<RectTransform>()!;

    private T Showing<T>()
        where T : Halvrick.UISystem.UIWindowBase
    {
        Assert.True(_rig.Provider.TryGetShowingWindow<T>(out var window));
        return window!;
    }
}
