/*
 * Gives the damage logic whichever boss settings a test put in Next, or null.
 */
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Health;

internal sealed class FakeBossSettings : IBossDamageSettingsSource
{
    public BossDamageSettings? Next { get; set; }

    public BossDamageSettings? GetNextBossDamageSettings() => Next;
}
