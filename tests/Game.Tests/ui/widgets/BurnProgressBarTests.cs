/*
 * Checks a two-layer progress bar whose front follows a new value at once while the back waits for
 * a quiet spell and then burns down to it. The constructor builds a bar with a 0.3 s wait and a
 * 0.2 s burn in a private world and counts its BurnDone events. Tests set values, advance time
 * through Steps and compare the X scales of both images.
 */
using Engine.Core;
using Engine.UI;
using Halvrick.UI;

namespace Game.Tests.UI.Widgets;

public sealed class BurnProgressBarTests : IDisposable
{
    private const float Frame = 0.01f;

    private readonly World _world = new();
    private readonly BurnProgressBar _bar;
    private int _burns;

    public BurnProgressBarTests()
    {
        var root = new GameObject("Bar", world: _world);
        _bar = root.AddComponent<BurnProgressBar>();
        _bar.ProgressImage = new GameObject("Front", root.Transform).AddComponent<Image>();
        _bar.ProgressBurnImage = new GameObject("Back", root.Transform).AddComponent<Image>();
        _bar.BurnCooldown = 0.3f;
        _bar.BurnDuration = 0.2f;
        _bar.BurnDone += () => _burns++;
        _world.Step(Frame);
    }

    private float Front => _bar.ProgressImage!.Transform.LocalScale.X;

    private float Back => _bar.ProgressBurnImage!.Transform.LocalScale.X;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_front_jumps_and_the_back_burns_once_after_the_value_stays_quiet()
    {
        _bar.SetProgress(0.8f);
        Assert.Equal(0.8f, Front);
        Steps(0.2f);
        _bar.SetProgress(0.5f);
        // 0.4 s have passed since the first change but only 0.2 s since the second, so the back
        // still at 1 proves that each change restarts the wait.
        Steps(0.2f);
        Assert.Equal(1f, Back);

        // Now 0.35 s after the last change, the burn is about 0.05 s into its 0.2 s.
        Steps(0.15f);
        Assert.InRange(Back, 0.5f, 0.999f);
        Steps(0.2f);

        Assert.Equal(0.5f, Back);
        Assert.Equal(1, _burns);
    }

    [Fact]
    public void A_forced_value_sets_both_layers_and_a_hidden_bar_changes_nothing()
    {
        _bar.SetProgress(0.25f, force: true);
        Assert.Equal((0.25f, 0.25f), (Front, Back));

        _bar.IsActive = false;
        _bar.SetProgress(0.75f);
        _bar.SetProgress(0.75f, force: true);
        Assert.Equal((0.25f, 0.25f), (Front, Back));
    }

    [Fact]
    public void A_bar_hidden_while_it_waits_for_quiet_burns_again_once_it_is_shown_and_changed()
    {
        _bar.SetProgress(0.6f);
        Steps(0.1f);
        _bar.IsActive = false;
        Steps(0.5f);
        Assert.Equal(1f, Back);

        // Shown again, the wait it lost must not hold the bar for good.
        _bar.IsActive = true;
        _bar.SetProgress(0.4f);
        Steps(0.6f);
        Assert.Equal(0.4f, Back);
        Assert.Equal(1, _burns);
    }

    private void Steps(float seconds)
    {
        // The small tolerance stops accumulated rounding from adding an extra frame, so 0.2 s
        // gives 20 steps.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame)
        {
            _world.Step(Frame);
        }
    }
}
