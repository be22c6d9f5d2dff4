/*
 * Covers the registry of player records: how it is installed, which record types it takes and in
 * what order, and when it reads and writes the store. Install builds and loads the registry for a
 * world at once, while UseStore only names the store and leaves the work to the first request.
 * Records are then reached through the static Get of their class, which follows the current world.
 * Other tests pin the rules that protect stored entries, such as unique keys and no saving before
 * a load.
 */
using Engine.Core;
using Engine.Storage;
using Halvrick.PlayerDataSystem;

namespace Game.Tests.Foundation.PlayerData;

public sealed class PlayerDataProviderTests : IDisposable
{
    private readonly World _world = new();
    private readonly InMemoryPreferenceStore _store = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Get_returns_the_registry_object_every_time()
    {
        var registry = PlayerDataProvider.Install(_world, _store, [typeof(ProfileRecord), typeof(OtherRecord)]);

        var first = ProfileRecord.Get();
        Assert.Same(first, ProfileRecord.Get());
        // The registry keeps the order of the type list passed to Install, so index 0 is the
        // profile record.
        Assert.Same(first, registry.PlayerDatas[0]);
        Assert.Same(OtherRecord.Get(), registry.PlayerDatas[1]);
        Assert.Same(registry, PlayerDataProvider.Instance);
        Assert.Equal("PlayerData_ProfileRecord", first.PrefsKey);
        // FixtureRecord carries the marker, but it was not in the list given to Install, so the
        // lookup fails instead of making one.
        Assert.Throws<InvalidOperationException>(() => FixtureRecord.Get());
    }

    [Fact]
    public void Each_world_has_records_of_its_own()
    {
        var firstStore = new InMemoryPreferenceStore();
        firstStore.SetString("PlayerData_ProfileRecord", """{"Coins":1}""");
        PlayerDataProvider.Install(_world, firstStore, [typeof(ProfileRecord)]);
        var first = ProfileRecord.Get();

        // From here until MakeCurrent below, Get answers from the second world, which has its own
        // store and so starts from the default coins.
        using var other = new World();
        PlayerDataProvider.Install(other, _store, [typeof(ProfileRecord)]);
        var second = ProfileRecord.Get();
        second.Values.Coins = 50;
        second.SaveData();

        _world.MakeCurrent();
        Assert.NotSame(first, second);
        Assert.Same(first, ProfileRecord.Get());
        Assert.Equal(1, ProfileRecord.Get().Values.Coins);
        // The second record saved 50 coins to its own store, so the first store still holds
        // exactly the text put there.
        Assert.Equal("""{"Coins":1}""", firstStore.GetString("PlayerData_ProfileRecord"));
    }

    [Fact]
    public void Without_an_installed_registry_the_lookup_says_what_is_missing()
    {
        var e = Assert.Throws<InvalidOperationException>(() => ProfileRecord.Get());
        Assert.Contains("PlayerDataProvider.Install", e.Message, StringComparison.Ordinal);

        // An empty type list still counts as an installed registry, so the second call for the
        // same world is refused.
        PlayerDataProvider.Install(_world, _store, []);
        Assert.Throws<InvalidOperationException>(() => PlayerDataProvider.Install(_world, _store, []));
    }

    [Fact]
    public void The_registry_is_made_and_loaded_at_the_first_request_not_when_its_store_is_named()
    {
        _store.SetString("PlayerData_ProfileRecord", """{"Coins":1}""");
        PlayerDataProvider.UseStore(_world, _store, [typeof(ProfileRecord), typeof(OtherRecord)]);
        // Naming the store must not create the module yet. Otherwise it would have read the 1
        // written above and missed the 2 written next.
        Assert.Null(_world.TryGetModule<PlayerDataProvider>());

        // Written after the store was named and before any record was asked for: the registry reads this.
        _store.SetString("PlayerData_ProfileRecord", """{"Coins":2}""");
        var record = ProfileRecord.Get();

        Assert.Equal(2, record.Values.Coins);
        Assert.Same(PlayerDataProvider.Instance, _world.TryGetModule<PlayerDataProvider>());
        Assert.Same(record, PlayerDataProvider.Instance.PlayerDatas[0]);
        // Once the registry exists it has already read its store, so naming a store again is
        // refused.
        Assert.Throws<InvalidOperationException>(() => PlayerDataProvider.UseStore(_world, _store));
    }

    [Fact]
    public void The_games_records_register_in_their_authored_order()
    {
        // The order matters to the registry, which makes and loads the records in the order the
        // scan returns them.
        string[] authored =
        [
            "SettingsPlayerData", "PlayerCarsData", "OffersSaveData", "AnalyticsPlayerData", "CommonPlayerData",
            "PlayerSoftCurrencyData", "LevelProgressData", "LevelsPlayerData", "MainScreenRewardedPlayerData",
            "GaragePlayerData", "FlyingModePlayerData", "PlayerBonusesData",
        ];
        var found = PlayerDataProvider.FindRecordTypes(typeof(PlayerDataProvider).Assembly).Select(t => t.Name).ToList();

        // Each list is filtered by the other, so only the relative order of the shared names is
        // compared. A name missing from either side does not fail here; the next check names the
        // ones that must be found.
        Assert.Equal(authored.Where(found.Contains), found.Where(authored.Contains));
        Assert.Subset(found.ToHashSet(), new HashSet<string> { "SettingsPlayerData", "PlayerCarsData", "CommonPlayerData", "PlayerSoftCurrencyData", "LevelProgressData", "LevelsPlayerData" });
        Assert.Equal("SettingsPlayerData", found[0]);
    }

    [Fact]
    public void Save_all_writes_every_record_and_nothing_is_written_until_asked()
    {
        var registry = PlayerDataProvider.Install(_world, _store, [typeof(ProfileRecord), typeof(OtherRecord)]);
        // Installing loads the records but writes nothing, not even defaults for entries that are
        // missing.
        Assert.Equal(0, _store.WriteCount);

        OtherRecord.Get().Values.Flag = true;
        registry.SaveAll();

        Assert.Equal("""{"Coins":5,"Name":"Rex","Levels":[1,2]}""", _store.GetString("PlayerData_ProfileRecord"));
        Assert.Equal("""{"Flag":true}""", _store.GetString("PlayerData_OtherRecord"));
    }

    [Fact]
    public void The_data_version_is_read_at_start_and_never_written()
    {
        // The version has to be in the store before Install, which reads it into StoredVersion.
        // SaveAll must then leave the entry alone.
        _store.SetString(PlayerDataProvider.VersionPrefsKey, "3");
        var registry = PlayerDataProvider.Install(_world, _store, [typeof(ProfileRecord)]);
        registry.SaveAll();

        Assert.Equal("3", registry.StoredVersion);
        Assert.Equal("3", _store.GetString("PlayerData_Version"));

        using var other = new World();
        // The nested Version class would get the key PlayerData_Version from its name, and saving
        // it would replace the version. Install therefore refuses it, and the stored 3 is checked
        // again afterwards.
        var e = Assert.Throws<InvalidOperationException>(() => PlayerDataProvider.Install(other, _store, [typeof(Version)]));
        Assert.Contains("PlayerData_Version", e.Message, StringComparison.Ordinal);
        Assert.Equal("3", _store.GetString("PlayerData_Version"));
    }

    [Fact]
    public void Records_that_would_share_a_key_are_refused()
    {
        Assert.Throws<InvalidOperationException>(() => PlayerDataProvider.Install(_world, _store, [typeof(ProfileRecord), typeof(ProfileRecord)]));

        using var other = new World();
        // The key is built from the class name without its enclosing type, so both of these
        // classes map to PlayerData_OtherRecord and the second would overwrite the first.
        var e = Assert.Throws<InvalidOperationException>(() => PlayerDataProvider.Install(other, _store, [typeof(Twins.OtherRecord), typeof(OtherRecord)]));
        Assert.Contains("PlayerData_OtherRecord", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_scan_finds_concrete_marked_classes_in_declaration_order()
    {
        // The test assembly has other marked records too, so the result is narrowed to the classes
        // nested in ScannedRecords.
        var found = PlayerDataProvider.FindRecordTypes(typeof(ScannedRecords).Assembly)
            .Where(t => t.DeclaringType == typeof(ScannedRecords))
            .ToList();

        // Apple is found through the marker on its base class. The abstract base itself and the
        // class without a marker are left out, and the order is not alphabetical.
        Assert.Equal([typeof(ScannedRecords.Zebra), typeof(ScannedRecords.Apple), typeof(ScannedRecords.Mango)], found);
    }

    [Fact]
    public void Every_record_class_of_the_game_is_made_keyed_and_loaded_from_an_empty_store()
    {
        using var log = Log.Capture();
        // With no type list, Install takes the records from its own scan, which the next check
        // compares type by type and in order.
        var registry = PlayerDataProvider.Install(_world, _store);

        Assert.Equal(PlayerDataProvider.FindRecordTypes(typeof(PlayerDataProvider).Assembly), registry.PlayerDatas.Select(r => r.GetType()));
        Assert.False(log.Any(LogLevel.Warning));
        Assert.Equal(0, _store.WriteCount);
    }

    [Fact]
    public void A_record_that_was_never_loaded_refuses_to_save_over_the_stored_entry()
    {
        _store.SetString("PlayerData_ProfileRecord", """{"Coins":900}""");
        // Built by hand, with a store and a key but no load, so the record holds the default 5
        // coins while the store holds 900. Saving now would lose the stored value, so it must
        // throw.
        var record = new ProfileRecord();
        ((IStoredRecord)record).AttachStore(_store);
        record.Init(PlayerDataProvider.PlayerDataPrefsKeyPrefix);

        Assert.Throws<InvalidOperationException>(record.SaveData);
        Assert.Equal("""{"Coins":900}""", _store.GetString("PlayerData_ProfileRecord"));
    }

    /// <summary>A record class that would write the data version's key.</summary>
    public sealed class Version : PlayerDataBase<OtherRecord.Data, Version>
    {
    }

    /// <summary>
    /// The enclosing class lets a second class named OtherRecord exist in the same namespace.
    /// </summary>
    public static class Twins
    {
        /// <summary>Same class name as <see cref="PlayerData.OtherRecord"/>, so the same key.</summary>
        public sealed class OtherRecord : PlayerDataBase<PlayerData.OtherRecord.Data, OtherRecord>
        {
        }
    }
}
