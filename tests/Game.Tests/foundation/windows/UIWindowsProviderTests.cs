/*
 * Checks how the window provider loads, shows, hides and drops windows, using probe windows that
 * count their calls. Each test has its own rig, whose container builds the provider and whose
 * templates cover all probe classes but one. Showing and hiding start at once, but animations move
 * only when frames are stepped, so tests look at the state both before and after Animate. A hidden
 * window leaves the showing list immediately and is destroyed or switched off when its animation
 * ends.
 */
using Engine.Core;
using Engine.UI;
using Halvrick.UISystem;

namespace Game.Tests.Foundation.Windows;

public sealed class UIWindowsProviderTests : IDisposable
{
    private readonly WindowRig _rig = new();

    private UIWindowsProvider Provider => _rig.Provider;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The second call finds the showing window by class and calls Show on it again, so Shows is 2
    /// while both lists still hold one entry.
    /// </summary>
    [Fact]
    public void A_window_is_loaded_once_injected_and_listed_once_however_often_it_is_shown()
    {
        var first = Provider.ShowWindowSafe<ProbeWindow>(null)!;
        var again = Provider.ShowWindowSafe<ProbeWindow>(null);

        Assert.Same(first, again);
        Assert.Same(_rig.Service, first.Service);
        Assert.Single(Provider.CurrentShowingWindows);
        Assert.Single(Provider.LoadedWindows);
        Assert.Equal(2, first.Shows);
        Assert.Same(Provider.WindowsHolderTransform, first.Transform.Parent);
    }

    /// <summary>
    /// The requested window is hidden along with the others and then shown again as the same
    /// instance, hence one hide and two shows.
    /// </summary>
    [Fact]
    public void Showing_with_hide_others_hides_every_showing_window_the_shown_one_included()
    {
        var probe = Provider.ShowWindowSafe<ProbeWindow>(null)!;
        var other = Provider.ShowWindowSafe<OtherProbeWindow>(null)!;
        _rig.Animate();

        var shown = Provider.ShowWindowSafe<ProbeWindow>(true, null)!;

        Assert.Same(probe, shown);
        Assert.Equal((1, 2), (probe.Hides, probe.Shows));
        Assert.True(probe.IsShowing);
        Assert.True(other.IsHiding);
        Assert.Equal([probe], Provider.CurrentShowingWindows);

        _rig.Animate();
        Assert.False(other.IsAlive);
        Assert.True(probe.GameObject.ActiveInHierarchy);
        // The new show replaced the hide before it could end, so its end callback must not run, or
        // the window would be destroyed while in use.
        Assert.Equal(0, probe.HiddenCallbacks);
    }

    [Fact]
    public void Windows_are_found_by_their_exact_class_only()
    {
        var derived = Provider.ShowWindowSafe<DerivedProbeWindow>(null)!;

        Assert.False(Provider.TryGetShowingWindow<ProbeWindow>(out var none));
        Assert.Null(none);
        // With only a derived window up, hiding the base class must do nothing.
        Provider.HideWindowSafe<ProbeWindow>();
        Assert.False(derived.IsHiding);

        Assert.True(Provider.TryGetShowingWindow<DerivedProbeWindow>(out var found));
        Assert.Same(derived, found);
        Assert.NotSame(derived, Provider.ShowWindowSafe<ProbeWindow>(null));
    }

    /// <summary>
    /// A hiding window can no longer be found by class, so the next show builds a new instance. The
    /// end of the first one's animation must then remove only itself.
    /// </summary>
    [Fact]
    public void A_show_right_after_a_hide_makes_a_second_copy_while_the_first_finishes_hiding()
    {
        var first = Provider.ShowWindowSafe<ProbeWindow>(null)!;
        _rig.Animate();

        Provider.HideWindowSafe<ProbeWindow>();
        var second = Provider.ShowWindowSafe<ProbeWindow>(null)!;

        Assert.NotSame(first, second);
        Assert.True(first.IsHiding);
        Assert.True(second.IsShowing);
        _rig.Animate();
        Assert.False(first.IsAlive);
        Assert.Equal(1, first.HiddenCallbacks);
        Assert.True(second.IsAlive);
        Assert.Equal([second], Provider.LoadedWindows);
    }

    /// <summary>
    /// Switching the raycaster off keeps clicks from reaching a window that is still moving. It
    /// comes back when the show ends and goes off again as soon as a hide starts.
    /// </summary>
    [Fact]
    public void Raycasters_are_off_while_animating_and_each_end_callback_runs_once_at_the_end()
    {
        var window = Provider.ShowWindowSafe<ProbeWindow>(null)!;
        var raycaster = window.GetComponent<GraphicRaycaster>()!;
        var animator = window.GetComponent<WindowAnimator>()!;

        Assert.True(window.IsShowing);
        Assert.False(raycaster.Enabled);
        // Three frames are fewer than the animation needs, so the callback must not have run yet.
        _rig.World.Frames(3, WindowRig.Frame);
        Assert.Equal(0, window.ShownCallbacks);

        _rig.Animate();
        Assert.Equal(1, window.ShownCallbacks);
        Assert.False(window.IsShowing);
        Assert.True(raycaster.Enabled);
        Assert.Equal(WindowAnimator.Shown, animator.CurrentState);

        Provider.HideWindowSafe<ProbeWindow>();
        Assert.False(raycaster.Enabled);
        Assert.Empty(Provider.CurrentShowingWindows);
        _rig.Animate();
        Assert.Equal(1, window.HiddenCallbacks);
        Assert.False(window.IsAlive);
    }

    /// <summary>
    /// A kept window survives its hide as an inactive object, and the next show reuses it instead
    /// of loading a new one.
    /// </summary>
    [Fact]
    public void A_kept_window_is_switched_off_after_its_hide_and_shown_again_from_the_cache()
    {
        var kept = Provider.ShowWindowSafe<KeptProbeWindow>(null)!;
        _rig.Animate();
        Provider.HideWindowSafe<KeptProbeWindow>();
        _rig.Animate();

        Assert.True(kept.IsAlive);
        Assert.False(kept.GameObject.ActiveSelf);
        Assert.Same(kept, Provider.ShowWindowSafe<KeptProbeWindow>(null));
        Assert.True(kept.IsShowing);
    }

    [Fact]
    public void The_animation_waits_end_with_the_animation_with_an_interrupting_hide_or_with_the_window()
    {
        var scheduler = Engine.Tasks.FrameScheduler.Of(_rig.World);
        var window = Provider.ShowWindowSafe<ProbeWindow>(null)!;
        // The waits are polled by the frame scheduler, so they complete only when frames are
        // stepped.
        var shown = scheduler.Run(window.WaitShowAnimation);
        _rig.World.Frames(3, WindowRig.Frame);
        Assert.False(shown.IsCompleted);
        _rig.Animate();
        Assert.True(shown.IsCompletedSuccessfully);

        // A hide during the show: the show's wait ends at its next look, the hide's with the hide.
        var other = Provider.ShowWindowSafe<OtherProbeWindow>(null)!;
        var cut = scheduler.Run(other.WaitShowAnimation);
        // Hiding takes the window out of its showing state, which is what the show's wait watches.
        // One frame is enough to end it, long before the animation would.
        Provider.HideWindowSafe<OtherProbeWindow>();
        _rig.World.Frames(1, WindowRig.Frame);
        Assert.True(cut.IsCompletedSuccessfully);
        var hidden = scheduler.Run(other.WaitHideAnimation);
        _rig.Animate();
        Assert.True(hidden.IsCompletedSuccessfully);
        Assert.False(other.IsAlive);

        // A window destroyed in the middle of its hide lets its waiter go in the next frame.
        Provider.HideWindowSafe<ProbeWindow>();
        var gone = scheduler.Run(window.WaitHideAnimation);
        // The object is gone before its hide can finish, so a wait that looked only for the end of
        // the animation would hang for good.
        GameObject.DestroyImmediate(window.GameObject);
        _rig.World.Frames(1, WindowRig.Frame);
        Assert.True(gone.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The template is looked up before the other windows are hidden. A failed show with the
    /// hide-others flag therefore leaves the current window up, with zero hides.
    /// </summary>
    [Fact]
    public void A_missing_template_is_logged_and_shows_hides_and_lists_nothing()
    {
        var up = Provider.ShowWindowSafe<ProbeWindow>(null)!;
        using var log = Log.Capture();

        Assert.Null(Provider.ShowWindowSafe<UnlistedWindow>(true, null));

        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message == "Cant find window UISystem/Windows/UnlistedWindow");
        Assert.Equal([up], Provider.CurrentShowingWindows);
        Assert.Equal(0, up.Hides);
        Assert.False(Provider.TryGetShowingWindow<UnlistedWindow>(out _));
    }

    /// <summary>
    /// Probe windows only count the key, so a press closes nothing and the order on screen changes
    /// only through the show and hide calls here.
    /// </summary>
    [Fact]
    public void Only_the_topmost_showing_window_answers_the_back_key()
    {
        var below = Provider.ShowWindowSafe<ProbeWindow>(null)!;
        var above = Provider.ShowWindowSafe<OtherProbeWindow>(null)!;
        _rig.Animate();

        _rig.PressBack();
        Assert.Equal((0, 1), (below.BackClicks, above.BackClicks));

        // Brought to the front again, the lower one takes the key; one that is hiding never does.
        Provider.ShowWindowSafe<ProbeWindow>(null);
        _rig.PressBack();
        Assert.Equal((1, 1), (below.BackClicks, above.BackClicks));

        // The front window is now hiding and is passed over, so the key goes to the one below it.
        Provider.HideWindowSafe<ProbeWindow>();
        _rig.PressBack();
        Assert.Equal((1, 2), (below.BackClicks, above.BackClicks));

        // With its input disabled, the only window left ignores the key and its count stays at 2.
        above.IsInputEnabled = false;
        _rig.PressBack();
        Assert.Equal(2, above.BackClicks);
    }

    /// <summary>
    /// HideAll must catch and log each failure on its own and carry on. The broken window still
    /// leaves the showing list, although its hide never started.
    /// </summary>
    [Fact]
    public void One_failing_hide_does_not_keep_the_other_windows_up()
    {
        Provider.ShowWindowSafe<BrokenHideWindow>(null);
        var probe = Provider.ShowWindowSafe<ProbeWindow>(null)!;
        var other = Provider.ShowWindowSafe<OtherProbeWindow>(null)!;
        using var log = Log.Capture();

        Provider.HideAll();

        Assert.True(probe.IsHiding);
        Assert.True(other.IsHiding);
        Assert.Empty(Provider.CurrentShowingWindows);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Exception && e.Exception?.Message == "hide broke");
        // A window that is not kept leaves the loaded list when its hide starts, not when the
        // animation ends.
        Assert.DoesNotContain(probe, Provider.LoadedWindows);

        // The same rule holds for a show that hides the others: the failure is logged a second
        // time, and the new window still ends up alone in the list.
        Provider.ShowWindowSafe<BrokenHideWindow>(null);
        var kept = Provider.ShowWindowSafe<KeptProbeWindow>(null)!;
        var front = Provider.ShowWindowSafe<DerivedProbeWindow>(true, null)!;
        Assert.True(kept.IsHiding);
        Assert.Equal([front], Provider.CurrentShowingWindows);
        Assert.Equal(2, log.Entries.Count(e => e.Exception?.Message == "hide broke"));
    }
}
