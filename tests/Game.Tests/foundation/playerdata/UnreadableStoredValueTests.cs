/*
 * Runs the backup of unreadable entries against a real SQLite file, with values that cannot be
 * written through the string interface of the store. Raw writes such values straight into the
 * prefs table, and RawValue reads back their stored kind and bytes, so a copy can be compared
 * without the store's own conversion. Each test opens the store, installs the provider in a world
 * and inspects the file, then opens it again to stand for a later run. The file lives in a
 * temporary folder that is deleted at the end.
 */
using Engine.Core;
using Engine.Storage;
using Halvrick.PlayerDataSystem;
using Microsoft.Data.Sqlite;

namespace Game.Tests.Foundation.PlayerData;

/// <summary>Values in a real preference file that the store or the JSON reader cannot make a record of.</summary>
public sealed class UnreadableStoredValueTests : IDisposable
{
    private const string Key = "PlayerData_ProfileRecord";
    private const string OtherKey = "PlayerData_OtherRecord";
    private const string BackupPrefix = Key + "_unreadable_";
    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-unreadable-").FullName;
    private readonly World _world = new();

    private string DbPath => Path.Combine(_folder, "prefs.db");

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The second item is a piece of SQL, not the value itself, so that a row can set the storage
    /// kind as well as the content.
    /// </summary>
    public static TheoryData<string, string> Values => new()
    {
        // name, the SQL value written under the record's key
        { "blob", "x'7B22436F696E73223A3939397D'" },
        { "invalid UTF-8", "CAST(x'7B22436F696E73223A22C328FF227D' AS TEXT)" },
        { "JSON null", "'null'" },
        { "malformed JSON", "'{\"Coins\":999'" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void The_value_is_kept_as_stored_under_the_unreadable_key_with_a_log_line_and_the_record_starts_from_defaults(string name, string sqlValue)
    {
        // Writing a good entry first means the prefs table exists for the raw insert below, and
        // gives the test a neighbour that must still load.
        using (var store = new SqlitePreferenceStore(DbPath))
        {
            store.SetString(OtherKey, """{"Flag":true}""");
        }

        Raw($"INSERT INTO prefs (key, value) VALUES ('{Key}', {sqlValue})");
        // Taken before Install, so the backup is compared with what the file held before the
        // provider touched it.
        var original = RawValue(Key);

        using (var store = new SqlitePreferenceStore(DbPath))
        {
            using var log = Log.Capture();
            PlayerDataProvider.Install(_world, store, [typeof(ProfileRecord), typeof(OtherRecord)]);

            Assert.True(log.Contains(LogLevel.Error, "PlayerProfile load error: "), $"a {name} is reported");
            var profile = ProfileRecord.Get();
            Assert.Equal((5, "Rex"), (profile.Values.Coins, profile.Values.Name));
            // One unreadable entry must not stop the other records from loading.
            Assert.True(OtherRecord.Get().Values.Flag);

            var backup = Assert.Single(store.EntryKeys, k => k.StartsWith(BackupPrefix, StringComparison.Ordinal));
            Assert.Equal(original, RawValue(backup));
            Assert.True(log.Contains(LogLevel.Warning, backup));

            profile.Values.Coins = 7;
            profile.SaveData();
            // The save replaces the main entry only, so the backup must still match the original
            // kind and bytes.
            Assert.Equal(original, RawValue(backup));
        }

        // A second run over the same file reads the 7 coins saved above. The main entry is
        // readable now, so the number of backups stays at one.
        using (var reopened = new SqlitePreferenceStore(DbPath))
        {
            using var world = new World();
            PlayerDataProvider.Install(world, reopened, [typeof(ProfileRecord), typeof(OtherRecord)]);
            Assert.Equal(7, world.GetModule<PlayerDataProvider>().GetPlayerDataByType<ProfileRecord>().Values.Coins);
            Assert.Equal("""{"Flag":true}""", reopened.GetString(OtherKey));
            Assert.Single(reopened.EntryKeys, k => k.StartsWith(BackupPrefix, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_same_unreadable_value_met_again_in_a_later_run_is_kept_once()
    {
        // No store has opened the file yet, so the table is created by hand before the insert.
        Raw("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL)");
        Raw($"INSERT INTO prefs (key, value) VALUES ('{Key}', x'00FF')");
        // The record is never saved, so the bad value is still under its key in the second run and
        // must be matched with the existing backup.
        for (var run = 0; run < 2; run++)
        {
            using var store = new SqlitePreferenceStore(DbPath);
            using var world = new World();
            PlayerDataProvider.Install(world, store, [typeof(ProfileRecord)]);
        }

        // One changed byte makes it a different value, which gets a copy of its own beside the
        // first.
        Raw($"UPDATE prefs SET value = x'00FE' WHERE key = '{Key}'");
        using (var store = new SqlitePreferenceStore(DbPath))
        {
            using var world = new World();
            PlayerDataProvider.Install(world, store, [typeof(ProfileRecord)]);
            var kept = store.EntryKeys.Where(k => k.StartsWith(BackupPrefix, StringComparison.Ordinal)).Select(RawValue).Order(StringComparer.Ordinal);
            Assert.Equal(["blob 00FE", "blob 00FF"], kept);
        }
    }

    private void Raw(string sql)
    {
        // Without pooling, disposing the connection closes the file, so no idle connection holds
        // it when the folder is deleted.
        using var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>The stored kind and bytes of a value, as the file holds them.</summary>
    private string RawValue(string key)
    {
        using var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        // The kind comes first, then the bytes in hex, so x'00FF' reads as "blob 00FF". A copy
        // that turned a blob into text would differ even with equal bytes.
        cmd.CommandText = "SELECT typeof(value) || ' ' || hex(value) FROM prefs WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        return (string)cmd.ExecuteScalar()!;
    }
}
