/*
 * Checks how the level services are wired into nested containers: the root, one scope for each
 * loaded level and a monster scope inside it. Tests load levels through the rig's changer, wrapped
 * in Complete so that CurrentLevel can be read straight afterwards, then resolve from the scope on
 * the level's or monster's root object. Identity checks show which services are shared and which
 * are made anew. The last test reads the authored installer settings without a rig.
 */
using Autofac;
using Engine.Core;
using Engine.Di;
using Halvrick.Core.Levels;
using Halvrick.Core.Levels.Installers;
using Halvrick.Monster;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Game.Tests.Levels.Wiring;

public sealed class LevelsWiringTests
{
    [Fact]
    public void The_root_hands_out_the_registry_records_one_of_each_level_service_and_the_preloader_with_its_settings()
    {
        // The 5 is read back from the resolved preloader, which shows that this object's settings
        // reached it through the container.
        var preload = new LevelsPreloadConfig { NextLevelsPreloadCount = 5 };
        using var rig = new LevelsRig(LevelsRig.Data("L1", "L2"), preload);
        var root = rig.Project.Container;

        Assert.Same(rig.LevelsPlayerData, root.Resolve<LevelsPlayerData>());
        Assert.Same(rig.Progress, root.Resolve<LevelProgressData>());
        Assert.Same(rig.PlayerData.GetPlayerDataByType<MainScreenRewardedPlayerData>(), root.Resolve<MainScreenRewardedPlayerData>());
        Assert.IsType<RemoteLevelsConfigurator>(root.Resolve<IRemoteLevelsConfigurator>());
        // Resolving twice and comparing references shows that the root keeps a single instance.
        Assert.Same(root.Resolve<IRemoteLevelsConfigurator>(), root.Resolve<IRemoteLevelsConfigurator>());
        Assert.Same(root.Resolve<LevelsPreloader>(), root.Resolve<LevelsPreloader>());
        Assert.Equal(5, root.Resolve<LevelsPreloader>().Config.NextLevelsPreloadCount);
        // Level and monster services must stay out of the root; they are resolved from a level's
        // own scopes.
        Assert.False(root.IsRegistered<LevelFacade>());
        Assert.False(root.IsRegistered<MonsterLoader>());

        // The index source has to follow the player's record, so a change made after the container
        // was built must show through it.
        rig.LevelsPlayerData.SetActualLevelIndex(3, autoSave: false);
        Assert.Equal(3, root.Resolve<ILevelIndexSource>().CurrentLevelIndex);
    }

    [Fact]
    public void Each_level_reads_the_remote_attack_power_anew_and_its_monster_gets_a_container_inside_the_level()
    {
        using var rig = new LevelsRig(LevelsRig.Data("L1", "L2"));
        rig.Complete(() => rig.Changer.LoadLevel());
        var first = rig.Changer.CurrentLevel!;
        var firstScope = first.RootObject.GetComponent<GameObjectContext>()!.Scope!;
        // Taken from the first level's scope before the second load, so the two levels' instances
        // can be compared at the end.
        var attacks = firstScope.Resolve<RemoteAttacksConfigurator>();
        var monsterScope = first.Monster!.RootObject.GetComponent<GameObjectContext>()!.Scope!;

        Assert.Same(first.Monster, monsterScope.Resolve<MonsterFacade>());
        Assert.Same(first.Monster.Transform, monsterScope.Resolve<Transform>());
        Assert.Same(first.RootObject.Transform, firstScope.Resolve<Transform>());
        // The root has no MonsterLoader, so finding the level's own one here shows that the
        // monster scope sees what its level provides.
        Assert.Same(first.MonsterLoader, monsterScope.Resolve<MonsterLoader>());

        rig.Complete(() => rig.Changer.LoadLevel(rig.Levels[1], isBoss: false));
        var second = rig.Changer.CurrentLevel!.RootObject.GetComponent<GameObjectContext>()!.Scope!;
        Assert.NotSame(attacks, second.Resolve<RemoteAttacksConfigurator>());
    }

    [Theory]
    [InlineData(null, "VehicleCameras")]
    [InlineData("1", "VehicleCameras_Old")]
    public void Each_level_gets_its_vehicle_cameras_under_its_root_the_old_ones_while_the_switch_is_on(string? oldCameras, string expected)
    {
        using var rig = new LevelsRig(LevelsRig.Data("L1"));
        // A null row leaves the key unwritten. The switch has to be set before the load, because
        // the cameras are chosen while the level is built.
        if (oldCameras is not null)
        {
            rig.Remote[RemoteConfigKeys.OldCameras] = oldCameras;
        }

        rig.Complete(() => rig.Changer.LoadLevel());

        var level = rig.Changer.CurrentLevel!;
        var cameras = level.RootObject.GetComponent<GameObjectContext>()!.Resolve<VehicleCameras>();
        Assert.Equal(expected, cameras.GameObject.Name);
        Assert.True(cameras.Transform.IsChildOf(level.RootObject.Transform));
        // The three priorities must add up to 25 for both camera sets, and a camera reference
        // missing from the prefab fails here too.
        Assert.Equal(25, cameras.StartCamera!.Priority + cameras.DefaultCamera!.Priority + cameras.DeathCamera!.Priority);
    }

    [Fact]
    public void The_authored_installer_settings_are_read_with_the_finish_ground_layer_of_the_templates()
    {
        // Reads the settings through the default content root, so a renamed or unreadable asset
        // fails this test.
        var settings = new Engine.Content.Resources().Load<LevelsInstallerSettings>(LevelsInstallerSettings.ResourcePath)!;

        Assert.Equal(9, settings.RelaunchConfig.FinishLayer);
        Assert.True(settings.BundlesPreloadConfig.LaunchPreloadLevelsCount > 0);
        Assert.True(settings.BundlesPreloadConfig.NextLevelTimeoutSeconds > 0);
    }
}
