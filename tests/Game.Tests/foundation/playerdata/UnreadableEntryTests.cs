/*
 * Checks that stored text a record cannot be loaded from is copied to a backup key before a save
 * may replace it. Install meets the bad text, copies it and leaves the record on its defaults; a
 * later SaveData then writes over the main entry. The tests also cover repeated loads of the same
 * text, and a store that refuses the copy.
 */
using Engine.Core;
using Engine.Storage;
using Halvrick.PlayerDataSystem;

namespace Game.Tests.Foundation.PlayerData;

public sealed class UnreadableEntryTests : IDisposable
{
    private const string Key = "PlayerData_ProfileRecord";
    private const string BackupPrefix = Key + "_unreadable_";
    private readonly World _world = new();
    private readonly InMemoryPreferenceStore _store = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_unreadable_text_survives_the_save_that_replaces_it()
    {
        // The name's closing quote and the brace are missing, so the whole entry is rejected,
        // including the coins that could still be read.
        const string broken = """{"Coins":1500,"Name":"Ada""";
        _store.SetString(Key, broken);

        using var log = Log.Capture();
        PlayerDataProvider.Install(_world, _store, [typeof(ProfileRecord)]);
        var record = ProfileRecord.Get();
        // The record starts from the default 5, not the 1500 in the broken text, so the saved
        // value is 15.
        record.Values.Coins += 10;
        record.SaveData();
        // The second save must not make another backup, which the single match below confirms.
        record.SaveData();

        var backup = Assert.Single(Backups(_store));
        Assert.Matches(@"^PlayerData_ProfileRecord_unreadable_\d{8}T\d{9}Z$", backup);
        Assert.Equal(broken, _store.GetString(backup));
        Assert.Equal("""{"Coins":15,"Name":"Rex","Levels":[1,2]}""", _store.GetString(Key));
        Assert.True(log.Contains(LogLevel.Warning, backup));
    }

    [Fact]
    public void One_copy_is_kept_per_distinct_unreadable_text_and_none_is_overwritten()
    {
        _store.SetString(Key, "first bad");
        Install();
        // Nothing was saved in between, so the second install meets the same bad text and must
        // recognise the copy it already has.
        Install();
        Assert.Single(Backups(_store));

        _store.SetString(Key, "second bad");
        Install();

        // The texts are sorted, so the check does not depend on the order of the backup keys.
        var kept = Backups(_store).Select(k => _store.GetString(k)).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(["first bad", "second bad"], kept);
    }

    [Fact]
    public void When_the_copy_cannot_be_written_the_unreadable_entry_is_not_overwritten()
    {
        var store = new BackupRefusingStore();
        store.SetString(Key, "{bad");

        using var log = Log.Capture();
        PlayerDataProvider.Install(_world, store, [typeof(ProfileRecord)]);
        Assert.True(log.Any(LogLevel.Exception));

        // The copy failed during Install, which logged the exception and went on. The save tries
        // the copy again and lets the failure out before it touches the main entry.
        Assert.Throws<IOException>(ProfileRecord.Get().SaveData);
        Assert.Equal("{bad", store.GetString(Key));

        // Once the store accepts the copy, the same record can save, and the bad text is kept
        // first.
        store.Refuse = false;
        ProfileRecord.Get().SaveData();
        Assert.Equal("{bad", store.GetString(Assert.Single(Backups(store))));
        Assert.Equal("""{"Coins":5,"Name":"Rex","Levels":[1,2]}""", store.GetString(Key));
    }

    private static List<string> Backups(IPreferenceStore store) =>
        [.. store.Keys.Where(k => k.StartsWith(BackupPrefix, StringComparison.Ordinal))];

    /// <summary>
    /// Loads the shared store in a short-lived world, because a world accepts only one Install. The
    /// test's own world is made current again before the temporary one is disposed.
    /// </summary>
    private void Install()
    {
        using var world = new World();
        PlayerDataProvider.Install(world, _store, [typeof(ProfileRecord)]);
        _world.MakeCurrent();
    }

    /// <summary>A store whose disk refuses new keys, as a full disk might.</summary>
    private sealed class BackupRefusingStore : IPreferenceStore
    {
        private readonly InMemoryPreferenceStore _inner = new();

        public bool Refuse { get; set; } = true;

        public IReadOnlyList<string> Keys => _inner.Keys;

        public string? GetString(string key) => _inner.GetString(key);

        public void SetString(string key, string value)
        {
            // Only backup keys are refused. A save that skipped the failed copy would therefore
            // succeed on the main key, and the test would notice the lost text.
            if (Refuse && key.StartsWith(BackupPrefix, StringComparison.Ordinal))
            {
                throw new IOException("disk full");
            }

            _inner.SetString(key, value);
        }

        public bool HasKey(string key) => _inner.HasKey(key);

        public bool DeleteKey(string key) => _inner.DeleteKey(key);
    }
}
