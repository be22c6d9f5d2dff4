/*
 * Renders bank content offline and asserts on the measured samples rather than on calls. Event and
 * stinger cases are read from the master bank, so a new entry there becomes a test case by itself.
 * Each case builds its own rig, posts, and then pulls samples with Mix, which moves the sound
 * forward; voice counts and bus gains are read only after that. Peaks reveal clipping and silence,
 * RMS compares loudness.
 */
using Engine.Audio;
using Engine.Core;
using Halvrick.Sound;
using Xunit.Abstractions;

namespace Game.Tests.Foundation.Sound;

/// <summary>
/// What the banks sound like, measured: every event and stinger rendered alone through the mixer, the
/// music loop of each state, and a busy moment with everything at once. Set HALVRICK_SOUND_WAV_DIR to
/// keep the renders as WAV files.
/// </summary>
public sealed class SoundBankListeningTests(ITestOutputHelper output)
{
    /// <summary>
    /// Peak limit for a sound played alone, kept under the 0.95 that the busy mix is allowed to
    /// reach.
    /// </summary>
    private const float Headroom = 0.9f;

    /// <summary>
    /// The music event is left out because what it plays depends on the music state; the state
    /// theory covers it.
    /// </summary>
    public static TheoryData<string> EventNames => [.. BankRig.ReadBank(GameSoundBanks.MasterBankName).Events.Select(e => e.Name).Where(n => n != "music_main_play")];

    public static TheoryData<string> TriggerNames => [.. BankRig.ReadBank(GameSoundBanks.MasterBankName).Triggers.Select(t => t.Name)];

    /// <summary>
    /// Stems shared by two names: "garage" gives the state "music_garage" and the bus
    /// "music_main_garage".
    /// </summary>
    private static readonly string[] Loops = ["garage", "race_default", "race_boss", "win"];

    /// <summary>How loud the common effects are while they sound: the median of a few, and a hit on the monster.</summary>
    private static readonly Lazy<(float Typical, float Hit)> EffectLoudness = new(() =>
    {
        // The monster hit must stay first, since Hit is read from index 0 of the unsorted results.
        // Five entries put the median at sorted index 2.
        uint[] common = [SoundIds.EVENTS.BOSS_HIT_IMPACT, SoundIds.EVENTS.BOSS_HIT_DESTRUCT, SoundIds.EVENTS.BOSS_EXPLOSION_BOMB, SoundIds.EVENTS.UI_CURRENCY_UP, SoundIds.EVENTS.UI_BUTTON_DOWN];
        var loudness = common.Select(id =>
        {
            // A fresh rig for each effect keeps the tail of one out of the measurement of the
            // next.
            using var rig = new BankRig();
            rig.Engine.PostEvent(id, new GameObject("effect"));
            return rig.LoudestRms(rig.Mix(1f));
        }).ToArray();
        return (loudness.Order().ElementAt(loudness.Length / 2), loudness[0]);
    });

    public static TheoryData<string> MusicStates => [.. Loops.Select(l => "music_" + l)];

    [Theory]
    [MemberData(nameof(EventNames))]
    public void Each_event_sounds_clean_and_one_shots_end_by_themselves(string name)
    {
        using var rig = new BankRig();
        var emitter = new GameObject("emitter");
        var playing = rig.Engine.PostEvent(name, emitter);
        // These hold until stopped, so they must still be playing after the render, while the
        // others must have released their voices. A new looping event has to be added here, or the
        // voice count check below fails for it.
        var looped = name is "car_engine" or "boss_laser" or "car_shield_play";
        float[] sound;
        if (name == "car_engine")
        {
            // Idle, then flat out: the hum has to stay clean over the whole range.
            var idle = rig.Mix(1f);
            // The speed is set on the emitter that posted the event, and between two renders, so
            // both halves come from one continuous engine sound.
            rig.Engine.SetRtpcValue(SoundIds.GAME_PARAMETERS.RTPC_CAR_SPEED, 50f, emitter);
            sound = [.. idle, .. rig.Mix(1f)];
        }
        else
        {
            // One-shots get the longer render because it must outlast them: a voice still active
            // after 3 seconds fails the test.
            sound = rig.Mix(looped ? 2f : 3f);
        }

        rig.Keep("event_" + name, sound);
        var peak = BankRig.Peak(sound);
        output.WriteLine($"{name}: peak {peak:F3}, loudest rms {rig.LoudestRms(sound):F3}");
        Assert.All(sound, s => Assert.True(float.IsFinite(s)));
        Assert.True(peak < Headroom, $"{name} peaks at {peak}");
        if (name == "event_empty")
        {
            // Exact zero is right here, as this event must add nothing at all. Returning early
            // skips the audibility check, which silence could not pass.
            Assert.Equal(0f, peak);
            return;
        }

        Assert.True(peak > 0.03f, $"{name} is too quiet to hear: {peak}");
        if (looped)
        {
            Assert.True(rig.Engine.IsPlaying(playing), $"{name} holds until it is stopped");
        }
        else
        {
            Assert.Equal(0, rig.Engine.ActiveVoiceCount);
        }
    }

    [Theory]
    [MemberData(nameof(TriggerNames))]
    public void Each_stinger_sounds_clean_and_ends(string name)
    {
        using var rig = new BankRig();
        rig.Engine.PostTrigger(SoundIds.Hash(name), new GameObject("music"));

        var sound = rig.Mix(3f);

        rig.Keep("trigger_" + name, sound);
        var peak = BankRig.Peak(sound);
        output.WriteLine($"{name}: peak {peak:F3}, loudest rms {rig.LoudestRms(sound):F3}");
        Assert.InRange(peak, 0.03f, Headroom);
        Assert.Equal(0, rig.Engine.ActiveVoiceCount);
    }

    [Theory]
    [MemberData(nameof(MusicStates))]
    public void Each_music_state_is_heard_alone_and_below_the_effects(string state)
    {
        using var rig = new BankRig();
        // The state is chosen before the music is posted, so the render does not begin with
        // another state's loop.
        rig.Engine.SetState(SoundIds.STATES.ST_MUSIC_MAIN.GROUP, SoundIds.Hash(state));
        rig.Engine.PostEvent(SoundIds.EVENTS.MUSIC_MAIN_PLAY, new GameObject("music"));

        var loop = rig.Mix(8f);

        rig.Keep(state, loop);
        var peak = BankRig.Peak(loop);
        var rms = BankRig.Rms(loop);
        output.WriteLine($"{state}: peak {peak:F3}, rms {rms:F3}, loudest rms {rig.LoudestRms(loop):F3}");
        Assert.InRange(peak, 0.05f, 0.5f);

        // Every loop plays in time with the others; only the chosen one's bus lets it through.
        foreach (var loopName in Loops)
        {
            // Compared exactly, so any fade between states must have finished within the 8
            // rendered seconds.
            Assert.Equal(state == "music_" + loopName ? 1f : 0f, rig.Engine.Mixer.GetBus("music_main_" + loopName)!.CurrentGain);
        }

        var (typical, hit) = EffectLoudness.Value;
        // The whole loop's average is held against the effects' loudest 50 ms. With a typical
        // effect at 0.2, the loop must average under 0.1.
        Assert.True(rms < 0.5f * typical, $"the {state} loop (rms {rms}) is not well below a typical effect ({typical})");
        // The average could hide a loud bar, so the loop's own loudest window is checked against
        // the hit as well.
        Assert.True(rig.LoudestRms(loop) < hit, $"the {state} loop's loudest moment ({rig.LoudestRms(loop)}) is not below a hit on the monster ({hit})");
    }

    [Fact]
    public void A_bomb_that_wrecks_the_car_at_the_monster_does_not_clip()
    {
        using var rig = new BankRig();
        var car = new GameObject("car");
        var monster = new GameObject("monster");
        rig.Engine.SetState(SoundIds.STATES.ST_MUSIC_MAIN.GROUP, SoundIds.STATES.ST_MUSIC_MAIN.STATE.MUSIC_RACE_BOSS);
        rig.Engine.PostEvent(SoundIds.EVENTS.MUSIC_MAIN_PLAY, new GameObject("music"));
        rig.Engine.PostEvent(SoundIds.EVENTS.CAR_ENGINE, car);
        rig.Engine.SetRtpcValue(SoundIds.GAME_PARAMETERS.RTPC_CAR_SPEED, 50f, car);
        rig.Engine.PostEvent(SoundIds.EVENTS.BOSS_LASER, monster);
        rig.Engine.PostEvent(SoundIds.EVENTS.CAR_SHIELD_PLAY, car);
        // Half a second lets music, engine, laser and shield get going, so the explosions land on
        // a mix that is already full.
        var before = rig.Mix(0.5f);
        rig.Engine.PostEvent(SoundIds.EVENTS.CAR_EXPLOSION, car);
        rig.Engine.PostEvent(SoundIds.EVENTS.BOSS_EXPLOSION_BOMB, monster);
        rig.Engine.PostEvent(SoundIds.EVENTS.BOSS_HIT_IMPACT, car);
        rig.Engine.PostEvent(SoundIds.EVENTS.BOSS_HIT_DESTRUCT, car);
        var busy = rig.Mix(1.5f);

        rig.Keep("busy", [.. before, .. busy]);
        var peak = BankRig.Peak(busy);
        // The lowest gain the limiter fell to; a peak under the ceiling alone would not show how
        // much it had to hold back.
        var floor = rig.Engine.Mixer.LimiterGainFloor;
        output.WriteLine($"busy: peak {peak:F3}, rms {BankRig.Rms(busy):F3}, limiter down to {floor:F3}");
        // The small tolerance absorbs float rounding at the ceiling.
        Assert.True(peak <= 0.95f + 1e-4f, $"a busy moment peaks at {peak}");

        // The limiter may catch the odd pile-up, but leaning on it hard would squash the mix.
        Assert.True(floor > 0.7f, $"the limiter had to take a busy moment down to {floor}");
    }
}
