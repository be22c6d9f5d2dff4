/*
 * Turns the start, completion and failure of a race attempt into ordered key and value pairs for
 * the publisher. AnalyticsTracker takes a filled record, stamps the active level name on it, calls
 * ToJsonDictionary and passes the result on. The three records share the key names and the booster
 * text in ChunkKeys, so a renamed key changes every map that uses it. The maps are lists, so pairs
 * keep the order in which they are added.
 */
using System.Globalization;

namespace Halvrick.Meta.Analytics;

/// <summary>Whether a race attempt won the level.</summary>
public enum EAttemptType : byte
{
    /// <summary>
    /// The default, so a completion record whose attempt type is never set is sent as "None".
    /// </summary>
    None = 0,
    Win = 1,
}

/// <summary>The key names and the booster text shared by the race-attempt (chunk) maps.</summary>
public static class ChunkKeys
{
    public const string LevelNameKey = "level";
    public const string VehicleKey = "car_name";
    public const string VehicleTierStarsKey = "stars";
    public const string CombatPowerKey = "power";
    public const string LevelTryIdKey = "level_id";
    public const string BoostersKey = "booster";
    public const string MonsterPowerKey = "monster_power";
    public const string BossCombatPowerKey = "boss_power";
    public const string FlightResultKey = "flight_result";
    public const string DestructionPercentageKey = "destruction_percentage";
    public const string AttemptTypeKey = "type_attempt";
    public const string SoftRewardKey = "soft_reward";
    public const string FailReasonKey = "fail_reason";
    /// <summary>
    /// Ids "a" and "b" become "a;b", so an id that contains this character could not be told from
    /// two ids.
    /// </summary>
    public const char BoostersSeparator = ';';
    public const string EmptyBoostersValue = "None";

    /// <summary>The bonus ids joined in order, or "None" for no bonus.</summary>
    public static string Boosters(IReadOnlyList<string>? boosters) =>
        boosters is { Count: > 0 } ? string.Join(BoostersSeparator, boosters) : EmptyBoostersValue;

    /// <summary>
    /// Lets the maps be filled with a key and a value in one call. Unlike a dictionary it does not
    /// check for duplicates: adding a key twice leaves two pairs in the list.
    /// </summary>
    internal static void Add(this List<KeyValuePair<string, object?>> map, string key, object? value) => map.Add(new(key, value));
}

/// <summary>A race attempt that starts at the launch.</summary>
public sealed class ChunkStartEventData
{
    public string? Vechicle { get; set; }

    /// <summary>
    /// Overwritten by the tracker's SendChunkStart just before the map is built, so a value set by
    /// the caller is not sent.
    /// </summary>
    public string? Level { get; set; }

    public int VehicleTierStars { get; set; }

    public bool IsBossLevel { get; set; }

    public int CombatPower { get; set; }

    /// <summary>
    /// Reaches the map only when IsBossLevel is true; otherwise it is ignored.
    /// </summary>
    public int BossCombatPower { get; set; }

    public string? LevelTryId { get; set; }

    /// <summary>The ids of the bonuses applied in this level.</summary>
    public string[]? Boosters { get; set; }

    public int MonsterPower { get; set; }

    /// <summary>
    /// Builds a new list on each call from the current property values, so the properties must be
    /// set first. Null texts stay in the map as null values, while null or empty Boosters become
    /// "None".
    /// </summary>
    public List<KeyValuePair<string, object?>> ToJsonDictionary()
    {
        var map = new List<KeyValuePair<string, object?>>();
        map.Add(ChunkKeys.LevelNameKey, Level);
        map.Add(ChunkKeys.VehicleKey, Vechicle);
        map.Add(ChunkKeys.VehicleTierStarsKey, VehicleTierStars);
        map.Add(ChunkKeys.CombatPowerKey, CombatPower);
        map.Add(ChunkKeys.LevelTryIdKey, LevelTryId);
        map.Add(ChunkKeys.BoostersKey, ChunkKeys.Boosters(Boosters));
        map.Add(ChunkKeys.MonsterPowerKey, MonsterPower);
        // On other levels the key is left out altogether, rather than sent as zero.
        if (IsBossLevel)
        {
            map.Add(ChunkKeys.BossCombatPowerKey, BossCombatPower);
        }

        return map;
    }
}

/// <summary>A race attempt that crossed the finish line or won the level.</summary>
public sealed class ChunkCompleteEventData
{
    public string? Vechicle { get; set; }

    /// <summary>
    /// Replaced with the active level name by SendChunkCompleted.
    /// </summary>
    public string? Level { get; set; }

    public bool IsBossLevel { get; set; }

    public int VehicleTierStars { get; set; }

    public int CombatPower { get; set; }

    public int BossCombatPower { get; set; }

    public string? FlightResult { get; set; }

    public string? LevelTryId { get; set; }

    /// <summary>The share of the level's progress gained in the attempt, in percent with one decimal.</summary>
    public float DestructionPercentage { get; set; }

    public EAttemptType AttemptType { get; set; }

    public string[]? Boosters { get; set; }

    public int SoftReward { get; set; }

    public int MonsterPower { get; set; }

    /// <summary>
    /// Extends the start map with the flight result, destruction percentage, attempt type and soft
    /// reward, placed between the shared keys.
    /// </summary>
    public List<KeyValuePair<string, object?>> ToJsonDictionary()
    {
        var map = new List<KeyValuePair<string, object?>>();
        map.Add(ChunkKeys.LevelNameKey, Level);
        map.Add(ChunkKeys.VehicleKey, Vechicle);
        map.Add(ChunkKeys.VehicleTierStarsKey, VehicleTierStars);
        map.Add(ChunkKeys.CombatPowerKey, CombatPower);
        map.Add(ChunkKeys.FlightResultKey, FlightResult);
        // Sent as text, not as a number; the invariant culture keeps the point, so 12.5 is "12.5"
        // even where the system writes "12,5".
        map.Add(ChunkKeys.DestructionPercentageKey, DestructionPercentage.ToString(CultureInfo.InvariantCulture));
        map.Add(ChunkKeys.LevelTryIdKey, LevelTryId);
        // Sends the member's name, "Win" or "None", so renaming a member of EAttemptType changes
        // the reported value.
        map.Add(ChunkKeys.AttemptTypeKey, AttemptType.ToString());
        map.Add(ChunkKeys.BoostersKey, ChunkKeys.Boosters(Boosters));
        map.Add(ChunkKeys.SoftRewardKey, SoftReward);
        map.Add(ChunkKeys.MonsterPowerKey, MonsterPower);
        if (IsBossLevel)
        {
            map.Add(ChunkKeys.BossCombatPowerKey, BossCombatPower);
        }

        return map;
    }
}

/// <summary>A race attempt that ended before the finish line without winning.</summary>
public sealed class ChunkFailEventData
{
    public string? Vechicle { get; set; }

    /// <summary>
    /// Replaced with the active level name by SendChunkFailed.
    /// </summary>
    public string? Level { get; set; }

    public int VehicleTierStars { get; set; }

    public int CombatPower { get; set; }

    public int BossCombatPower { get; set; }

    public bool IsBossLevel { get; set; }

    public string? LevelTryId { get; set; }

    public string[]? Boosters { get; set; }

    public string? FailReason { get; set; }

    /// <summary>
    /// Puts the fail reason straight after the level and, unlike the other two maps, carries no
    /// monster power.
    /// </summary>
    public List<KeyValuePair<string, object?>> ToJsonDictionary()
    {
        var map = new List<KeyValuePair<string, object?>>();
        map.Add(ChunkKeys.LevelNameKey, Level);
        map.Add(ChunkKeys.FailReasonKey, FailReason);
        map.Add(ChunkKeys.VehicleKey, Vechicle);
        map.Add(ChunkKeys.VehicleTierStarsKey, VehicleTierStars);
        map.Add(ChunkKeys.CombatPowerKey, CombatPower);
        map.Add(ChunkKeys.LevelTryIdKey, LevelTryId);
        map.Add(ChunkKeys.BoostersKey, ChunkKeys.Boosters(Boosters));
        if (IsBossLevel)
        {
            map.Add(ChunkKeys.BossCombatPowerKey, BossCombatPower);
        }

        return map;
    }
}
