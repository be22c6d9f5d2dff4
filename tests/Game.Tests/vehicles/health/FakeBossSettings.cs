using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Health;

internal sealed class FakeBossSettings : IBossDamageSettingsSource, IUpgradesBoughtSource
{
    public BossDamageSettings? Next { get; set; }

    public int TotalUpgrades { get; set; }

    public BossDamageSettings? GetNextBossDamageSettings() => Next;
}
