/*
 * Exercises SoundEngine from posted event to mixed samples: buses, fades, states, parameters,
 * switches, triggers, pausing and failures. Apart from the frame loop and fade curve tests, a test
 * builds an AudioTestRig, posts by name or by hashed id, mixes a chosen number of milliseconds and
 * then looks at peaks, pitch, logs or whether the playing id is still alive. Bus peaks are read
 * after a mix, since they come from mixed samples. The frame loop test uses a plain World, where
 * frames move the sounds on. A playing id of 0 means nothing was started.
 */
using Engine.Audio;
using Engine.Core;
using static Engine.Tests.Audio.AudioTestRig;

namespace Engine.Tests.Audio;

public sealed class SoundEngineTests
{
    [Fact]
    public void A_posted_event_sounds_on_its_own_bus_and_its_parents_only()
    {
        using var rig = new AudioTestRig();

        var music = rig.Sound.PostEvent("MUSIC_MAIN_PLAY");
        rig.Mix(20);
        Assert.NotEqual(0u, music);
        Assert.True(rig.Sound.IsPlaying(music));
        Assert.Equal(0.5f, rig.Sound.GetBusPeak("music"), 2);
        Assert.Equal(0f, rig.Sound.GetBusPeak("sfx"));

        var buy = rig.Sound.PostEvent(Id("UI_BUY"), new GameObject("button"));
        rig.Mix(20);
        Assert.NotEqual(music, buy);
        Assert.Equal(0.5f, rig.Sound.GetBusPeak("ui"), 2);
        // The ui bus has sfx as its parent, so the blip's 0.5 shows on both, while the tone went
        // past sfx into music.
        Assert.Equal(0.5f, rig.Sound.GetBusPeak("sfx"), 2);
    }

    [Fact]
    public void A_one_shot_ends_by_itself_after_its_note_and_release()
    {
        using var rig = new AudioTestRig();
        var id = rig.Sound.PostEvent("UI_BUY");

        var samples = rig.Mix(70);

        // The blip holds for 50 ms and releases over 10, so it is gone at 60 ms. The checks stay
        // clear of the edges: loud up to 40 ms, silent from 61.
        Assert.True(Peak(samples.AsSpan(0, rig.Rate * 40 / 1000)) > 0.4f);
        Assert.Equal(0f, Peak(samples.AsSpan(rig.Rate * 61 / 1000)));
        Assert.False(rig.Sound.IsPlaying(id));
        Assert.Equal(0, rig.Sound.ActiveVoiceCount);
    }

    [Theory]
    [InlineData(FadeCurve.Linear)]
    [InlineData(FadeCurve.Exp1)]
    [InlineData(FadeCurve.Log1)]
    public void Stopping_with_a_fade_ramps_down_to_silence_in_the_fade_time(FadeCurve curve)
    {
        using var rig = new AudioTestRig();
        var id = rig.Sound.PostEvent("CAR_SHIELD_PLAY");
        rig.Mix(50);

        rig.Sound.StopPlayingId(id, 100, curve);
        var fade = rig.Mix(100);
        var after = rig.Mix(20);

        // Peaks per 10 ms window fall step by step and are gone by the end.
        var windows = Enumerable.Range(0, 10).Select(w => Peak(fade.AsSpan(w * rig.Rate / 100, rig.Rate / 100))).ToArray();
        // With the linear curve the last window starts at a gain of 0.1, so it peaks near 0.05.
        // The 1000 Hz tone has ten cycles in a 10 ms window, so a window's peak follows the gain
        // and not the phase.
        Assert.True(windows[0] > 0.3f, $"the fade starts near full level, got {windows[0]}");
        Assert.True(windows[9] is > 0f and < 0.1f, $"the fade is near silence at its end, got {windows[9]}");
        Assert.Equal(windows.OrderDescending(), windows);
        Assert.Equal(0f, Peak(after));
        Assert.False(rig.Sound.IsPlaying(id));
    }

    [Fact]
    public void A_stop_action_fades_the_target_event_only_on_the_emitter_it_is_posted_on()
    {
        using var rig = new AudioTestRig();
        var car = new GameObject("car");
        var other = new GameObject("other");
        var mine = rig.Sound.PostEvent("CAR_SHIELD_PLAY", car);
        var theirs = rig.Sound.PostEvent("CAR_SHIELD_PLAY", other);

        rig.Sound.PostEvent("CAR_SHIELD_STOP", car);
        // The stop action fades over 100 ms: at 60 ms the voice still counts as playing, at 120 ms
        // it has ended.
        rig.Mix(60);
        Assert.True(rig.Sound.IsPlaying(mine));
        rig.Mix(60);

        Assert.False(rig.Sound.IsPlaying(mine));
        Assert.True(rig.Sound.IsPlaying(theirs));
    }

    [Fact]
    public void A_mute_state_silences_its_bus_and_the_off_state_brings_it_back()
    {
        using var rig = new AudioTestRig();
        rig.Sound.PostEvent("MUSIC_MAIN_PLAY");
        rig.Sound.PostEvent("CAR_SHIELD_PLAY");
        rig.Mix(20);

        rig.Sound.SetState(Id("ST_MUTE_MUSIC"), Id("MUTE_MUSIC_ON"));
        rig.Mix(20);
        // The first mix may still hold the change from full level; the peaks read next come after
        // this second one.
        rig.Mix(20);
        Assert.Equal(0f, rig.Sound.GetBusPeak("music"));
        Assert.Equal(0.5f, rig.Sound.GetBusPeak("sfx"), 2);

        rig.Sound.SetState("ST_MUTE_ALL", "MUTE_ALL_ON");
        Assert.Equal(0f, Peak(rig.Mix(20).AsSpan(rig.Rate / 100)));

        rig.Sound.SetState("ST_MUTE_ALL", "MUTE_ALL_OFF");
        rig.Sound.SetState("ST_MUTE_MUSIC", "MUTE_MUSIC_OFF");
        rig.Mix(20);
        Assert.Equal(0.5f, rig.Sound.GetBusPeak("music"), 2);
        Assert.Equal(Id("MUTE_MUSIC_OFF"), rig.Sound.GetState(Id("ST_MUTE_MUSIC")));
    }

    [Fact]
    public void A_state_set_before_the_bank_loads_applies_when_it_does()
    {
        using var rig = new AudioTestRig(loadBank: false);
        Assert.False(rig.Sound.IsReady);
        // The state is kept although no bank has defined its group yet, and loading the bank then
        // brings the music bus to 0.
        rig.Sound.SetState("ST_MUTE_MUSIC", "MUTE_MUSIC_ON");

        rig.Sound.LoadBankJson(Bank);
        rig.Sound.PostEvent("MUSIC_MAIN_PLAY");
        rig.Mix(20);

        Assert.True(rig.Sound.IsReady);
        Assert.Equal(0f, rig.Sound.GetBusPeak("music"));
    }

    [Fact]
    public void The_speed_parameter_raises_the_engine_pitch_per_emitter_or_for_all()
    {
        using var rig = new AudioTestRig();
        var car = new GameObject("car");
        var other = new GameObject("other");
        rig.Sound.PostEvent("CAR_ENGINE", car);
        Assert.Equal(100f, rig.Pitch(rig.Mix(1000)), 0);

        rig.Sound.SetRtpcValue(Id("RTPC_CAR_SPEED"), 100f, other);
        Assert.Equal(100f, rig.Pitch(rig.Mix(1000)), 0);

        // With no emitter the value holds for all: 50 maps to a factor of 1.5, so 100 Hz becomes
        // 150. The 100 set on the other emitter above did not reach the car.
        rig.Sound.SetRtpcValue(Id("RTPC_CAR_SPEED"), 50f);
        Assert.Equal(150f, rig.Pitch(rig.Mix(1000)), 0);

        // The car's own value goes before the shared 50: 100 maps to 2, so 200 Hz.
        rig.Sound.SetRtpcValue(Id("RTPC_CAR_SPEED"), 100f, car);
        Assert.Equal(200f, rig.Pitch(rig.Mix(1000)), 0);
    }

    [Fact]
    public void A_switch_on_the_emitter_picks_the_sound_variant()
    {
        using var rig = new AudioTestRig();
        var truck = new GameObject("truck");
        // Without this the default switch would leave the 100 Hz engine sound; CAR_TYPE_TRUCK
        // selects engine_truck at 50 Hz.
        rig.Sound.SetSwitch(Id("SW_CAR_TYPE"), Id("CAR_TYPE_TRUCK"), truck);

        rig.Sound.PostEvent("CAR_ENGINE", truck);

        Assert.Equal(50f, rig.Pitch(rig.Mix(1000)), 0);
    }

    [Fact]
    public void A_trigger_plays_its_stinger_on_the_music_bus()
    {
        using var rig = new AudioTestRig();

        var id = rig.Sound.PostTrigger(Id("STG_WIN"));
        rig.Mix(50);

        Assert.True(rig.Sound.IsPlaying(id));
        Assert.True(rig.Sound.GetBusPeak("music") > 0.4f);
    }

    [Fact]
    public void Pausing_all_holds_every_voice_and_resuming_goes_on_where_it_stopped()
    {
        using var rig = new AudioTestRig();
        var id = rig.Sound.PostEvent("UI_BUY");
        rig.Mix(30);

        rig.Sound.PauseAll();
        // 500 ms is far longer than the 30 ms the blip has left, so it survives only if its clock
        // stands still.
        Assert.Equal(0f, Peak(rig.Mix(500)));
        Assert.True(rig.Sound.IsPlaying(id));

        rig.Sound.ResumeAll();
        var rest = rig.Mix(40);
        // The blip resumes at 30 ms, so the next 10 ms are still in the held note; the 40 ms mix
        // then outlasts the remaining 30.
        Assert.True(Peak(rest.AsSpan(0, rig.Rate / 100)) > 0.4f);
        Assert.False(rig.Sound.IsPlaying(id));
    }

    [Fact]
    public void The_mix_is_the_same_every_time()
    {
        float[] Run()
        {
            using var rig = new AudioTestRig();
            rig.Sound.PostEvent("CAR_ENGINE", new GameObject("car"));
            rig.Sound.PostTrigger(Id("STG_WIN"));
            return rig.Mix(200);
        }

        // Two separate rigs must agree sample for sample, so the mix may not depend on the clock
        // or on random numbers.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Unknown_ids_play_nothing_and_say_so_once()
    {
        using var log = Log.Capture();
        using var rig = new AudioTestRig();

        Assert.Equal(0u, rig.Sound.PostEvent("NOT_AN_EVENT"));
        Assert.Equal(0u, rig.Sound.PostEvent("NOT_AN_EVENT"));
        Assert.Equal(0u, rig.Sound.PostTrigger(Id("NOT_A_TRIGGER")));
        // No group of this name is in the bank, yet the value is stored and can be read back.
        rig.Sound.SetState("ST_GAME_VIEW", "GAME_VIEW_MAIN");

        Assert.Single(log.Entries, e => e.Message.Contains($"Sound event {Id("NOT_AN_EVENT")}", StringComparison.Ordinal));
        Assert.True(log.Contains(LogLevel.Warning, "Sound trigger"));
        Assert.Equal(Id("GAME_VIEW_MAIN"), rig.Sound.GetState(Id("ST_GAME_VIEW")));
    }

    [Fact]
    public void A_bank_that_is_not_json_is_logged_and_leaves_the_engine_not_ready()
    {
        using var log = Log.Capture();
        using var rig = new AudioTestRig(loadBank: false);

        Assert.False(rig.Sound.LoadBankJson("{ \"events\": [ { \"name\": 3, "));

        Assert.False(rig.Sound.IsReady);
        Assert.True(log.Contains(LogLevel.Error, "could not be read"));
    }

    [Fact]
    public void Without_a_device_the_frame_loop_moves_sounds_on_and_a_destroyed_emitter_stops_its_own()
    {
        using var world = new World();
        var sound = SoundEngine.Of(world);
        sound.LoadBankJson(Bank);
        Assert.False(sound.HasDevice);
        var car = new GameObject("car");
        var engine = sound.PostEvent("CAR_ENGINE", car);
        var blip = sound.PostEvent("UI_BUY");

        // The blip needs 60 ms; ten frames at 60 a second are about 167. The looping engine sound
        // goes on.
        world.Frames(10);
        Assert.False(sound.IsPlaying(blip));
        Assert.True(sound.IsPlaying(engine));

        GameObject.Destroy(car);
        world.Frames(2);
        Assert.False(sound.IsPlaying(engine));
        // A destroyed emitter can't start a sound, even though the event itself is known.
        Assert.Equal(0u, sound.PostEvent("CAR_ENGINE", car));
    }

    [Fact]
    public void Every_fade_curve_runs_from_zero_to_one_without_turning_back()
    {
        foreach (var curve in Enum.GetValues<FadeCurve>())
        {
            var points = Enumerable.Range(0, 101).Select(i => curve.Evaluate(i / 100f)).ToArray();
            Assert.Equal(0f, points[0], 5);
            Assert.Equal(1f, points[^1], 5);
            Assert.True(points.Zip(points.Skip(1)).All(p => p.Second >= p.First - 1e-6f), $"{curve} turns back");
        }
    }
}
