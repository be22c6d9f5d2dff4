/*
 * Checks how SoundController carries the stored settings to the audio engine, starts the main
 * music and mutes everything during a pause. Most tests seed the preference store if needed, call
 * Start to build the context around a fake engine, run frames, and compare the states, events and
 * store writes recorded. Frames matter because the controller applies the stored mutes and polls
 * the engine's readiness as they run. The last test uses the real engine, banks and authored
 * template, and measures the mixer's output.
 */
using Autofac;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Storage;
using Halvrick.PlayerDataSystem;
using Halvrick.Sound;
using MusicMute = Halvrick.Sound.SoundIds.STATES.ST_MUTE_MUSIC.STATE;
using SfxMute = Halvrick.Sound.SoundIds.STATES.ST_MUTE_SFX.STATE;

namespace Game.Tests.Foundation.Sound;

public sealed class SoundControllerTests : IDisposable
{
    /// <summary>
    /// The store key of the settings record. Tests write JSON here before the record is loaded and
    /// read it back to see exactly what was saved.
    /// </summary>
    private const string SettingsKey = "PlayerData_SettingsPlayerData";

    private static readonly Template ControllerTemplate = new CodeTemplate("SoundController", go => go.AddComponent<SoundController>());

    private readonly World _world = new();
    private readonly InMemoryPreferenceStore _store = new();
    private readonly FakeAudio _audio = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each mute is on alone once, so mixing up the two state groups would show. With both off, the
    /// OFF states must still be sent.
    /// </summary>
    public static TheoryData<bool, bool> StoredMutes => new() { { true, false }, { false, true }, { false, false } };

    [Theory]
    [MemberData(nameof(StoredMutes))]
    public void The_first_frame_applies_the_stored_mutes_as_states_before_the_engine_is_ready_and_saves_nothing(bool muteMusic, bool muteSounds)
    {
        // Seeded before Start, which loads the record. The booleans are spelled out because C#
        // would format them as "True" and "False", which is not valid JSON.
        _store.SetString(SettingsKey, $$"""{"MuteSounds":{{(muteSounds ? "true" : "false")}},"MuteMusic":{{(muteMusic ? "true" : "false")}},"DisableVibro":false}""");
        // Taken after the seeding, so the test's own write is not counted.
        var writes = _store.WriteCount;
        Start();

        _world.Frames(2);

        Assert.Equal(muteMusic ? MusicMute.MUTE_MUSIC_ON : MusicMute.MUTE_MUSIC_OFF, _audio.LastState(SoundIds.STATES.ST_MUTE_MUSIC.GROUP));
        Assert.Equal(muteSounds ? SfxMute.MUTE_SFX_ON : SfxMute.MUTE_SFX_OFF, _audio.LastState(SoundIds.STATES.ST_MUTE_SFX.GROUP));
        Assert.Equal(writes, _store.WriteCount);
        Assert.Equal(0, _audio.Posted(SoundIds.EVENTS.MUSIC_MAIN_PLAY));
    }

    [Fact]
    public void The_main_music_is_posted_once_on_the_controller_as_soon_as_the_engine_is_ready()
    {
        var controller = Start();
        _world.Frames(5);
        // Only the difference over the next five frames is compared, so checks made while starting
        // up do not matter.
        var checks = _audio.ReadinessChecks;
        _world.Frames(5);

        // Not ready: one look per frame, no music.
        Assert.Equal(5, _audio.ReadinessChecks - checks);
        Assert.Equal(0, _audio.Posted(SoundIds.EVENTS.MUSIC_MAIN_PLAY));

        // Ten frames follow but one event is expected, so the controller must stop posting after
        // the first success.
        _audio.IsInitialized = true;
        _world.Frames(10);

        Assert.Equal([(SoundIds.EVENTS.MUSIC_MAIN_PLAY, controller.GameObject)], _audio.Events);
    }

    [Fact]
    public void Mute_setters_store_only_changes_and_set_their_state_every_time()
    {
        var controller = Start();
        _world.Frames(1);
        // Both baselines are taken after the first frame, because that frame sends the stored
        // mutes by itself.
        var writes = _store.WriteCount;
        var sfxStates = _audio.States.Count(s => s.Group == SoundIds.STATES.ST_MUTE_SFX.GROUP);

        // The store started empty, so this is already the value: nothing is written, but the state
        // goes out again.
        controller.MuteSounds = false;

        Assert.Equal(writes, _store.WriteCount);
        Assert.Equal(sfxStates + 1, _audio.States.Count(s => s.Group == SoundIds.STATES.ST_MUTE_SFX.GROUP));

        controller.MuteSounds = true;
        controller.MuteMusic = true;

        // Each changed setting is saved on its own, hence two writes for two setters.
        Assert.Equal(writes + 2, _store.WriteCount);
        Assert.Equal("""{"MuteSounds":true,"MuteMusic":true,"DisableVibro":false}""", _store.GetString(SettingsKey));
        Assert.True(controller.MuteSounds && controller.MuteMusic);
        Assert.Equal(SoundIds.STATES.ST_MUTE_SFX.STATE.MUTE_SFX_ON, _audio.LastState(SoundIds.STATES.ST_MUTE_SFX.GROUP));
        Assert.Equal(SoundIds.STATES.ST_MUTE_MUSIC.STATE.MUTE_MUSIC_ON, _audio.LastState(SoundIds.STATES.ST_MUTE_MUSIC.GROUP));
    }

    [Fact]
    public void Pausing_for_an_advertisement_mutes_everything_and_leaves_the_settings_alone()
    {
        var controller = Start();
        _world.Frames(1);
        var writes = _store.WriteCount;
        // The pause uses its own state group, ST_MUTE_ALL, so the player's music and effects
        // choices are neither overwritten nor saved.
        IAudioPause pause = controller;

        pause.SetAudioPaused(true);
        Assert.Equal(SoundIds.STATES.ST_MUTE_ALL.STATE.MUTE_ALL_ON, _audio.LastState(SoundIds.STATES.ST_MUTE_ALL.GROUP));
        pause.SetAudioPaused(false);

        Assert.Equal(SoundIds.STATES.ST_MUTE_ALL.STATE.MUTE_ALL_OFF, _audio.LastState(SoundIds.STATES.ST_MUTE_ALL.GROUP));
        Assert.Equal(writes, _store.WriteCount);
        Assert.False(controller.MuteMusic || controller.MuteSounds);
    }

    [Fact]
    public void The_installer_plays_the_game_banks_through_the_authored_controller_and_its_mutes_and_pause_act_on_the_mixer()
    {
        // Music starts out muted, so the later peak checks can cover both the silent and the
        // audible side.
        _store.SetString(SettingsKey, """{"MuteSounds":false,"MuteMusic":true,"DisableVibro":false}""");
        PlayerDataProvider.Install(_world, _store, [typeof(SettingsPlayerData)]);
        var engine = SoundEngine.Of(_world);
        engine.AdvanceWithoutDevice = false;
        var template = new Resources().Load<Template>(SoundsInstaller.ControllerTemplatePath);
        Assert.NotNull(template);
        // No fake is bound here, so the controller drives the world's real engine and its effect
        // can be heard in the mix.
        var context = ProjectContext.Create(_world, new SoundsInstaller(template));

        _world.Frames(3);
        var controller = context.Container.Resolve<SoundController>();
        Assert.Same(controller, context.Container.Resolve<IAudioSettings>());
        Assert.Same(controller, context.Container.Resolve<IAudioPause>());
        Assert.True(engine.IsReady);
        Assert.True(engine.IsEventPlaying(SoundIds.EVENTS.MUSIC_MAIN_PLAY, controller.GameObject));
        Assert.Equal(SoundIds.STATES.ST_MUTE_MUSIC.STATE.MUTE_MUSIC_ON, engine.GetState(SoundIds.STATES.ST_MUTE_MUSIC.GROUP));

        engine.SetState(SoundIds.STATES.ST_MUSIC_MAIN.GROUP, SoundIds.STATES.ST_MUSIC_MAIN.STATE.MUSIC_GARAGE);
        // The silence comes from the mute and not from missing music: the same measurement must
        // exceed 0.01 once the mute is lifted.
        Assert.Equal(0f, MusicPeak());
        controller.MuteMusic = false;
        Assert.True(MusicPeak() > 0.01f);

        controller.SetAudioPaused(true);
        // This block is mixed and thrown away, so sound still fading as the pause takes hold does
        // not spoil the exact zero expected next.
        Mix(0.05f);
        Assert.Equal(0f, BankRig.Peak(Mix(0.5f)));
        controller.SetAudioPaused(false);
        Assert.True(BankRig.Peak(Mix(0.5f)) > 0.01f);

        // Mixes 50 blocks of 0.01 s, half a second in all, and keeps the highest bus reading, so a
        // quiet moment in the music does not decide the result.
        float MusicPeak()
        {
            var peak = 0f;
            for (var i = 0; i < 50; i++)
            {
                Mix(0.01f);
                peak = MathF.Max(peak, engine.GetBusPeak("music"));
            }

            return peak;
        }

        float[] Mix(float seconds)
        {
            // Two interleaved channels need two floats per frame: 0.5 s at a rate of 48000 would
            // be 24000 * 2 = 48000. Casting before doubling keeps the length even.
            var samples = new float[(int)(seconds * engine.Mixer.SampleRate) * 2];
            engine.Mixer.Read(samples);
            return samples;
        }
    }

    /// <summary>
    /// Installs the settings record first and then builds the context with the fake engine bound.
    /// Anything a test wants loaded must be in _store before this call.
    /// </summary>
    private SoundController Start()
    {
        PlayerDataProvider.Install(_world, _store, [typeof(SettingsPlayerData)]);
        var context = ProjectContext.Create(_world, [new SoundsInstaller(ControllerTemplate)], b => b.BindInstance<IAudioEngine>(_audio));
        return context.Container.Resolve<SoundController>();
    }
}
