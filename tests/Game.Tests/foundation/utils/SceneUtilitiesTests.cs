/*
 * Checks three small scene helpers: a trigger that switches groups of objects, a trigger that logs
 * and relays colliders, and a modifier that overrides render settings for a while. Trigger
 * callbacks are called directly with made-up colliders, so no physics step is involved. All
 * objects live in one world per test, which Dispose ends.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Halvrick.Utils;

namespace Game.Tests.Foundation.Utils;

public sealed class SceneUtilitiesTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    // disable first, the object in both lists ends
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_group_switcher_switches_its_lists_in_its_order_for_its_layers_only_and_once_when_asked(bool disableFirst, bool sharedEndsActive)
    {
        // The first two objects start in the state opposite to the one expected, so a switch that
        // does nothing cannot pass.
        var (on, off, both) = (Made("on", false), Made("off", true), Made("both", true));
        var switcher = new GameObject("Switcher", null, _world).AddComponent<GroupSwitcherTrigger>();
        switcher.TriggerObjectLayers = LayerMask.FromLayer(8);
        switcher.OnlyOnce = true;
        // The list handled last decides the state of the shared object: disabling first leaves it
        // active, enabling first leaves it inactive.
        switcher.DisableFirst = disableFirst;
        // The null entry checks that an empty slot in a list is skipped.
        switcher.ToEnable = [on, both, null];
        switcher.ToDisable = [off, both];

        // A collider on another layer neither switches anything nor uses the switch up.
        switcher.OnTriggerEnter(Collider("Debris", 9));
        Assert.False(switcher.Used);
        Assert.False(on.ActiveSelf);

        switcher.OnTriggerEnter(Collider("Car", 8));
        Assert.True(switcher.Used);
        Assert.Equal((true, false, sharedEndsActive), (on.ActiveSelf, off.ActiveSelf, both.ActiveSelf));

        // Used up: a second car changes nothing.
        on.SetActive(false);
        switcher.OnTriggerEnter(Collider("Car 2", 8));
        Assert.False(on.ActiveSelf);
    }

    [Fact]
    public void A_trigger_handler_logs_the_pair_and_relays_the_collider()
    {
        var handler = new GameObject("Gate", null, _world).AddComponent<TriggerHandler>();
        var seen = new List<Collider>();
        handler.TriggerEnterEvent += seen.Add;
        var car = Collider("Car", 8);
        using var log = Log.Capture();

        handler.OnTriggerEnter(car);

        Assert.Equal([car], seen);
        // The message names the handler's own object first and the entering one second.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message == "Trigger Gate, Car");
    }

    [Fact]
    public void The_render_settings_modifier_flattens_the_look_and_restores_exactly_what_it_found()
    {
        // Distinct values that differ from what Apply sets make any field that is not restored
        // show up.
        var settings = RenderModule.Of(_world).Settings;
        (settings.FogDensity, settings.AmbientMode, settings.AmbientSkyColor, settings.AmbientIntensity) = (0.02f, AmbientMode.Trilight, new ColorF(0.1f, 0.2f, 0.3f), 0.7f);
        var modifier = new RenderSettingsModifier { AmbientColor = new ColorF(0.9f, 0.8f, 0.7f) };

        // A restore with nothing applied leaves the scene alone.
        modifier.Restore(settings);
        Assert.Equal(0.02f, settings.FogDensity);

        // Apply saves the found values before it sets zero fog, flat mode and its own colour.
        modifier.Apply(settings);
        Assert.Equal((0f, AmbientMode.Flat, new ColorF(0.9f, 0.8f, 0.7f)), (settings.FogDensity, settings.AmbientMode, settings.AmbientSkyColor));

        modifier.Restore(settings);
        Assert.Equal((0.02f, AmbientMode.Trilight, new ColorF(0.1f, 0.2f, 0.3f), 0.7f), (settings.FogDensity, settings.AmbientMode, settings.AmbientSkyColor, settings.AmbientIntensity));
    }

    private GameObject Made(string name, bool active)
    {
        var made = new GameObject(name, null, _world);
        made.SetActive(active);
        return made;
    }

    /// <summary>
    /// The layer is set on the object, where the switcher's mask test looks for it.
    /// </summary>
    private BoxCollider Collider(string name, int layer)
    {
        var made = new GameObject(name, null, _world) { Layer = layer };
        return made.AddComponent<BoxCollider>();
    }
}
