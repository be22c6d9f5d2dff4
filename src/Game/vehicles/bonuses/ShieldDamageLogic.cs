using Halvrick.PlayerDataSystem;

namespace Halvrick.Vehicles;

/// <summary>
/// The shields' damage rule: the vehicle's rule with the boss boost, without the shield test (a shield does
/// not shield itself). One logic serves every shield, each with a health of its own.
/// </summary>
public sealed class ShieldDamageLogic(LevelsPlayerData levels, PlayerCarsData cars, IBossDamageSettingsSource? bosses = null)
    : BossBoostedDamageLogic(levels, cars, bosses);

/// <summary>The health a shield starts from when nothing better is known: that of the last shield definition.</summary>
public sealed class ShieldHealthDataProvider(BonusDef[] definitions) : IHealthDataProvider
{
    public HealthData HealthData { get; } =
        definitions?.OfType<ShieldBonusDef>().LastOrDefault() is { } last ? new HealthData(last.Health, last.Health) : default;
}

/// <summary>One shield's health; the shield processor sets it from the definition it applied.</summary>
public sealed class ShieldHealthContainer(IHealthDataProvider provider) : BaseHealthContainer(provider);
