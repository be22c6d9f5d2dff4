/*
 * Pins the JSON text of a stored record in both directions, and the form dates take in it. One
 * fixture text serves both ways: the save test compares the store with it, while the load test
 * edits it, stores it and checks the members read back. Text to be loaded has to be in the store
 * before Install, which is where loading happens.
 */
using Engine.Core;
using Engine.Storage;
using Halvrick.PlayerDataSystem;

namespace Game.Tests.Foundation.PlayerData;

public sealed class PlayerDataJsonTests : IDisposable
{
    /// <summary>
    /// The defaults of FixtureRecord as text: the enum as 2, the bytes 1, 2, 3, 255 as base64, and
    /// BestTime under its renamed key as 2.0. Doubled and AutoProperty are absent because
    /// properties are not stored.
    /// </summary>
    private const string FixtureText =
        """{"Count":42,"Ratio":0.1,"Name":"Rex \"the\" Ünïcode","Mode":2,"Blob":"AQID/w==","Levels":[3,1,2],"Inner":{"Id":"wheel","Hits":3},"Spare":null,"When":"2024-05-01T12:30:00Z","best_time":2.0}""";

    private readonly World _world = new();
    private readonly InMemoryPreferenceStore _store = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Saving_writes_exactly_the_fields_in_declaration_order_under_the_class_key()
    {
        PlayerDataProvider.Install(_world, _store, [typeof(FixtureRecord)]);

        FixtureRecord.Get().SaveData();

        Assert.Equal(["PlayerData_FixtureRecord"], _store.Keys);
        Assert.Equal(FixtureText, _store.GetString("PlayerData_FixtureRecord"));
    }

    [Fact]
    public void The_stored_text_reads_back_into_every_member()
    {
        // The replaced values differ from the defaults, so a member the reader skipped would show
        // up below. BAU= is base64 for the bytes 4 and 5.
        var changed = FixtureText
            .Replace("42", "7", StringComparison.Ordinal)
            .Replace("\"Mode\":2", "\"Mode\":1", StringComparison.Ordinal)
            .Replace("AQID/w==", "BAU=", StringComparison.Ordinal)
            .Replace("\"Spare\":null", "\"Spare\":{\"Id\":\"horn\"}", StringComparison.Ordinal)
            .Replace("12:30:00Z", "08:15:30.25Z", StringComparison.Ordinal)
            .Replace("2.0}", "1.5}", StringComparison.Ordinal);
        _store.SetString("PlayerData_FixtureRecord", changed);
        PlayerDataProvider.Install(_world, _store, [typeof(FixtureRecord)]);

        var data = FixtureRecord.Get().Values;
        Assert.Equal((7, 0.1f, FixtureMode.Slow), (data.Count, data.Ratio, data.Mode));
        Assert.Equal([4, 5], data.Blob);
        // The stored Spare has no Hits, so the new Part keeps its own default of 3, which the save
        // below then writes out.
        Assert.Equal(("horn", 3L), (data.Spare!.Id, data.Spare.Hits));
        Assert.Equal(new DateTime(2024, 5, 1, 8, 15, 30, 250, DateTimeKind.Utc), data.When);
        Assert.Equal(DateTimeKind.Utc, data.When.Kind);
        Assert.Equal(1.5, data.BestTime);

        FixtureRecord.Get().SaveData();
        Assert.Equal(changed.Replace("{\"Id\":\"horn\"}", "{\"Id\":\"horn\",\"Hits\":3}", StringComparison.Ordinal), _store.GetString("PlayerData_FixtureRecord"));
    }

    [Theory]
    [InlineData(DateTimeKind.Utc, 0, "\"2024-05-01T12:30:00Z\"")]
    [InlineData(DateTimeKind.Utc, 123, "\"2024-05-01T12:30:00.123Z\"")]
    [InlineData(DateTimeKind.Unspecified, 500, "\"2024-05-01T12:30:00.5\"")]
    public void Dates_are_written_in_iso_8601_keeping_their_kind(DateTimeKind kind, int milliseconds, string expected)
    {
        var date = new DateTime(2024, 5, 1, 12, 30, 0, milliseconds, kind);
        Assert.Equal(expected, PlayerDataJson.Write(date));
    }

    [Fact]
    public void A_local_date_carries_its_offset()
    {
        var date = new DateTime(2024, 5, 1, 12, 30, 0, DateTimeKind.Local);
        var offset = TimeZoneInfo.Local.GetUtcOffset(date);
        // The hh format of a TimeSpan drops the sign, so it is added by hand: an offset of minus
        // 5:30 gives "-" and then "05:30".
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        Assert.Equal($"\"2024-05-01T12:30:00{sign}{offset:hh\\:mm}\"", PlayerDataJson.Write(date));
    }
}
