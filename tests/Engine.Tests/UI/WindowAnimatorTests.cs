/*
 * Checks that each animation started by WindowAnimator.Play reports its end exactly once, with the
 * right reason: completed, interrupted, disabled or destroyed. MakeWindow supplies a stretched
 * window with a 0.2 s animation, and the tests move it on with frames of 0.05 s. The callbacks
 * collect their reasons in lists, so a second call would show up as an extra entry.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class WindowAnimatorTests
{
    [Fact]
    public void Showing_runs_to_its_end_once_and_the_trigger_moves_it_to_shown()
    {
        using var ui = new UiFixture();
        var animator = MakeWindow(ui);
        var ends = new List<WindowAnimationEnd>();
        var completed = new List<string>();
        animator.StateCompleted += completed.Add;

        animator.Play(WindowAnimator.Showing, ends.Add);

        // The first pose applies at once, before any frame.
        Assert.Equal(animator.HiddenScale, animator.Transform.LocalScale.X, 3);
        Assert.Equal(0f, animator.GetComponent<CanvasGroup>()!.Alpha, 3);

        // Runs on real time: a paused game still animates its windows.
        ui.World.Time.TimeScale = 0f;
        // Ten frames make 0.5 s, well past the 0.2 s duration, so a repeated ending would have
        // time to show.
        ui.World.Frames(10, 0.05f);
        Assert.Equal([WindowAnimationEnd.Completed], ends);
        Assert.Equal([WindowAnimator.Showing], completed);
        Assert.Equal(1f, animator.Transform.LocalScale.X, 3);
        // Finishing doesn't leave the Showing state by itself; it waits for the trigger below.
        Assert.Equal(WindowAnimator.Showing, animator.CurrentState);

        animator.SetTrigger(WindowAnimator.AnimationCompleted);
        // Advancing by zero lets the transition happen without any time passing, and the trigger
        // is used up by it.
        animator.Advance(0f);
        Assert.Equal(WindowAnimator.Shown, animator.CurrentState);
        Assert.False(animator.IsTriggerSet(WindowAnimator.AnimationCompleted));
    }

    [Fact]
    public void An_interrupted_animation_ends_once_and_the_new_one_runs()
    {
        using var ui = new UiFixture();
        var animator = MakeWindow(ui);
        var showEnds = new List<WindowAnimationEnd>();
        var hideEnds = new List<WindowAnimationEnd>();

        animator.Play(WindowAnimator.Showing, showEnds.Add);
        // Two frames reach 0.1 s, half of the animation, so the next Play cuts it off midway.
        ui.World.Frames(2, 0.05f);
        animator.Play(WindowAnimator.Hiding, hideEnds.Add);
        ui.World.Frames(10, 0.05f);

        Assert.Equal([WindowAnimationEnd.Interrupted], showEnds);
        Assert.Equal([WindowAnimationEnd.Completed], hideEnds);
        Assert.Equal(0f, animator.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Theory]
    [InlineData(false, WindowAnimationEnd.Disabled)]
    [InlineData(true, WindowAnimationEnd.Destroyed)]
    public void Disabling_or_destroying_mid_animation_ends_it_once(bool destroy, WindowAnimationEnd expected)
    {
        using var ui = new UiFixture();
        var animator = MakeWindow(ui);
        var ends = new List<WindowAnimationEnd>();
        animator.Play(WindowAnimator.Hiding, ends.Add);
        ui.World.Frames(1, 0.05f);

        if (destroy)
        {
            // Destroy is followed by frames that carry it out and would also reveal a second
            // ending.
            GameObject.Destroy(animator.GameObject);
        }
        else
        {
            animator.GameObject.SetActive(false);
        }

        ui.World.Frames(10, 0.05f);
        if (!destroy)
        {
            // Switching the window back on, running it and then destroying it must not add a
            // Completed or Destroyed to the Disabled already reported.
            animator.GameObject.SetActive(true);
            ui.World.Frames(10, 0.05f);
            GameObject.DestroyImmediate(animator.GameObject);
        }

        Assert.Equal([expected], ends);
    }

    [Fact]
    public void A_callback_that_plays_again_is_not_called_twice_and_playing_while_inactive_still_ends()
    {
        using var ui = new UiFixture();
        var animator = MakeWindow(ui);
        var calls = 0;
        animator.Play(WindowAnimator.Showing, _ =>
        {
            calls++;
            // Playing from inside the ending callback starts a new animation while the old one is
            // being finished; the old callback must not be called for it.
            animator.Play(WindowAnimator.Hiding);
        });
        ui.World.Frames(20, 0.05f);
        Assert.Equal(1, calls);

        animator.GameObject.SetActive(false);
        var ends = new List<WindowAnimationEnd>();
        animator.Play(WindowAnimator.Showing, ends.Add);
        // No frame runs here: playing on an inactive window ends within the call. The scale of 1
        // shows that it still jumps to the final pose of Showing.
        Assert.Equal([WindowAnimationEnd.Disabled], ends);
        Assert.Equal(1f, animator.Transform.LocalScale.X, 3);
    }

    private static WindowAnimator MakeWindow(UiFixture ui)
    {
        var window = RectTransform.Create("Window", ui.Root);
        window.Stretch();
        var animator = window.GameObject.AddComponent<WindowAnimator>();
        animator.Duration = 0.2f;
        // A step of zero time lets the new component start up without moving any animation on.
        ui.World.Step(0f);
        return animator;
    }
}
