namespace Halvrick.Vehicles;

/// <summary>
/// What the damage logic needs of the level service and the boss data: the boss values of the next boss
/// level configuration.
/// </summary>
public interface IBossDamageSettingsSource
{
    /// <summary>The values of the next boss level, or null when the levels asset has no boss levels.</summary>
    BossDamageSettings? GetNextBossDamageSettings();
}
