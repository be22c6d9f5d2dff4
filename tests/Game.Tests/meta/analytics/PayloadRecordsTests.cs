/*
 * Pins the exact text of the analytics records and the exact keys and values of the chunk maps.
 * Two tables pair sample data with the expected output, and small builders at the end fill the
 * samples, with a flag for boss levels. Every test runs under German culture, where 45.5 would
 * print as 45,5, so a number formatted by the device's language fails the comparison.
 */
using System.Globalization;
using Halvrick.Meta.Analytics;
using Halvrick.Remote;

namespace Game.Tests.Meta.Analytics;

/// <summary>The payloads, written under a culture whose decimal separator is a comma: analytics must not follow the device's language.</summary>
public sealed class PayloadRecordsTests : IDisposable
{
    /// <summary>
    /// Only the first and last values are set by the sample; the three of 1.0 are the config's
    /// defaults. Whole numbers keep their decimal, so 1 is written as 1.0.
    /// </summary>
    private const string Multipliers = "{\"DeathRayPowerMul\":1.5,\"BarragePowerMul\":1.0,\"FireballPowerMul\":1.0,\"BombPowerMul\":1.0,\"SpikePowerMul\":0.25}";

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the switch to German and Dispose can restore it.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public PayloadRecordsTests() => CultureInfo.CurrentCulture = new CultureInfo("de-DE");

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    /// <summary>
    /// Rows hold the record objects and not their text, so serialization happens inside the test,
    /// after the culture has been switched. Boss rows differ from their plain twins only by
    /// boss_power, whose position depends on the record: before power at a level's start, before
    /// soft_reward at its completion and last at its failure. In the row with missing lists a null
    /// map is written as null but the empty booster list as {}.
    /// </summary>
    public static TheoryData<string, object, string> Records => new()
    {
        { "level started", LevelStarted(boss: false), "{\"car_name\":\"Rammer\",\"stars\":2,\"level_id\":\"x7k2pq\",\"total_stars\":3,\"total_cars\":2,\"dmg_mult\":" + Multipliers + ",\"boss_cnt\":4,\"power\":31,\"monster_power\":40}" },
        { "boss level started", LevelStarted(boss: true), "{\"car_name\":\"Rammer\",\"stars\":2,\"level_id\":\"x7k2pq\",\"total_stars\":3,\"total_cars\":2,\"dmg_mult\":" + Multipliers + ",\"boss_cnt\":4,\"boss_power\":90,\"power\":31,\"monster_power\":40}" },
        { "level completed", LevelComplete(boss: false), "{\"car_name\":\"Rammer\",\"stars\":2,\"power\":31,\"dmg_mult\":" + Multipliers + ",\"attempts\":3,\"quantity_boosters\":2,\"level_id\":\"x7k2pq\",\"total_stars\":3,\"total_cars\":2,\"boosters_used\":{\"Bomb\":2},\"boosters_available\":{\"Bomb\":1,\"Shield\":0},\"reward\":{\"SoftCurrency\":{\"ads\":100},\"Bomb\":{\"free\":1}},\"soft_reward\":80,\"monster_power\":40}" },
        { "boss level completed", LevelComplete(boss: true), "{\"car_name\":\"Rammer\",\"stars\":2,\"power\":31,\"dmg_mult\":" + Multipliers + ",\"attempts\":3,\"quantity_boosters\":2,\"level_id\":\"x7k2pq\",\"total_stars\":3,\"total_cars\":2,\"boosters_used\":{\"Bomb\":2},\"boosters_available\":{\"Bomb\":1,\"Shield\":0},\"reward\":{\"SoftCurrency\":{\"ads\":100},\"Bomb\":{\"free\":1}},\"boss_power\":90,\"soft_reward\":80,\"monster_power\":40}" },
        { "level completed, empty and missing lists", new LevelCompleteEventData { LevelEndReceivedBoosters = [] }, "{\"car_name\":null,\"stars\":0,\"power\":0,\"dmg_mult\":null,\"attempts\":0,\"quantity_boosters\":0,\"level_id\":null,\"total_stars\":0,\"total_cars\":0,\"boosters_used\":null,\"boosters_available\":null,\"reward\":{},\"soft_reward\":0,\"monster_power\":0}" },
        { "level failed", new LevelFailEventData { Power = 31, Attempts = 2, DestructionPercentage = 45.5f, FlightResult = "Hit", LevelTryId = "x7k2pq" }, "{\"power\":31,\"attempts\":2,\"destruction_percentage\":45.5,\"flight_result\":\"Hit\",\"level_id\":\"x7k2pq\"}" },
        { "boss level failed", new LevelFailEventData { Power = 31, Attempts = 2, DestructionPercentage = 45.5f, FlightResult = "Hit", LevelTryId = "x7k2pq", BossCombatPower = 90, IsBossLevel = true }, "{\"power\":31,\"attempts\":2,\"destruction_percentage\":45.5,\"flight_result\":\"Hit\",\"level_id\":\"x7k2pq\",\"boss_power\":90}" },
        { "level left by a quit", new LevelFailOnApplicationQuitEventData { LevelTryId = "x7k2pq", Attempts = 4, TotalBoostersCount = 1 }, "{\"level_id\":\"x7k2pq\",\"attempts\":4,\"quantity_boosters\":1}" },
        { "offer received", new OfferReceivedEventData { Price = 4.99f, Currency = "USD", Source = "Timer", Reward = new OfferRewardEventData { Soft = 500 } }, "{\"price\":4.99,\"currency\":\"USD\",\"source\":\"Timer\",\"reward\":{\"Soft\":500}}" },
        { "level reward received", new LevelRewardReceivedEventData { Name = "Bomb", Amount = 1, Cost = "free" }, "{\"name\":\"Bomb\",\"qty\":1,\"cost\":\"free\"}" },
        { "level reward offer", new LevelRewardOfferEventData(), "{}" },
        { "player destroyed", new PlayerDestructionEventData { LevelName = "12", Level = 5 }, "{\"level_name\":\"12\",\"level\":5}" },
    };

    /// <summary>
    /// Each row holds a function instead of a finished map, because building the map may already
    /// format numbers and has to happen under the German culture. In all three kinds of chunk
    /// boss_power comes last and is left out entirely on plain levels.
    /// </summary>
    public static TheoryData<string, Func<List<KeyValuePair<string, object?>>>, string> Chunks => new()
    {
        { "chunk started", () => ChunkStart(boss: false), "level=12|car_name=Rammer|stars=2|power=31|level_id=x7k2pq|booster=Bomb;Shield|monster_power=40" },
        { "boss chunk started", () => ChunkStart(boss: true), "level=12|car_name=Rammer|stars=2|power=31|level_id=x7k2pq|booster=Bomb;Shield|monster_power=40|boss_power=90" },
        { "chunk completed", () => ChunkComplete(boss: false), "level=12|car_name=Rammer|stars=2|power=31|flight_result=FlewOver|destruction_percentage=45.5|level_id=x7k2pq|type_attempt=Win|booster=None|soft_reward=12|monster_power=40" },
        { "boss chunk completed", () => ChunkComplete(boss: true), "level=12|car_name=Rammer|stars=2|power=31|flight_result=FlewOver|destruction_percentage=45.5|level_id=x7k2pq|type_attempt=Win|booster=None|soft_reward=12|monster_power=40|boss_power=90" },
        { "chunk failed", () => ChunkFail(boss: false), "level=12|fail_reason=Laser|car_name=Rammer|stars=2|power=31|level_id=x7k2pq|booster=Bomb" },
        { "boss chunk failed", () => ChunkFail(boss: true), "level=12|fail_reason=Laser|car_name=Rammer|stars=2|power=31|level_id=x7k2pq|booster=Bomb|boss_power=90" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Each_record_is_written_with_its_members_in_order_under_their_names(string name, object record, string json) =>
        Assert.True(json == AnalyticsTracker.SerializeEventData(record), $"{name}: {AnalyticsTracker.SerializeEventData(record)}");

    [Theory]
    [MemberData(nameof(Chunks))]
    public void Each_chunk_map_holds_its_keys_in_order_with_texts_and_whole_numbers(string name, Func<List<KeyValuePair<string, object?>>> map, string expected)
    {
        var pairs = map();

        // Joining the pairs in list order checks the keys, their order and their values in one
        // comparison. A raw float would print here with a comma, so 45.5 has to arrive already
        // formatted as text.
        Assert.True(expected == string.Join('|', pairs.Select(p => $"{p.Key}={p.Value}")), name);
        // The joined text cannot tell a number from its printed form, so the types are checked
        // separately. A null value fails too, since it is neither a string nor an int.
        Assert.All(pairs, p => Assert.True(p.Value is string or int, $"{name}: {p.Key} is a {p.Value?.GetType().Name}"));
    }

    private static RemoteAttacksConfigData DamageMultipliers() => new() { DeathRayPowerMul = 1.5f, SpikePowerMul = 0.25f };

    /// <summary>
    /// The boss power of 90 is filled in whether or not the level is a boss level, so the plain row
    /// proves that the flag, and not a zero value, keeps boss_power out.
    /// </summary>
    private static LevelStartedEventData LevelStarted(bool boss) => new()
    {
        Vechicle = "Rammer",
        VehicleTierStars = 2,
        LevelTryId = "x7k2pq",
        TotalVehiclesTierStars = 3,
        TotalVehiclesCount = 2,
        DamageMultipliers = DamageMultipliers(),
        LevelsBeforeBoss = 4,
        BossCombatPower = 90,
        CombatPower = 31,
        MonsterPower = 40,
        IsBossLevel = boss,
    };

    private static LevelCompleteEventData LevelComplete(bool boss) => new()
    {
        Vechicle = "Rammer",
        VehicleTierStars = 2,
        CombatPower = 31,
        DamageMultipliers = DamageMultipliers(),
        Attempts = 3,
        TotalBoostersCount = 2,
        LevelTryId = "x7k2pq",
        TotalVehiclesTierStars = 3,
        TotalVehiclesCount = 2,
        UsedBonuses = new() { ["Bomb"] = 2 },
        AvailableBonuses = new() { ["Bomb"] = 1, ["Shield"] = 0 },
        LevelEndReceivedBoosters = [new("SoftCurrency", "{\"ads\":100}"), new("Bomb", "{\"free\":1}")],
        BossCombatPower = 90,
        SoftReward = 80,
        MonsterPower = 40,
        IsBossLevel = boss,
    };

    /// <summary>
    /// The two boosters are expected as one text joined by a semicolon, Bomb;Shield.
    /// </summary>
    private static List<KeyValuePair<string, object?>> ChunkStart(bool boss) => new ChunkStartEventData
    {
        Vechicle = "Rammer",
        Level = "12",
        VehicleTierStars = 2,
        IsBossLevel = boss,
        CombatPower = 31,
        BossCombatPower = 90,
        LevelTryId = "x7k2pq",
        Boosters = ["Bomb", "Shield"],
        MonsterPower = 40,
    }.ToJsonDictionary();

    /// <summary>
    /// The empty booster list is expected to come out as the word None, not as an empty text, and
    /// the attempt type as its enum name, Win.
    /// </summary>
    private static List<KeyValuePair<string, object?>> ChunkComplete(bool boss) => new ChunkCompleteEventData
    {
        Vechicle = "Rammer",
        Level = "12",
        IsBossLevel = boss,
        VehicleTierStars = 2,
        CombatPower = 31,
        BossCombatPower = 90,
        FlightResult = "FlewOver",
        LevelTryId = "x7k2pq",
        DestructionPercentage = 45.5f,
        AttemptType = EAttemptType.Win,
        Boosters = [],
        SoftReward = 12,
        MonsterPower = 40,
    }.ToJsonDictionary();

    /// <summary>
    /// The fail reason is set last here but expected second, right after the level, so the order
    /// comes from the record and not from how it is filled. No monster power appears in this kind
    /// of chunk.
    /// </summary>
    private static List<KeyValuePair<string, object?>> ChunkFail(bool boss) => new ChunkFailEventData
    {
        Vechicle = "Rammer",
        Level = "12",
        VehicleTierStars = 2,
        CombatPower = 31,
        BossCombatPower = 90,
        IsBossLevel = boss,
        LevelTryId = "x7k2pq",
        Boosters = ["Bomb"],
        FailReason = "Laser",
    }.ToJsonDictionary();
}
