/*
 * Checks what a record holds after its stored entry was missing, good, partial or unreadable, and
 * what the load logs. Each test puts text under the record's key, installs the provider, which
 * loads at once, and reads the record through ProfileRecord.Get. The later tests call LoadAll
 * again on the same registry, so they also cover loading into a record that already holds data.
 */
using Engine.Core;
using Engine.Storage;
using Halvrick.PlayerDataSystem;

namespace Game.Tests.Foundation.PlayerData;

public sealed class PlayerDataLoadTests : IDisposable
{
    private const string Key = "PlayerData_ProfileRecord";
    private readonly World _world = new();
    private readonly InMemoryPreferenceStore _store = new();

    public enum Logged
    {
        Nothing,
        Loaded,
        LoadError,
    }

    /// <summary>
    /// Missing and empty text count as no entry and log nothing. Members absent from valid JSON
    /// keep their defaults, but an explicit null replaces the name. A failed load leaves the
    /// defaults in place, even for the number too large for an int, the unclosed object and the
    /// text after a complete object.
    /// </summary>
    public static TheoryData<string?, Logged, int, string, int[]> Entries => new()
    {
        // stored text, what is logged, then the coins, name and levels the record starts with
        { null, Logged.Nothing, 5, "Rex", [1, 2] },
        { string.Empty, Logged.Nothing, 5, "Rex", [1, 2] },
        { """{"Coins":9,"Name":"Ada","Levels":[4]}""", Logged.Loaded, 9, "Ada", [4] },
        { """{"Coins":9,"Unknown":{"deep":[1,2]},"Levels":[]}""", Logged.Loaded, 9, "Rex", [] },
        { """{"Name":null}""", Logged.Loaded, 5, null!, [1, 2] },
        { "null", Logged.LoadError, 5, "Rex", [1, 2] },
        { "not json", Logged.LoadError, 5, "Rex", [1, 2] },
        { """{"Coins":"lots"}""", Logged.LoadError, 5, "Rex", [1, 2] },
        { """{"Coins":99999999999}""", Logged.LoadError, 5, "Rex", [1, 2] },
        { """{"Coins":1""", Logged.LoadError, 5, "Rex", [1, 2] },
        { """{"Coins":1} trailing""", Logged.LoadError, 5, "Rex", [1, 2] },
        { "[1,2]", Logged.LoadError, 5, "Rex", [1, 2] },
        { "42", Logged.LoadError, 5, "Rex", [1, 2] },
    };

    public void Dispose() => _world.Dispose();

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_stored_entry_loads_into_the_record_or_leaves_its_defaults(string? stored, Logged logged, int coins, string name, int[] levels)
    {
        // A null row leaves the key unset, which is a different case from the row that stores an
        // empty string.
        if (stored is not null)
        {
            _store.SetString(Key, stored);
        }

        // The capture has to start before Install, because the load messages are logged during
        // that call.
        using var log = Log.Capture();
        PlayerDataProvider.Install(_world, _store, [typeof(ProfileRecord)]);

        var values = ProfileRecord.Get().Values;
        Assert.Equal((coins, name), (values.Coins, values.Name));
        Assert.Equal(levels, values.Levels);
        var loadedLines = log.Entries.Count(e => e is { Level: LogLevel.Info, Message: "ProfileRecord is loaded" });
        var errorLines = log.Entries.Where(e => e.Level == LogLevel.Error && e.Message.StartsWith("PlayerProfile load error: ", StringComparison.Ordinal)).ToList();
        // Both counts are checked on each row, so a load that logged success as well as an error
        // would fail.
        Assert.Equal(logged == Logged.Loaded ? 1 : 0, loadedLines);
        Assert.Equal(logged == Logged.LoadError ? 1 : 0, errorLines.Count);
        Assert.All(errorLines, e => Assert.True(e.Message.Length > "PlayerProfile load error: ".Length, "the reader's message follows the prefix"));
        Assert.False(log.Any(LogLevel.Exception));
    }

    [Fact]
    public void Loading_again_after_a_bad_entry_keeps_the_data_already_in_the_record()
    {
        _store.SetString(Key, """{"Coins":12}""");
        var registry = PlayerDataProvider.Install(_world, _store, [typeof(ProfileRecord)]);
        var record = ProfileRecord.Get();
        record.Values.Name = "changed in play";

        // The broken text is loaded over a record that holds 12 coins and a changed name. A load
        // that reset the record first would end with 5 and "Rex".
        _store.SetString(Key, "{broken");
        registry.LoadAll();

        Assert.Equal((12, "changed in play"), (record.Values.Coins, record.Values.Name));
    }

    [Fact]
    public void A_default_list_is_replaced_by_the_stored_one_on_every_load_not_added_to()
    {
        // The default levels are 1 and 2. A reader that added to the existing list would give 1,
        // 2, 7 after the first load and grow with each further one.
        _store.SetString(Key, """{"Levels":[7]}""");
        var registry = PlayerDataProvider.Install(_world, _store, [typeof(ProfileRecord)]);
        registry.SaveAll();
        registry.LoadAll();
        registry.LoadAll();

        Assert.Equal([7], ProfileRecord.Get().Values.Levels);
        Assert.Equal("""{"Coins":5,"Name":"Rex","Levels":[7]}""", _store.GetString(Key));
    }
}
