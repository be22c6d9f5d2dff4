/*
 * Reports whatever boss level flag the test set, false until then.
 */
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Cameras;

internal sealed class FakeBossWatcher : IBossLevelWatcher
{
    public bool IsCurrentBossLevel { get; set; }
}
