/*
 * Checks a VoxelsDestroyed built by hand on the rig's monster loader: OnRaceFinish sets the point
 * the count starts from, and until its first call the count stays at zero.
 */
using Game.Tests.Levels.Flow;
using Halvrick.Core.Levels;

namespace Game.Tests.Levels.Handlers;

public sealed class VoxelsDestroyedTests
{
    [Fact]
    public void The_voxels_removed_count_from_the_last_race_end_and_nothing_before_the_first()
    {
        using var rig = new FlowRig();
        var voxels = new VoxelsDestroyed(rig.Level.MonsterLoader);
        voxels.Initialize();
        rig.CollapsePart(0);
        rig.Step(2);
        Assert.Equal(0, voxels.VoxelsRemoved);

        voxels.OnRaceFinish();
        rig.CollapsePart(1);
        rig.Step(2);

        // Part 1 alone makes up the 100; part 0 fell before the count began.
        Assert.Equal(100, voxels.VoxelsRemoved);
        voxels.OnRaceFinish();
        Assert.Equal(0, voxels.VoxelsRemoved);
        voxels.Dispose();
    }
}
