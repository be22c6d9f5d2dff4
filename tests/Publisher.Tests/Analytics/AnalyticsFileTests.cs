using Engine.Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Publisher.Tests.Analytics;

public sealed class AnalyticsFileTests
{
    private static readonly DateTime FixedTime = new(2025, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc);

    [Fact]
    public void Every_call_is_one_JSON_line_with_time_name_and_payload()
    {
        using var folder = new TempFolder();
        var analytics = new JsonLinesAnalytics(folder.File("data/analytics.jsonl"), () => FixedTime);

        analytics.ApplicationLoaded();
        analytics.LevelStarted("Boss_Dozer_2", 7, 0, """{"car_name":"jeep","dmg_mult":{"BombPowerMul":1.5}}""");
        analytics.LevelCompleted("5", 5, 0, "not json at all");
        analytics.ChunkStarted("5", 3, [new("level", "5"), new("car_name", "jeep"), new("stars", 2), new("booster", "None")]);
        analytics.ChunkCompleted(new Dictionary<string, object?> { ["level"] = "5", ["destruction_percentage"] = "45.5" });
        analytics.ChunkFailed([new("level", "5"), new("fail_reason", "line one\nline two")]);
        analytics.CustomEvent("offer_received", "soft_offer", """{"price":4.99}""");
        analytics.ItemReceived("jeep_3", 1, ItemSourceType.SoftCurrency, [new("time", 1234L)]);
        analytics.ItemReceived("Bomb", 2, ItemSourceType.Free, null);
        analytics.SoftCurrencyIncome(100, 40, "level_reward");
        analytics.SoftCurrencyOutcome(30, 140, "upgrade_Mass");
        analytics.RewardedOfferImpression("ad_rewarded_bonus", "");

        var lines = File.ReadAllText(folder.File("data/analytics.jsonl")).Split('\n');
        Assert.Equal("", lines[^1]);
        var events = lines[..^1].Select(ParseLine).ToArray();

        Assert.Equal(
            [
                "application_loaded", "level_started", "level_completed", "chunk_started", "chunk_completed", "chunk_failed",
                "custom_event", "item_received", "item_received", "soft_currency_income", "soft_currency_outcome", "rewarded_offer_impression",
            ],
            events.Select(e => (string)e["name"]!));
        Assert.All(events, e => Assert.Equal("2025-03-04T05:06:07.890Z", (string)e["time"]!));
        Assert.All(events, e => Assert.IsType<JObject>(e["payload"]));

        var started = events[1]["payload"]!;
        Assert.Equal("Boss_Dozer_2", (string)started["tag"]!);
        Assert.Equal(7, (int)started["level"]!);
        Assert.Equal(1.5, (double)started["extra"]!["dmg_mult"]!["BombPowerMul"]!);
        Assert.Equal("not json at all", (string)events[2]["payload"]!["extra"]!);

        var chunk = (JObject)events[3]["payload"]!["data"]!;
        Assert.Equal(["level", "car_name", "stars", "booster"], chunk.Properties().Select(p => p.Name));
        Assert.Equal(3, (int)events[3]["payload"]!["sequence_number"]!);
        Assert.Equal("line one\nline two", (string)events[5]["payload"]!["data"]!["fail_reason"]!);

        Assert.Equal(["soft_offer", """{"price":4.99}"""], events[6]["payload"]!["parameters"]!.Select(p => (string)p!));
        Assert.Equal("SoftCurrency", (string)events[7]["payload"]!["source"]!);
        Assert.Equal(1234, (long)events[7]["payload"]!["custom_data"]!["time"]!);
        Assert.Empty((JObject)events[8]["payload"]!["custom_data"]!);
        Assert.Equal(40, (int)events[9]["payload"]!["balance_before"]!);
        Assert.Equal("upgrade_Mass", (string)events[10]["payload"]!["placement"]!);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        using var folder = new TempFolder();
        var blocked = folder.File("analytics.jsonl");
        Directory.CreateDirectory(blocked);
        var analytics = new JsonLinesAnalytics(blocked);
        using var log = Log.Capture();

        analytics.ApplicationLoaded();
        analytics.SoftCurrencyIncome(1, 2, "cheats");
        analytics.CustomEvent("lvl_reward_offer", "5", "{}");

        var error = Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains(blocked, error.Message, StringComparison.Ordinal);
        Assert.Equal(3, analytics.LostEvents);
    }

    [Fact]
    public void A_payload_value_the_writer_cannot_take_drops_that_event_only()
    {
        using var folder = new TempFolder();
        var path = folder.File("analytics.jsonl");
        var analytics = new JsonLinesAnalytics(path);
        using var log = Log.Capture();

        analytics.ChunkStarted("5", 1, [new("broken", new ThrowingValue())]);
        analytics.ApplicationLoaded();

        Assert.True(log.Contains(LogLevel.Error, "chunk_started"));
        Assert.Equal("application_loaded", (string)ParseLine(Assert.Single(File.ReadAllLines(path)))["name"]!);
    }

    /// <summary>Reads a line as a reader of the file would, keeping the time as the text it is.</summary>
    private static JObject ParseLine(string line)
    {
        using var reader = new JsonTextReader(new StringReader(line)) { DateParseHandling = DateParseHandling.None };
        return JObject.Load(reader);
    }

    private sealed class ThrowingValue
    {
        public int Value => throw new InvalidOperationException("broken getter");
    }
}
