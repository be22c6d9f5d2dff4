/*
 * Checks that the player's sound and vibration settings are saved only when they change, come back
 * from the store, and reach the haptics in the right order. Load installs the settings record on
 * the world and marks the write count, so Writes shows only what happened afterwards. The
 * vibration tests call Load first because VibrationsSettingsController is given only the haptics
 * and takes the stored choice from the installed record.
 */
using Engine.Core;
using Engine.Storage;
using Halvrick.PlayerDataSystem;
using Halvrick.Sound;

namespace Game.Tests.Foundation.Sound;

public sealed class SoundSettingsTests : IDisposable
{
    private const string Key = "PlayerData_SettingsPlayerData";

    private readonly World _world = new();
    private readonly InMemoryPreferenceStore _store = new();
    private int _baseline;

    /// <summary>Writes since the records were loaded (a test's own setting-up of the store does not count).</summary>
    private int Writes => _store.WriteCount - _baseline;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each row turns on one property and gives the full JSON expected, so a setter that touched a
    /// neighbouring field would be caught.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { nameof(SettingsPlayerData.MuteSounds), """{"MuteSounds":true,"MuteMusic":false,"DisableVibro":false}""" },
        { nameof(SettingsPlayerData.MuteMusic), """{"MuteSounds":false,"MuteMusic":true,"DisableVibro":false}""" },
        { nameof(SettingsPlayerData.DisableVibro), """{"MuteSounds":false,"MuteMusic":false,"DisableVibro":true}""" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_setting_is_saved_when_it_changes_and_not_when_it_is_set_to_what_it_is(string property, string stored)
    {
        var settings = Load();
        // Reflection lets one test body cover the three properties; nameof in the data keeps the
        // names in step with the class.
        var setter = typeof(SettingsPlayerData).GetProperty(property)!;

        // The store is empty and the settings default to false, so this is no change and must not
        // write.
        setter.SetValue(settings, false);
        Assert.Equal(0, Writes);

        setter.SetValue(settings, true);
        // The repeated true must not add a second write.
        setter.SetValue(settings, true);
        Assert.Equal(1, Writes);
        Assert.Equal(stored, _store.GetString(Key));

        setter.SetValue(settings, false);
        Assert.Equal(2, Writes);
    }

    [Fact]
    public void Stored_settings_come_back_in_the_next_run()
    {
        // MuteMusic is left out and must read as false; the unknown Extra field must not stop the
        // record from loading.
        _store.SetString(Key, """{"MuteSounds":true,"DisableVibro":true,"Extra":1}""");

        var settings = Load();

        Assert.Equal(Key, settings.PrefsKey);
        Assert.True(settings.MuteSounds);
        Assert.False(settings.MuteMusic);
        Assert.True(settings.DisableVibro);
    }

    /// <summary>
    /// The start pulse is requested in both cases; with vibration disabled the haptics receive the
    /// call but nothing is felt. The order of Calls matters: were the pulse sent first, a player
    /// who turned vibration off would still feel it.
    /// </summary>
    [Theory]
    [InlineData(false, "play MediumImpact", 1)]
    [InlineData(true, "play MediumImpact", 0)]
    public void The_stored_vibration_choice_reaches_the_haptics_before_the_start_pulse(bool disableVibro, string pulse, int felt)
    {
        _store.SetString(Key, $$"""{"DisableVibro":{{(disableVibro ? "true" : "false")}}}""");
        Load();
        var haptics = new FakeHaptics();

        var vibration = new VibrationsSettingsController(haptics);

        Assert.Equal([$"enabled {!disableVibro}", pulse], haptics.Calls);
        Assert.Equal(felt, haptics.Felt.Count);
        Assert.Equal(!disableVibro, vibration.IsVibrationActive);
    }

    [Fact]
    public void Turning_vibration_off_silences_the_haptics_before_the_choice_is_saved()
    {
        Load();
        var haptics = new FakeHaptics();
        var vibration = new VibrationsSettingsController(haptics);
        // Holds the write count at the moment the haptics are switched. Zero proves that the
        // switch came before the save, while a remaining -1 would mean the callback never ran.
        var writesWhenSilenced = -1;
        haptics.OnEnabledChanged = () => writesWhenSilenced = Writes;

        vibration.IsVibrationActive = false;

        Assert.Equal(0, writesWhenSilenced);
        Assert.Equal(1, Writes);
        Assert.True(SettingsPlayerData.Get().DisableVibro);
        Assert.False(haptics.IsEnabled);
        Assert.False(vibration.IsVibrationActive);

        vibration.IsVibrationActive = true;
        haptics.Play(HapticPreset.LightImpact);
        // MediumImpact is the pulse from the controller's construction. Turning vibration back on
        // adds none of its own.
        Assert.Equal([HapticPreset.MediumImpact, HapticPreset.LightImpact], haptics.Felt);
    }

    [Fact]
    public void Without_a_vibration_device_pulses_go_to_the_debug_log_only_while_enabled()
    {
        using var log = Log.Capture();
        var haptics = new NoDeviceHaptics();

        haptics.Play(HapticPreset.SoftImpact);
        haptics.IsEnabled = false;
        haptics.Play(HapticPreset.MediumImpact);

        // Only the first pulse may be logged: the second comes while disabled, and switching off
        // must not log either.
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Debug, line.Level);
        Assert.Contains(nameof(HapticPreset.SoftImpact), line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_authored_haptic_tuning_has_the_default_delays()
    {
        var authored = new Engine.Content.Resources().Load<HapticConfig>("sound/HapticConfig");

        Assert.NotNull(authored);
        Assert.Equal(0.01f, authored.OnCarEnteredMonsterDelay);
        Assert.Equal(0.25f, authored.VehicleDamageDelay);
        // The authored file and the defaults in code hold the same delays, so changing one means
        // changing the other.
        Assert.Equal((0.01f, 0.25f), (new HapticConfig().OnCarEnteredMonsterDelay, new HapticConfig().VehicleDamageDelay));
    }

    private SettingsPlayerData Load()
    {
        PlayerDataProvider.Install(_world, _store, [typeof(SettingsPlayerData)]);
        // Set after the install, so neither a test's seeding nor any write made while loading
        // counts.
        _baseline = _store.WriteCount;
        return SettingsPlayerData.Get();
    }
}
