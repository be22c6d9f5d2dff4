/*
 * Checks sounds that step through notes, the low-pass filter, a bank that rearranges buses, and
 * the limiter on the output. Rig starts a rig without the shared bank and loads the one below, so
 * the events a test posts are those declared here. A test posts events, mixes a stretch and
 * measures slices of it; positions are given in milliseconds and turned into sample indexes
 * through Rate. The slices rest on the step and envelope times in the bank, so a change to those
 * times has to be carried into the tests.
 */
using Engine.Audio;
using Engine.Core;
using static Engine.Tests.Audio.AudioTestRig;

namespace Engine.Tests.Audio;

/// <summary>Tunes, the low-pass, buses that a bank moves, and the output limiter.</summary>
public sealed class SoundTuneTests
{
    /// <summary>
    /// Hides the Bank that the static using brings in. Notes are semitones above the frequency,
    /// with null as a rest: 12 doubles 440 Hz to 880 and 7 gives about 659. Both music and sfx are
    /// declared again under Top, so one state on Top reaches both.
    /// </summary>
    private const string Bank = """
    {
      "name": "tunes",
      "buses": [ { "name": "Top", "parent": "master", "volume": 1 }, { "name": "music", "parent": "Top" }, { "name": "sfx", "parent": "Top" } ],
      "sounds": [
        { "name": "melody", "oscillator": "sine", "frequency": 440, "notes": [0, 12, null, 7], "stepSeconds": 0.1,
          "attack": 0.002, "duration": 0.06, "release": 0.01, "volume": 0.5 },
        { "name": "riff", "oscillator": "sine", "frequency": 440, "notes": [0, 12], "stepSeconds": 0.1, "loop": true,
          "attack": 0.002, "duration": 0.06, "release": 0.01, "volume": 0.5 },
        { "name": "legato", "oscillator": "sine", "frequency": 440, "notes": [0, 0, 0, 0, 0], "stepSeconds": 0.05,
          "attack": 0.01, "duration": 1, "sustain": 1, "volume": 0.5 },
        { "name": "buzz", "oscillator": "square", "frequency": 220, "loop": true, "attack": 0, "volume": 0.5 },
        { "name": "soft_buzz", "oscillator": "square", "frequency": 220, "loop": true, "attack": 0, "volume": 0.5, "lowPass": 500 },
        { "name": "tone", "oscillator": "sine", "frequency": 1000, "attack": 0, "loop": true, "volume": 0.5 }
      ],
      "events": [
        { "name": "melody", "actions": [ { "type": "play", "sound": "melody", "bus": "music" } ] },
        { "name": "riff", "actions": [ { "type": "play", "sound": "riff", "bus": "music" } ] },
        { "name": "legato", "actions": [ { "type": "play", "sound": "legato", "bus": "music" } ] },
        { "name": "buzz", "actions": [ { "type": "play", "sound": "buzz", "bus": "sfx" } ] },
        { "name": "soft_buzz", "actions": [ { "type": "play", "sound": "soft_buzz", "bus": "sfx" } ] },
        { "name": "soft_buzz_up", "actions": [ { "type": "play", "sound": "soft_buzz", "bus": "sfx", "pitch": 2 } ] },
        { "name": "pile_up", "actions": [
          { "type": "play", "sound": "tone", "bus": "sfx" }, { "type": "play", "sound": "tone", "bus": "sfx" },
          { "type": "play", "sound": "tone", "bus": "sfx" }, { "type": "play", "sound": "tone", "bus": "sfx" } ] },
        { "name": "one_tone", "actions": [ { "type": "play", "sound": "tone", "bus": "sfx" } ] }
      ],
      "states": [ { "group": "ST_MUTE_ALL", "states": [ { "name": "MUTE_ALL_ON", "buses": { "Top": 0 } }, { "name": "MUTE_ALL_OFF" } ] } ]
    }
    """;

    [Fact]
    public void A_tune_plays_its_notes_step_by_step_rests_ring_out_and_it_ends_after_its_last_note()
    {
        using var rig = Rig();
        var id = rig.Sound.PostEvent("melody");

        var s = rig.Mix(450);

        // Zero crossings over 50 ms tell a pitch to within 20 Hz.
        float PitchAt(int fromMs, int toMs) => rig.Pitch(s[(fromMs * rig.Rate / 1000)..(toMs * rig.Rate / 1000)]);
        Assert.InRange(PitchAt(5, 55), 420f, 460f);
        Assert.InRange(PitchAt(105, 155), 860f, 900f);
        // Step 2 runs from 200 to 300 ms and is a rest; the note before it ended at 170 ms, so
        // this slice is silent.
        Assert.Equal(0f, Peak(s.AsSpan(250 * rig.Rate / 1000, 40 * rig.Rate / 1000)));
        Assert.InRange(PitchAt(305, 355), 639f, 679f);
        // The last note starts at 300 ms and takes 60 plus 10 ms, so all is over by 370.
        Assert.Equal(0f, Peak(s.AsSpan(380 * rig.Rate / 1000)));
        Assert.False(rig.Sound.IsPlaying(id));
    }

    [Fact]
    public void A_looping_tune_stays_on_the_grid_while_nobody_hears_it_and_until_it_is_stopped()
    {
        using var rig = Rig();
        var id = rig.Sound.PostEvent("riff");

        // Muted for a while: the voice only keeps time then, and must come back on the beat.
        var s = new float[2 * rig.Rate];
        rig.Mix(500).CopyTo(s, 0);
        rig.Sound.SetState(Id("ST_MUTE_ALL"), Id("MUTE_ALL_ON"));
        Assert.Equal(0f, Peak(rig.Mix(1050).AsSpan(rig.Rate / 50)));
        rig.Sound.SetState(Id("ST_MUTE_ALL"), Id("MUTE_ALL_OFF"));
        // 500 ms heard and 1050 muted put this part at 1550 ms, so indexes in the array are times
        // since the post. The muted stretch is left as zeros.
        rig.Mix(450).CopyTo(s, 1550 * rig.Rate / 1000);

        // The riff repeats every 200 ms: 1800 is nine full rounds, so its 440 Hz note starts there
        // and the 880 Hz one at 1900.
        Assert.InRange(rig.Pitch(s[(1805 * rig.Rate / 1000)..(1855 * rig.Rate / 1000)]), 420f, 460f);
        Assert.InRange(rig.Pitch(s[(1905 * rig.Rate / 1000)..(1955 * rig.Rate / 1000)]), 860f, 900f);
        Assert.True(rig.Sound.IsPlaying(id));
        rig.Sound.StopPlayingId(id, 20);
        rig.Mix(30);
        Assert.False(rig.Sound.IsPlaying(id));
    }

    [Fact]
    public void A_new_note_rises_from_where_the_last_one_is_so_held_notes_join_without_a_dip()
    {
        using var rig = Rig();
        rig.Sound.PostEvent("legato");

        // 240 ms stays inside the five steps of 50 ms, before the tune runs out. Each note is 1 s
        // long, so it is still held when the next begins.
        var s = rig.Mix(240);

        // Peaks over 2 ms windows after the first attack: a note restarting from silence would dip at every step.
        var window = rig.Rate / 500;
        // Half a cycle of 440 Hz lasts about 1.14 ms, so a 2 ms window always holds a crest near
        // 0.5.
        for (var start = 20 * rig.Rate / 1000; start + window <= s.Length; start += window)
        {
            Assert.True(Peak(s.AsSpan(start, window)) > 0.45f, $"a dip at {start * 1000 / rig.Rate} ms");
        }
    }

    [Fact]
    public void The_low_pass_softens_a_tone_and_keeps_its_colour_at_another_pitch()
    {
        using var rig = Rig();
        float Brightness(string eventName)
        {
            var id = rig.Sound.PostEvent(eventName);
            var s = rig.Mix(200)[(rig.Rate / 20)..];
            rig.Sound.StopPlayingId(id);
            // Lets the stopped voice run out before the next event is measured.
            rig.Mix(5);
            // The energy of the slope against the energy of the wave: high partials raise it.
            var slope = 0.0;
            var level = 0.0;
            for (var i = 1; i < s.Length; i++)
            {
                slope += (s[i] - s[i - 1]) * (double)(s[i] - s[i - 1]);
                level += s[i] * (double)s[i];
            }

            // Dividing by the level takes loudness out, so a filtered sound that is also quieter
            // compares fairly.
            return (float)Math.Sqrt(slope / level);
        }

        var raw = Brightness("buzz");
        var soft = Brightness("soft_buzz");
        var softUp = Brightness("soft_buzz_up");

        Assert.True(soft < 0.5f * raw, $"filtered {soft} against raw {raw}");

        // An octave up everything happens twice as fast, the filter included.
        Assert.InRange(softUp / soft, 1.7f, 2.3f);
    }

    [Fact]
    public void A_bank_can_gather_the_built_in_buses_under_a_bus_of_its_own_but_not_under_themselves()
    {
        using var log = Log.Capture();
        using var rig = Rig();
        rig.Sound.PostEvent("buzz");
        rig.Sound.PostEvent("riff");

        rig.Sound.SetState(Id("ST_MUTE_ALL"), Id("MUTE_ALL_ON"));
        rig.Mix(30);
        Assert.Equal(0f, Peak(rig.Mix(50)));
        rig.Sound.SetState(Id("ST_MUTE_ALL"), Id("MUTE_ALL_OFF"));
        rig.Mix(30);
        Assert.True(Peak(rig.Mix(50)) > 0.4f);

        // Top under music would close a loop, as music is already under Top. The bank still loads;
        // that parent is refused with a warning.
        Assert.True(rig.Sound.LoadBankJson("""{ "name": "loop", "buses": [ { "name": "Top", "parent": "music" } ] }"""));
        Assert.Equal("master", rig.Sound.Mixer.GetBus("Top")!.Parent!.Name);
        Assert.True(log.Contains(LogLevel.Warning, "cannot go under 'music'"));
    }

    [Fact]
    public void The_limiter_holds_a_pile_up_under_the_ceiling_and_lets_go_afterwards()
    {
        using var rig = Rig();
        var pile = rig.Sound.PostEvent("pile_up");

        var loud = rig.Mix(100);
        Assert.True(Peak(loud) <= AudioMixer.LimiterCeiling + 1e-5f);
        Assert.True(Peak(loud) > 0.9f);
        // Four equal tones start together and add up to a peak of 2, so a gain just under 0.5
        // brings them to the ceiling.
        Assert.InRange(rig.Sound.Mixer.LimiterGainFloor, 0.45f, 0.5f);

        rig.Sound.StopPlayingId(pile);
        rig.Sound.PostEvent("one_tone");
        // The gain needs time to climb back; after 1500 ms the single tone comes through at its
        // own 0.5.
        rig.Mix(1500);
        var alone = rig.Mix(50);
        Assert.Equal(0.5f, Peak(alone), 2);
        Assert.Equal(1f, rig.Sound.Mixer.LimiterGainFloor, 2);
    }

    private static AudioTestRig Rig()
    {
        var rig = new AudioTestRig(loadBank: false);
        Assert.True(rig.Sound.LoadBankJson(Bank));
        return rig;
    }
}
