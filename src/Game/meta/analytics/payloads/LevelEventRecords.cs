/*
 * Holds the values of the level-started, level-completed and level-failed events as plain settable
 * records that Json.NET turns into text. The JSON member names come from the attributes, so the C#
 * names stay out of the text. Records with a boss power also carry an unsent IsBossLevel flag that
 * decides whether that power is written, so whoever fills the record sets both. The reward pairs
 * become one JSON object only when the serializer is given KeyValueListConverter, since no
 * attribute here names it.
 */
using Halvrick.Remote;
using Newtonsoft.Json;

namespace Halvrick.Meta.Analytics;

/// <summary>The details of the level-started event.</summary>
public sealed class LevelStartedEventData
{
    [JsonProperty("car_name")]
    public string? Vechicle { get; set; }

    [JsonProperty("stars")]
    public int VehicleTierStars { get; set; }

    [JsonProperty("level_id")]
    public string? LevelTryId { get; set; }

    [JsonProperty("total_stars")]
    public int TotalVehiclesTierStars { get; set; }

    [JsonProperty("total_cars")]
    public int TotalVehiclesCount { get; set; }

    [JsonProperty("dmg_mult")]
    public RemoteAttacksConfigData? DamageMultipliers { get; set; }

    [JsonProperty("boss_cnt")]
    public int LevelsBeforeBoss { get; set; }

    [JsonProperty("boss_power")]
    public int BossCombatPower { get; set; }

    [JsonProperty("power")]
    public int CombatPower { get; set; }

    [JsonProperty("monster_power")]
    public int MonsterPower { get; set; }

    /// <summary>
    /// False unless set, so a boss level filled without it is sent with no boss power.
    /// </summary>
    [JsonIgnore]
    public bool IsBossLevel { get; set; }

    /// <summary>
    /// Json.NET finds this method by its name, ShouldSerialize plus the property's name, so
    /// renaming one without the other silently writes the member on every level. With a power of
    /// 500 and the flag false, boss_power is absent rather than 0.
    /// </summary>
    public bool ShouldSerializeBossCombatPower() => IsBossLevel;
}

/// <summary>The details of the level-completed event: filled when the level completes, finished by the tracker when it is sent.</summary>
public sealed class LevelCompleteEventData
{
    [JsonProperty("car_name")]
    public string? Vechicle { get; set; }

    [JsonProperty("stars")]
    public int VehicleTierStars { get; set; }

    [JsonProperty("power")]
    public int CombatPower { get; set; }

    [JsonProperty("dmg_mult")]
    public RemoteAttacksConfigData? DamageMultipliers { get; set; }

    [JsonProperty("attempts")]
    public int Attempts { get; set; }

    [JsonProperty("quantity_boosters")]
    public int TotalBoostersCount { get; set; }

    [JsonProperty("level_id")]
    public string? LevelTryId { get; set; }

    [JsonProperty("total_stars")]
    public int TotalVehiclesTierStars { get; set; }

    [JsonProperty("total_cars")]
    public int TotalVehiclesCount { get; set; }

    /// <summary>
    /// Each key becomes a member name: an entry of Bomb and 2 is written as "Bomb":2 inside
    /// boosters_used.
    /// </summary>
    [JsonProperty("boosters_used")]
    public Dictionary<string, int>? UsedBonuses { get; set; }

    [JsonProperty("boosters_available")]
    public Dictionary<string, int>? AvailableBonuses { get; set; }

    /// <summary>Each pair is a member name and the member's JSON value.</summary>
    [JsonProperty("reward")]
    public List<KeyValuePair<string, string>>? LevelEndReceivedBoosters { get; set; }

    [JsonProperty("boss_power")]
    public int BossCombatPower { get; set; }

    [JsonProperty("soft_reward")]
    public int SoftReward { get; set; }

    [JsonProperty("monster_power")]
    public int MonsterPower { get; set; }

    [JsonIgnore]
    public bool IsBossLevel { get; set; }

    /// <summary>
    /// Asked while the record is serialized, not while it is filled, so the flag may still be set
    /// up to that point.
    /// </summary>
    public bool ShouldSerializeBossCombatPower() => IsBossLevel;
}

/// <summary>The details of a level-failed event for a failed level; the game reports failed races as failed chunks instead.</summary>
public sealed class LevelFailEventData
{
    [JsonProperty("power")]
    public int Power { get; set; }

    [JsonProperty("attempts")]
    public int Attempts { get; set; }

    [JsonProperty("destruction_percentage")]
    public float DestructionPercentage { get; set; }

    [JsonProperty("flight_result")]
    public string? FlightResult { get; set; }

    [JsonProperty("level_id")]
    public string? LevelTryId { get; set; }

    [JsonProperty("boss_power")]
    public int BossCombatPower { get; set; }

    [JsonIgnore]
    public bool IsBossLevel { get; set; }

    /// <summary>
    /// The records share no base type, so each one needs its own method beside its own
    /// BossCombatPower.
    /// </summary>
    public bool ShouldSerializeBossCombatPower() => IsBossLevel;
}

/// <summary>The details of the level-failed event for a level left by quitting the game.</summary>
public sealed class LevelFailOnApplicationQuitEventData
{
    [JsonProperty("level_id")]
    public string? LevelTryId { get; set; }

    [JsonProperty("attempts")]
    public int Attempts { get; set; }

    [JsonProperty("quantity_boosters")]
    public int TotalBoostersCount { get; set; }
}
