/*
 * Follows damage from the receiver to the carves it leaves on the vehicle's parts. Each test
 * builds a WearRig with chosen stage levels, hits the vehicle and reads the carves recorded by the
 * fake cabin and wheel. The vehicle starts with 3 health and a hit takes 1 by default, so stages
 * 2.5, 1.5 and 0.5 are entered one per hit.
 */
using Engine.Core;
using VoxelEngine.Effects;

namespace Game.Tests.Vehicles.Stages;

public sealed class VehicleWearTests
{
    [Fact]
    public void Each_new_stage_carves_once_at_spread_vertices_of_every_part_with_a_mesh()
    {
        using var rig = new WearRig(2.5f, 1.5f, 0.5f);

        rig.Hit();
        // Health here is a fraction of the start value, while stage levels are compared in health
        // points: 2 points left select level 2.5.
        Assert.Equal(2f / 3f, rig.Health.Health, 4);
        Assert.Equal(12, rig.Cabin.Carves.Count);
        Assert.All(rig.Cabin.Carves, c => Assert.Equal((0.25f, string.Empty), (c.Radius, c.DamagerId)));
        // The second centre is vertex 90, because 1 percent of 1000 vertices gives a step of 90;
        // it is compared in world space.
        Assert.Equal(rig.Cabin.Transform.TransformPoint(new System.Numerics.Vector3(90f, 0f, 0f)), rig.Cabin.Carves[1].Centre);

        rig.Hit();
        rig.Hit();
        // Each pass makes 12 carves, so chunks of 12 separate the stages; the radius is a tenth of
        // the level.
        Assert.Equal([0.25f, 0.15f, 0.05f], rig.Cabin.Carves.Chunk(12).Select(c => c[0].Radius));
        Assert.Equal(36, rig.Cabin.Carves.Count);
        Assert.Empty(rig.Wheel.Carves);
        Assert.True(rig.Cabin.AllListsFreed);
    }

    [Fact]
    public void Health_above_every_stage_and_hits_within_one_stage_carve_nothing_more()
    {
        using var rig = new WearRig(2.5f, 1.5f, 0.5f);

        rig.Hit(0.25f);
        Assert.Empty(rig.Cabin.Carves);

        // This hit leaves exactly 2.5 health, which already enters the stage; the next leaves
        // 2.25, still within it.
        rig.Hit(0.25f);
        rig.Hit(0.25f);
        Assert.Equal(12, rig.Cabin.Carves.Count);
    }

    [Fact]
    public void A_repair_keeps_the_stage_so_the_same_stage_does_not_carve_twice_in_a_row()
    {
        using var rig = new WearRig(2.5f, 1.5f, 0.5f);
        rig.Hit();

        rig.Health.Repair();
        rig.Hit();

        // Health goes 3, 2, 3, 2. If the repair cleared the stage, the second hit would carve
        // again and the count would be 24.
        Assert.Equal(12, rig.Cabin.Carves.Count);
        Assert.Equal(2.5f, rig.Visual.CurrentStage!.HealthLevel);
    }

    [Fact]
    public void Carved_voxels_fly_off_as_pooled_debris()
    {
        using var rig = new WearRig(2.5f);

        rig.Hit();

        var debris = rig.World.Scenes.FindAll<PoolableVoxelParticlesSystem>();
        Assert.NotEmpty(debris);
        // The particles may be shared among several systems, so only their sum is fixed.
        Assert.Equal(12 * rig.Cabin.VoxelsPerCarve, debris.Sum(d => d.ParticleSystem!.ParticleCount));
    }

    [Fact]
    public void A_failing_carve_ends_only_its_own_pass()
    {
        using var rig = new WearRig(2.5f, 1.5f);
        rig.Cabin.FailAfter = 5;
        using var log = Log.Capture();

        rig.Hit();
        Assert.Equal(5, rig.Cabin.Carves.Count);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Exception && e.Exception is InvalidOperationException && e.Message.Contains("wear pass stopped", StringComparison.Ordinal));

        rig.Cabin.FailAfter = int.MaxValue;
        rig.Hit();
        // The 5 carves of the stopped pass stay, and the pass for stage 1.5 adds its full 12.
        Assert.Equal(17, rig.Cabin.Carves.Count);
        Assert.Equal(1f / 3f, rig.Health.Health, 4);
    }
}
