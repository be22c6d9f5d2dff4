/*
 * Checks how the registry of a world's debug menu carries a value, set by marker type, to the one
 * owner registered for that marker. The first test goes through the window provider in the rig,
 * the second through two Owner objects competing for the same markers. The provider registers
 * before either test body runs, so the windows marker is already taken. xUnit builds a new test
 * object per test, so each starts with its own rig.
 */
using Engine.Core;
using Halvrick.Meta.DebugMenu;
using Halvrick.UISystem;

namespace Game.Tests.Foundation.Windows;

public sealed class WindowsDebugToggleTests : IDisposable
{
    private readonly WindowRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_debug_toggle_flips_every_window_whatever_value_it_sends_until_the_provider_is_gone()
    {
        var registry = DebugMenuContainer.Of(_rig.World);
        var window = _rig.Provider.ShowWindowSafe<ProbeWindow>()!;
        _rig.Animate();
        Assert.True(window.GameObject.ActiveInHierarchy);

        // The value is stored but does not pick the state: the first true hides the window and the
        // second true shows it again.
        registry.SetValue(typeof(DebugToggleUIWindowsCanvas), true);
        Assert.False(window.GameObject.ActiveInHierarchy);
        Assert.True(registry.GetValue<bool>(typeof(DebugToggleUIWindowsCanvas)));
        registry.SetValue(typeof(DebugToggleUIWindowsCanvas), true);
        Assert.True(window.GameObject.ActiveInHierarchy);

        // A frame has to run after Destroy so that the provider is gone before the next set, which
        // must then log one error and not throw.
        GameObject.Destroy(_rig.Provider.GameObject);
        _rig.World.Frames(1, WindowRig.Frame);
        using var log = Log.Capture();
        registry.SetValue(typeof(DebugToggleUIWindowsCanvas), false);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Cant find instance with", StringComparison.Ordinal));
    }

    [Fact]
    public void A_marker_has_one_owner_and_an_owner_registers_once()
    {
        var registry = DebugMenuContainer.Of(_rig.World);
        var second = new Owner();
        var third = new Owner();
        using var log = Log.Capture();

        // The provider holds the windows marker already; the second owner keeps only its own.
        registry.AddInstance(second, (type, value) => second.Heard.Add($"{type.Name} {value}"));
        registry.AddInstance(second);
        registry.AddInstance(third);
        registry.SetValue(typeof(OwnMarker), true);

        Assert.True(second.Own);
        Assert.Equal(["OwnMarker True"], second.Heard);
        Assert.False(second.Windows);
        // The first add loses one marker, the repeated add is refused before its markers are
        // looked at, and the third owner loses both: 1 + 1 + 2 = 4 errors, in call order.
        Assert.Equal(
            [
                "DebugMenuContainer: you are trying to add same debug manu parameter DebugToggleUIWindowsCanvas for Game.Tests.Foundation.Windows.WindowsDebugToggleTests+Owner",
                "DebugMenuContainer: you are trying to add same instance for Game.Tests.Foundation.Windows.WindowsDebugToggleTests+Owner",
                "DebugMenuContainer: you are trying to add same debug manu parameter DebugToggleUIWindowsCanvas for Game.Tests.Foundation.Windows.WindowsDebugToggleTests+Owner",
                "DebugMenuContainer: you are trying to add same debug manu parameter OwnMarker for Game.Tests.Foundation.Windows.WindowsDebugToggleTests+Owner",
            ],
            log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));

        // The third owner registered nothing, so it is not recorded and may try again once the marker is free.
        registry.RemoveInstance(second);
        registry.AddInstance(third);
        registry.SetValue(typeof(OwnMarker), true);
        Assert.True(third.Own);
    }

    private readonly struct OwnMarker;

    private sealed class Owner
    {
        /// <summary>
        /// The expected errors name this marker before OwnMarker, matching the order of the two
        /// fields.
        /// </summary>
        [DebugMenuParameter(typeof(DebugToggleUIWindowsCanvas))]
        public bool Windows = false;

        [DebugMenuParameter(typeof(OwnMarker))]
        public bool Own = false;

        public List<string> Heard { get; } = [];
    }
}
