/*
 * Boots a headless game and checks that the container hands out one shared VoxelEngineConfig, that
 * its two flags equal those of the shipped resource, and that the VoxelsContainer components in
 * the scenes hold that same instance.
 */
using Autofac;
using Engine.Content;
using Engine.Core;
using Game.Testing;
using VoxelEngine;

namespace Game.Tests.Voxel;

public sealed class VoxelEngineWiringTests
{
    [Fact]
    public void The_game_reads_the_shipped_engine_flags_once_and_the_monsters_containers_mesh_by_them()
    {
        using var rig = HeadlessGame.Boot();

        var shipped = new Resources().Load<VoxelEngineConfigData>(VoxelEngineConfig.ConfigResourcePath)!;
        var config = rig.Container.Resolve<VoxelEngineConfig>();
        Assert.Same(config, rig.Container.Resolve<VoxelEngineConfig>());
        Assert.Equal(shipped.UseOptimizedMeshGenerationAtRuntime, config.UseOptimizedMeshGenerationAtRuntime);
        Assert.Equal(shipped.RunJointsCheckTask, config.RunJointsCheckTask);

        var containers = rig.World.Scenes.Scenes.SelectMany(s => s.RootObjects)
            .SelectMany(o => o.GetComponentsInChildren<VoxelsContainer>(includeInactive: true)).ToArray();
        // Assert.All passes on an empty array, so without this a world with no containers would
        // prove nothing.
        Assert.NotEmpty(containers);
        Assert.All(containers, c => Assert.Same(config, c.Config));
    }
}
