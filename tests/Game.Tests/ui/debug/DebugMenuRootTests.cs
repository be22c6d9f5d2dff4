/*
 * Checks the debug menu's root in a bare world, without booting the game. Root builds the menu
 * around the pause manager the constructor made, and the tests then work it through its toggle
 * button and read back the body, IsShowing or the world's time scale. The menu and the test pause
 * through the same manager, so their holds meet there.
 */
using Engine.Core;
using Halvrick.Core.Levels;
using Halvrick.Meta.DebugMenu;

namespace Game.Tests.UI.Debug;

/// <summary>The debug menu's root on its own: the body it shows and the pause it holds while the body is open.</summary>
public sealed class DebugMenuRootTests : IDisposable
{
    private readonly World _world = new();
    private readonly GamePauseManager _pause;

    public DebugMenuRootTests()
    {
        _world.MakeCurrent();
        _pause = new GamePauseManager(_world);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A missing template and a template that adds no body component both end in
    /// DebugMenuUIBodyExample; a template that brings its own body keeps that body's type.
    /// </summary>
    public static TheoryData<string, Template?, Type> Bodies => new()
    {
        { "no body template", null, typeof(DebugMenuUIBodyExample) },
        { "a template with a body", new CodeTemplate("Card", root => root.AddComponent<PradoxaDebugMenuUIBody>()), typeof(PradoxaDebugMenuUIBody) },
        { "a template without one", new CodeTemplate("Empty", _ => { }), typeof(DebugMenuUIBodyExample) },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Without_an_authored_body_the_root_makes_one_hidden_under_its_holder_and_opens_and_closes_it(string what, Template? template, Type expected)
    {
        var holder = new GameObject("Holder", null, _world);
        var menu = Root(template, holder.Transform);
        var body = menu.DebugMenuUIBody;
        Assert.NotNull(body);
        Assert.True(expected == body.GetType(), $"{what}: the root made a {body.GetType().Name}");
        Assert.True(body.Transform.IsChildOf(holder.Transform), $"{what}: the body is not under the holder");
        Assert.False(menu.IsShowing);

        menu.OnToggleDebugMenuButtonClicked();
        Assert.True(menu.IsShowing);
        menu.OnToggleDebugMenuButtonClicked();
        Assert.False(menu.IsShowing);
    }

    [Fact]
    public void The_open_menu_stops_time_through_the_pause_manager_and_shares_the_pause_with_other_windows()
    {
        var menu = Root(null, null);
        // Slow motion is held before the menu opens, so the scale after closing must be 0.5, which
        // tells a return to the held value from a plain reset to 1.
        _pause.SetSlowMotion(this, 0.5f);
        menu.OnToggleDebugMenuButtonClicked();
        Assert.Equal(0f, _world.Time.TimeScale);
        Assert.True(menu.IsPausing);

        // Closed, time runs again at the slow motion held, not at full speed.
        menu.OnToggleDebugMenuButtonClicked();
        Assert.Equal(0.5f, _world.Time.TimeScale);

        // A window paused beside it keeps the game still when the menu closes.
        var shop = new object();
        menu.OnToggleDebugMenuButtonClicked();
        _pause.Pause(shop);
        menu.OnToggleDebugMenuButtonClicked();
        Assert.Equal(0f, _world.Time.TimeScale);
        _pause.UnPause(shop);
        Assert.Equal(0.5f, _world.Time.TimeScale);

        // Destroyed while open, the menu lets go of its pause.
        menu.OnToggleDebugMenuButtonClicked();
        GameObject.Destroy(menu.GameObject);
        // The scale is read after one stepped frame, so that the destruction has had a frame to
        // take effect.
        _world.Frames(1, 1f / 60f);
        Assert.Equal(0.5f, _world.Time.TimeScale);
    }

    private DebugMenuUI Root(Template? bodyTemplate, Transform? holder)
    {
        var root = new GameObject("Debug window", null, _world);
        // The object stays inactive until the pause manager, template and holder are set, so the
        // menu has them all by the time it is activated.
        root.SetActive(false);
        var menu = root.AddComponent<DebugMenuUI>();
        menu.Construct(_pause, null!);
        menu.BodyTemplate = bodyTemplate;
        menu.DebugMenuUIBodyHolder = holder;
        root.SetActive(true);
        return menu;
    }
}
