/*
 * Checks that the sound and haptic components turn pointer, enable, disable and collision
 * callbacks into the right calls on the audio engine and the haptics service. The constructor
 * builds a project context from SoundsInstaller and two fakes, and Make instantiates a component
 * through that context so the fakes reach it. A test then calls the component's callback or
 * toggles its object, and compares what the fakes recorded. Two tests build their objects by hand
 * instead, to pin down what a component does when no container has served it.
 */
using Autofac;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Physics;
using Engine.Storage;
using Engine.UI;
using Halvrick.PlayerDataSystem;
using Halvrick.Sound;

namespace Game.Tests.Foundation.Sound;

public sealed class SoundComponentsTests : IDisposable
{
    private readonly World _world = new();
    private readonly FakeAudio _audio = new();
    private readonly FakeHaptics _haptics = new();
    private readonly ProjectContext _context;

    public SoundComponentsTests()
    {
        PlayerDataProvider.Install(_world, new InMemoryPreferenceStore(), [typeof(SettingsPlayerData)]);
        var controller = new CodeTemplate("SoundController", go => go.AddComponent<SoundController>());
        // The callback binds the fakes, so components made through this context are recorded here
        // instead of sounding through the world's own engine.
        _context = ProjectContext.Create(_world, [new SoundsInstaller(controller)], b =>
        {
            b.BindInstance<IAudioEngine>(_audio);
            b.BindInstance<IHapticsService>(_haptics);
        });
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Silence has three forms: no reference at all, a reference with nothing chosen, and the name
    /// "event_empty", which is looked up like a real event but must not be posted.
    /// </summary>
    public static TheoryData<string, int> References => new()
    {
        { "none", 0 },
        { "nothing chosen", 0 },
        { "event_empty", 0 },
        { "ui_button_down", 1 },
    };

    [Theory]
    [MemberData(nameof(References))]
    public void A_button_plays_its_events_unless_they_are_absent_empty_or_unchosen(string reference, int posts)
    {
        // Both pointer events get the same reference, so a playable one is posted twice: 2 * 1 =
        // 2, against 2 * 0 = 0 for the silent kinds.
        var button = Make<ButtonSound>(b =>
        {
            b.OnPointerDownSoundEvent = Reference(reference);
            b.OnPointerUpSoundEvent = Reference(reference);
        });

        button.OnPointerDown(new PointerEventData(0));
        button.OnPointerUp(new PointerEventData(0));

        Assert.Equal(2 * posts, _audio.Events.Count);
        // Assert.All passes on an empty list, so for the silent kinds only the count above
        // decides.
        Assert.All(_audio.Events, e => Assert.Equal((SoundIds.EVENTS.UI_BUTTON_DOWN, button.GameObject), e));

        static SoundEventReference? Reference(string kind) => kind switch
        {
            "none" => null,
            "nothing chosen" => new SoundEventReference(),
            _ => SoundEventReference.Named(kind),
        };
    }

    [Fact]
    public void Enable_and_disable_components_post_their_events_states_and_stingers()
    {
        var controller = _context.Container.Resolve<SoundController>();
        // The references are assigned after AddComponent, yet the enable sounds are expected, so
        // the test relies on enabling coming after the set-up callback. The two sibling components
        // share one object, which lets a single SetActive call drive all three.
        var screen = Make<SoundOnEnableDisable>(c =>
        {
            c.SoundOnEnable = SoundEventReference.Named("ui_screen_win_enable");
            c.SoundOnDisable = SoundEventReference.Named("ui_screen_win_disable");
            c.GameObject.AddComponent<StateOnEnableDisable>().StateOnEnable = SoundStateReference.Named("st_music_main", "music_garage");
            c.GameObject.GetComponent<StateOnEnableDisable>()!.StateOnDisable = new SoundStateReference(SoundIds.STATES.ST_MUSIC_MAIN.GROUP, 0);
            c.GameObject.AddComponent<TriggerOnEnableDisable>().TriggerOnEnable = SoundTriggerReference.Named("stg_win");
        }).GameObject;

        screen.SetActive(false);
        // Made only after the screen is switched off, because the event list below is compared in
        // order: enable, disable, buy. This reference is built from an id, the others from names.
        var player = Make<SoundEventPlayer>(p => p.SoundEvent = new SoundEventReference(SoundIds.EVENTS.UI_BUY));
        player.PlaySoundEvent();

        Assert.Equal(
            [(SoundIds.EVENTS.UI_SCREEN_WIN_ENABLE, screen), (SoundIds.EVENTS.UI_SCREEN_WIN_DISABLE, screen), (SoundIds.EVENTS.UI_BUY, player.GameObject)],
            _audio.Events);

        // A state with no state chosen is skipped, so the garage music stays.
        Assert.Equal([(SoundIds.STATES.ST_MUSIC_MAIN.GROUP, SoundIds.STATES.ST_MUSIC_MAIN.STATE.MUSIC_GARAGE)], _audio.States.Where(s => s.Group == SoundIds.STATES.ST_MUSIC_MAIN.GROUP));

        // Stingers belong to the music and go out on the controller's object.
        Assert.Equal([(SoundIds.TRIGGERS.STG_WIN, controller.GameObject)], _audio.Triggers);
    }

    [Fact]
    public void A_stinger_component_made_without_a_controller_stays_quiet()
    {
        // Built by hand instead of through Make, so the container never hands the component a
        // controller to send its stinger through.
        var go = new GameObject("banner");
        go.AddComponent<TriggerOnEnableDisable>().TriggerOnEnable = SoundTriggerReference.Named("stg_offer");

        // The frame and the deactivation give both callbacks their chance to run; an empty list
        // without them would prove nothing.
        _world.Frames(1);
        go.SetActive(false);

        Assert.Empty(_audio.Triggers);
    }

    /// <summary>
    /// The cases sit around the default threshold of 30: 29.9 stays silent, exactly 30 already
    /// sounds, so the comparison includes the limit.
    /// </summary>
    [Theory]
    [InlineData(29.9f, 0)]
    [InlineData(30f, 1)]
    [InlineData(55f, 1)]
    public void A_ramp_whooshes_only_for_a_vehicle_at_its_threshold_or_faster(float speed, int posts)
    {
        var ramp = Make<TramplineTriggerSound>(_ => { });
        var vehicle = new GameObject("vehicle");
        vehicle.AddComponent<FakeVehicle>().Speed = speed;
        // The collider sits on a child while the vehicle component is on the parent, so the ramp
        // has to search upwards from whatever touched it.
        var wheel = new GameObject("wheel", vehicle.Transform);
        var collider = wheel.AddComponent<BoxCollider>();

        ramp.OnTriggerEnter(collider);
        // The rock has no vehicle above it and must add nothing: at speed 55 the expected total is
        // still 1.
        ramp.OnTriggerEnter(new GameObject("rock").AddComponent<BoxCollider>());

        Assert.Equal(30f, ramp.TramplineSoundTreshold);
        Assert.Equal(posts, _audio.Posted(SoundIds.EVENTS.PLAYER_CAR_TRAMPLINE));
        Assert.All(_audio.Events, e => Assert.Same(ramp.GameObject, e.Emitter));
    }

    [Fact]
    public void A_haptic_trigger_pulses_for_anything_that_enters()
    {
        // Left unconfigured, so the SoftImpact expected below is the component's default preset.
        var soft = Make<HapticTrigger>(_ => { });
        var light = Make<HapticTrigger>(h => h.HapticType = HapticPreset.LightImpact);

        soft.OnTriggerEnter(new GameObject("anything").AddComponent<SphereCollider>());
        light.OnTriggerEnter(new GameObject("debris").AddComponent<BoxCollider>());

        Assert.Equal([HapticPreset.SoftImpact, HapticPreset.LightImpact], _haptics.Felt);
    }

    [Fact]
    public void A_component_built_without_a_container_sounds_through_its_world_engine()
    {
        var engine = SoundEngine.Of(_world);
        engine.AdvanceWithoutDevice = false;
        // This test asks a real engine whether the event is playing, so the banks that define the
        // event must be loaded before the button is pressed.
        Assert.True(GameSoundBanks.LoadInto(engine, BankRig.Folder));
        // Added without the instantiator, so the button has to find the engine through its world;
        // the empty fake at the end shows that nothing went the injected way.
        var button = new GameObject("button").AddComponent<ButtonSound>();
        button.OnPointerDownSoundEvent = SoundEventReference.Named("ui_button_down");

        button.OnPointerDown(new PointerEventData(0));

        Assert.True(engine.IsEventPlaying(SoundIds.EVENTS.UI_BUTTON_DOWN, button.GameObject));
        Assert.Empty(_audio.Events);
    }

    [Fact]
    public void Template_files_choose_sounds_by_name()
    {
        // The event name is written in mixed case and must still give the id of UI_BUTTON_DOWN, so
        // the lookup ignores case. The material is given as a number, and 4 must come out as
        // Steel.
        const string json = """
        {
          "name": "Garage screen",
          "components": [
            { "type": "ButtonSound", "properties": { "OnPointerDownSoundEvent": { "Name": "UI_Button_Down" } } },
            { "type": "StateOnEnableDisable", "properties": { "StateOnEnable": { "Group": "st_game_view", "State": "game_view_garage" } } },
            { "type": "TramplineTriggerSound", "properties": { "TramplineSoundTreshold": 12.5 } },
            { "type": "MaterialTypeSound", "properties": { "Material": 4 } }
          ]
        }
        """;
        var template = new TemplateDataReader(new ComponentTypeResolver()).Read(json, "test", "screen");

        var screen = _context.Instantiator.Instantiate(template);

        Assert.Equal(SoundIds.EVENTS.UI_BUTTON_DOWN, screen.GetComponent<ButtonSound>()!.OnPointerDownSoundEvent!.Id);
        Assert.Equal(12.5f, screen.GetComponent<TramplineTriggerSound>()!.TramplineSoundTreshold);
        Assert.Equal(MaterialTypeSound.EMaterialType.Steel, screen.GetComponent<MaterialTypeSound>()!.Material);
        // Instantiating the screen also enables it, which sends the state. Contains is used
        // because the list may hold states set by others, such as the controller's mutes.
        Assert.Contains((SoundIds.STATES.ST_GAME_VIEW.GROUP, SoundIds.STATES.ST_GAME_VIEW.STATE.GAME_VIEW_GARAGE), _audio.States);
    }

    /// <summary>
    /// Wraps the component in a one-off template and instantiates it through the context, which is
    /// what supplies its dependencies; a bare AddComponent would skip that step. setUp runs while
    /// the template builds the object, after T has been added, so it can both set properties and
    /// add sibling components.
    /// </summary>
    private T Make<T>(Action<T> setUp)
        where T : Component, new()
    {
        var template = new CodeTemplate(typeof(T).Name, go => setUp(go.AddComponent<T>()));
        return _context.Instantiator.Instantiate(template).GetComponent<T>()!;
    }
}
