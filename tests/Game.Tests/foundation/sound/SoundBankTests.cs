/*
 * Checks that the id tables in code and the bank files agree, that names inside the banks resolve,
 * and that the loaded banks behave on a real mixer. The table checks read the banks as plain data
 * and compare hashed names, because the tables hold only numeric ids. The playback checks load the
 * banks through a BankRig and pull samples, since state changes become audible only as the mixer
 * is read.
 */
using System.Reflection;
using Engine.Audio;
using Engine.Core;
using Halvrick.Sound;

namespace Game.Tests.Foundation.Sound;

public sealed class SoundBankTests
{
    /// <summary>
    /// Buses that the mixer provides itself, so the init bank may refer to them without declaring
    /// them.
    /// </summary>
    private static readonly string[] BuiltInBuses = [AudioMixer.MasterBus, AudioMixer.MusicBus, AudioMixer.SfxBus];

    [Fact]
    public void Every_id_of_the_sound_tables_has_its_entry_in_the_banks()
    {
        var init = BankRig.ReadBank(GameSoundBanks.InitBankName);
        var master = BankRig.ReadBank(GameSoundBanks.MasterBankName);
        SoundBank[] banks = [init, master];
        var events = Ids(banks.SelectMany(b => b.Events).Select(e => e.Name));
        var triggers = Ids(banks.SelectMany(b => b.Triggers).Select(t => t.Name));
        var parameters = Ids(banks.SelectMany(b => b.Parameters).Select(p => p.Name));
        var buses = Ids(banks.SelectMany(b => b.Buses).Select(b => b.Name));
        var bankNames = Ids(banks.Select(b => b.Name));
        // Keyed by hashed group name, with the hashed state names as values. ToDictionary throws
        // if two entries hash to the same group, so a duplicated group fails here.
        var states = banks.SelectMany(b => b.States).ToDictionary(g => SoundIds.Hash(g.Group), g => Ids(g.States.Select(s => s.Name)));

        // A switch value lives where it is used: as the group's default or as a variant that picks a sound.
        var actions = banks.SelectMany(b => b.Events).SelectMany(e => e.Actions).ToList();
        // Example: a group with default "a" and an action on that group with variants "b" and "c"
        // yields the ids of all three. A group without a default appends an empty name, which Ids
        // drops.
        var switches = banks.SelectMany(b => b.Switches).ToDictionary(
            g => SoundIds.Hash(g.Group),
            g => Ids(actions.Where(a => a.Switch == g.Group).SelectMany(a => a.Variants.Keys).Append(g.Default ?? string.Empty)));

        // Gaps are collected instead of asserted one by one, so a single failure lists all of
        // them. The local functions below add to this list, so it must exist before they are
        // called.
        var missing = new List<string>();
        Check(typeof(SoundIds.EVENTS), events);
        Check(typeof(SoundIds.TRIGGERS), triggers);
        Check(typeof(SoundIds.GAME_PARAMETERS), parameters);
        Check(typeof(SoundIds.BUSSES), buses);
        Check(typeof(SoundIds.BANKS), bankNames);
        CheckGroups(typeof(SoundIds.STATES), "STATE", states);
        CheckGroups(typeof(SoundIds.SWITCHES), "SWITCH", switches);

        Assert.Empty(missing);

        void Check(Type table, HashSet<uint> entries)
        {
            // The check runs one way, from table to bank: an entry that exists only in the bank is
            // not reported.
            foreach (var (name, id) in Members(table))
            {
                if (!entries.Contains(id))
                {
                    missing.Add($"{table.Name}.{name}");
                }
            }
        }

        void CheckGroups(Type table, string valuesClass, Dictionary<uint, HashSet<uint>> groups)
        {
            foreach (var group in table.GetNestedTypes())
            {
                // GROUP is a static field, hence the null instance. Renaming it in a table breaks
                // this lookup at run time, not at compile time.
                var groupId = (uint)group.GetField("GROUP")!.GetValue(null)!;
                if (!groups.TryGetValue(groupId, out var values))
                {
                    missing.Add($"{table.Name}.{group.Name}");
                    // A missing group is reported once; listing each of its values as well would
                    // only repeat it.
                    continue;
                }

                foreach (var (name, id) in Members(group.GetNestedType(valuesClass)!))
                {
                    if (!values.Contains(id))
                    {
                        missing.Add($"{table.Name}.{group.Name}.{valuesClass}.{name}");
                    }
                }
            }
        }
    }

    [Fact]
    public void The_output_device_is_one_of_the_table_and_a_machine_without_sound_reports_no_output()
    {
        using var rig = new BankRig();
        var audio = new SoundEngineAudio(rig.Engine);

        // The device id must be one the table knows, and then exactly the no-output one, because
        // the rig's engine runs without a device.
        Assert.Contains(audio.OutputDevice, Members(typeof(SoundIds.AUDIO_DEVICES)).Select(m => m.Id));
        Assert.Equal(SoundIds.AUDIO_DEVICES.NO_OUTPUT, audio.OutputDevice);
    }

    [Fact]
    public void Every_sound_and_bus_an_event_or_stinger_names_exists()
    {
        var init = BankRig.ReadBank(GameSoundBanks.InitBankName);
        var master = BankRig.ReadBank(GameSoundBanks.MasterBankName);
        // A set drops repeated names, which the count comparison at the end of the test relies on.
        var sounds = master.Sounds.Select(s => s.Name).ToHashSet();
        var buses = init.Buses.Select(b => b.Name).Concat(BuiltInBuses).ToHashSet();
        var events = master.Events.Select(e => e.Name).ToHashSet();

        foreach (var e in master.Events)
        {
            foreach (var a in e.Actions)
            {
                // Play and Stop are the kinds checked for references here; another action type
                // passes through without a check.
                switch (a.Type)
                {
                    case SoundActionType.Play:
                        Assert.Contains(a.Sound ?? string.Empty, sounds);
                        // Variants are alternative sounds picked by a switch, so a wrong name in
                        // one would show only for that switch value.
                        Assert.All(a.Variants.Values, v => Assert.Contains(v, sounds));
                        Assert.Contains(a.Bus, buses);
                        break;
                    case SoundActionType.Stop:
                        Assert.Contains(a.Event ?? string.Empty, events);
                        break;
                }
            }
        }

        Assert.All(master.Triggers, t =>
        {
            Assert.Contains(t.Sound, sounds);
            Assert.Contains(t.Bus, buses);
        });
        // A parent may be another bus of the bank or a built-in one, which is why both are in the
        // set.
        Assert.All(init.Buses, b => Assert.Contains(b.Parent, buses));
        // Two sounds with one name would collapse in the set: 10 entries with one repeat give 9
        // names, and the test fails.
        Assert.Equal(master.Sounds.Count, sounds.Count);
    }

    [Fact]
    public void The_banks_load_and_everything_in_them_plays_without_a_warning()
    {
        using var log = Log.Capture();
        using var rig = new BankRig();
        var init = BankRig.ReadBank(GameSoundBanks.InitBankName);
        var master = BankRig.ReadBank(GameSoundBanks.MasterBankName);
        var car = new GameObject("car");
        // Set before any event is posted, so actions that choose by car type have a value for this
        // emitter.
        rig.Engine.SetSwitch(SoundIds.SWITCHES.SW_CAR_TYPE.GROUP, SoundIds.SWITCHES.SW_CAR_TYPE.SWITCH.CAR_TYPE_TRUCK, car);

        foreach (var e in master.Events)
        {
            rig.Engine.PostEvent(e.Name, car);
        }

        foreach (var t in master.Triggers)
        {
            rig.Engine.PostTrigger(SoundIds.Hash(t.Name), car);
        }

        foreach (var group in init.States)
        {
            foreach (var state in group.States)
            {
                rig.Engine.SetState(group.Group, state.Name);
                // A short render after each state makes the mixer pass through every one of them
                // instead of seeing just the last.
                rig.Mix(0.02f);
            }
        }

        rig.Engine.SetRtpcValue(SoundIds.GAME_PARAMETERS.RTPC_CAR_SPEED, 40f, car);
        rig.Mix(0.5f);

        Assert.True(rig.Engine.IsReady);
        Assert.True(log.Contains(LogLevel.Info, "Sound bank 'init' loaded"));
        Assert.True(log.Contains(LogLevel.Info, "Sound bank 'master' loaded"));
        // Log capture began before the rig was built, so warnings from loading count as well as
        // those from playback.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_missing_bank_is_an_error_that_names_the_folder()
    {
        using var log = Log.Capture();
        // Loading is left out because the rig's constructor asserts that it succeeds, and here it
        // has to fail. The random folder name ensures that nothing is found.
        using var rig = new BankRig(load: false);
        var folder = Path.Combine(Path.GetTempPath(), "no-sound-banks-" + Guid.NewGuid().ToString("N"));

        Assert.False(GameSoundBanks.LoadInto(rig.Engine, folder));

        Assert.True(log.Contains(LogLevel.Error, folder));
        Assert.False(rig.Engine.IsReady);
    }

    [Fact]
    public void The_mute_states_and_the_advertisement_pause_silence_their_buses_on_the_mixer()
    {
        using var rig = new BankRig();
        rig.Engine.SetState(SoundIds.STATES.ST_MUSIC_MAIN.GROUP, SoundIds.STATES.ST_MUSIC_MAIN.STATE.MUSIC_RACE_DEFAULT);
        rig.Engine.PostEvent(SoundIds.EVENTS.MUSIC_MAIN_PLAY, new GameObject("music"));
        rig.Engine.PostEvent(SoundIds.EVENTS.BOSS_LASER, new GameObject("monster"));

        (float Music, float Effects, float Output) Listen()
        {
            var music = 0f;
            var effects = 0f;
            var output = 0f;
            // Twenty renders of 10 ms cover 0.2 seconds. Bus peaks are sampled after each one and
            // the maximum kept, so a quiet stretch in the sound is not mistaken for a mute.
            for (var i = 0; i < 20; i++)
            {
                output = MathF.Max(output, BankRig.Peak(rig.Mix(0.01f)));
                music = MathF.Max(music, rig.Engine.GetBusPeak("music"));
                effects = MathF.Max(effects, rig.Engine.GetBusPeak("sfx"));
            }

            return (music, effects, output);
        }

        var open = Listen();
        rig.Engine.SetState(SoundIds.STATES.ST_MUTE_MUSIC.GROUP, SoundIds.STATES.ST_MUTE_MUSIC.STATE.MUTE_MUSIC_ON);
        // This render is thrown away: it gives the gain change 50 ms to settle, so the measurement
        // that follows can demand exactly zero.
        rig.Mix(0.05f);
        var musicMuted = Listen();
        rig.Engine.SetState(SoundIds.STATES.ST_MUTE_SFX.GROUP, SoundIds.STATES.ST_MUTE_SFX.STATE.MUTE_SFX_ON);
        // Music is opened in the same step that closes the effects, which shows that the two mutes
        // work independently.
        rig.Engine.SetState(SoundIds.STATES.ST_MUTE_MUSIC.GROUP, SoundIds.STATES.ST_MUTE_MUSIC.STATE.MUTE_MUSIC_OFF);
        rig.Mix(0.05f);
        var effectsMuted = Listen();
        rig.Engine.SetState(SoundIds.STATES.ST_MUTE_SFX.GROUP, SoundIds.STATES.ST_MUTE_SFX.STATE.MUTE_SFX_OFF);
        rig.Engine.SetState(SoundIds.STATES.ST_MUTE_ALL.GROUP, SoundIds.STATES.ST_MUTE_ALL.STATE.MUTE_ALL_ON);
        rig.Mix(0.05f);
        var paused = Listen();
        rig.Engine.SetState(SoundIds.STATES.ST_MUTE_ALL.GROUP, SoundIds.STATES.ST_MUTE_ALL.STATE.MUTE_ALL_OFF);
        rig.Mix(0.05f);
        var resumed = Listen();

        Assert.True(open is { Music: > 0.01f, Effects: > 0.01f });
        Assert.True(musicMuted is { Music: 0f, Effects: > 0.01f }, $"music muted: {musicMuted}");
        Assert.True(effectsMuted is { Music: > 0.01f, Effects: 0f }, $"effects muted: {effectsMuted}");
        // The pause is judged by the final output, not by the two buses, because silence at the
        // end of the chain is what counts.
        Assert.Equal(0f, paused.Output);
        Assert.True(resumed.Output > 0.01f);
    }

    /// <summary>
    /// Hashes names the way the engine looks them up. Empty names are skipped, and repeated names
    /// collapse into one id.
    /// </summary>
    private static HashSet<uint> Ids(IEnumerable<string> names) => [.. names.Where(n => n.Length > 0).Select(SoundIds.Hash)];

    /// <summary>
    /// Reflection counts constants as static fields, so both constants and static fields are found;
    /// the type filter keeps out any that are not uint ids.
    /// </summary>
    private static IEnumerable<(string Name, uint Id)> Members(Type table) =>
        table.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.FieldType == typeof(uint)).Select(f => (f.Name, (uint)f.GetValue(null)!));
}
