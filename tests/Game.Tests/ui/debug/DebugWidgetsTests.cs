/*
 * Drives the two frame-rate widgets by hand through CountFrame, with made-up frame lengths in
 * place of real time, and compares the text they produce. The Widget helper builds either one with
 * its label attached. The last test puts a canvas toggler into the same world as the rig's window
 * provider, which already holds the marker type both want, and follows who answers when the
 * registry's value changes.
 */
using Engine.Core;
using Engine.UI;
using Game.Tests.Foundation.Windows;
using Halvrick.Meta.DebugMenu;

namespace Game.Tests.UI.Debug;

/// <summary>The frame-rate widgets' figures and bands, and the canvas toggler beside the window provider that holds its marker.</summary>
public sealed class DebugWidgetsTests : IDisposable
{
    private readonly WindowRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Bands are ten wide and the sixth takes all that lies above, so 75 lands in the line labelled
    /// 50-59. Shares are cut down, so two samples of 30 and one of 10 give 66% and 33%, which add
    /// up to 99. The last line is the latest sample with one decimal, not an average.
    /// </summary>
    [Theory]
    [InlineData(new[] { 45 }, new[] { 0, 0, 0, 0, 100, 0 }, "45.0")]
    [InlineData(new[] { 75 }, new[] { 0, 0, 0, 0, 0, 100 }, "75.0")]
    [InlineData(new[] { 30, 30, 10 }, new[] { 0, 33, 0, 66, 0, 0 }, "10.0")]
    [InlineData(new[] { 60, 5 }, new[] { 50, 0, 0, 0, 0, 50 }, "5.0")]
    public void The_detailed_widget_counts_half_second_samples_into_bands_of_ten_with_truncated_shares(int[] rates, int[] percents, string last)
    {
        var widget = Widget<DetailedFPSStatisticWidget>(out var label);
        foreach (var rate in rates)
        {
            // Frames of that rate until just past half a second: one sample each.
            var samples = widget.TotalSamples;
            // The loop ends when the sample count moves, so it needs no frame count per rate. At 5
            // frames a second a frame lasts 0.2, and the third one, at 0.6, passes the half
            // second.
            while (widget.TotalSamples == samples)
            {
                widget.CountFrame(1f / rate);
            }
        }

        Assert.Equal(rates.Length, widget.TotalSamples);
        var lines = label.Value.Split('\n');
        Assert.Equal(7, lines.Length);
        for (var band = 0; band < 6; band++)
        {
            Assert.Equal($"{band * 10}-{(band * 10) + 9} {percents[band]}%", lines[band]);
        }

        Assert.Equal(last, lines[6]);
    }

    [Fact]
    public void The_detailed_widget_starts_folded_and_its_button_unfolds_it()
    {
        var root = new GameObject("Widget", null, _rig.World);
        // The block is handed over while the root is inactive, so it is in place when activation
        // folds it.
        root.SetActive(false);
        var widget = root.AddComponent<DetailedFPSStatisticWidget>();
        var block = new GameObject("Block", root.Transform, _rig.World);
        widget.SwitchableBlock = block;
        root.SetActive(true);
        Assert.False(block.ActiveSelf);
        widget.ToggleFPSStatisticsLabel();
        Assert.True(block.ActiveSelf);
    }

    /// <summary>
    /// A display rate of 0 stands for no known display, and the second figure then falls back to
    /// the target of 60. A positive display rate replaces the target, as with 144.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0, "60 / 60")]
    [InlineData(1f / 24f, 0, "24 / 60")]
    [InlineData(0.25f, 0, "4 / 60")]
    [InlineData(1f / 60f, 144, "60 / 144")]
    [InlineData(1f / 75f, 75, "75 / 75")]
    public void The_compact_indicator_shows_the_rate_of_the_frames_counted_against_the_display_or_without_one_the_target(float frame, int displayHertz, string expected)
    {
        _rig.World.Time.TargetFrameRate = 60;
        _rig.Platform.DisplayRefreshRate = displayHertz;
        var widget = Widget<FPSIndicatorWidget>(out _);
        widget.UpdateInterval = 0.5f;
        // Forty frames are enough to pass the 0.5 interval at the fastest rate used: at 75 a
        // second it takes 38 frames, so a much shorter loop would end before the text is
        // refreshed.
        for (var i = 0; i < 40; i++)
        {
            widget.CountFrame(frame);
        }

        Assert.Equal(expected, widget.Text);
    }

    [Fact]
    public void A_canvas_toggler_beside_the_window_provider_is_refused_and_leaves_the_provider_its_toggle()
    {
        var registry = DebugMenuContainer.Of(_rig.World);
        var holder = new GameObject("Toggler", null, _rig.World);
        var canvas = holder.AddComponent<Canvas>();
        var toggler = holder.AddComponent<DebugMenuUIToggler>();
        toggler.CanvasesToToggle = [canvas];
        using (var log = Log.Capture())
        {
            // The error is looked for after one frame, which gives the toggler the chance to try
            // to register its marker.
            _rig.World.Frames(1, WindowRig.Frame);
            Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("same debug manu parameter DebugToggleUIWindowsCanvas", StringComparison.Ordinal));
        }

        // True hides the windows: the provider's holder goes inactive while the refused toggler's
        // canvas stays enabled, so the value reached the provider alone.
        registry.SetValue(typeof(DebugToggleUIWindowsCanvas), true);
        Assert.True(canvas.Enabled);
        Assert.False(_rig.Provider.WindowsHolderTransform!.GameObject.ActiveSelf);

        // Destroying the refused toggler must not remove the marker held by the provider. If it
        // did, setting the value back to false would leave the windows hidden.
        GameObject.Destroy(holder);
        _rig.World.Frames(1, WindowRig.Frame);
        registry.SetValue(typeof(DebugToggleUIWindowsCanvas), false);
        Assert.True(_rig.Provider.WindowsHolderTransform.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Puts the label and the widget on one active object and assigns the label by widget type,
    /// since the two types name that property differently. A new widget type needs its own case
    /// here, or it comes back without a label.
    /// </summary>
    private T Widget<T>(out Text label)
        where T : Behaviour, new()
    {
        var root = new GameObject(typeof(T).Name, null, _rig.World);
        label = root.AddComponent<Text>();
        var widget = root.AddComponent<T>();
        switch (widget)
        {
            case DetailedFPSStatisticWidget detailed:
                detailed.FpsLabel = label;
                break;
            case FPSIndicatorWidget compact:
                compact.FpsIndicatorLabel = label;
                break;
        }

        return widget;
    }
}
