using Autofac;
using Engine.Core;
using Engine.Di;
using Halvrick.Monster;
using Halvrick.Remote;
using Halvrick.Vehicles;
using Halvrick.Vehicles.Flying;
using Halvrick.Vehicles.Garage;

namespace Halvrick.Core.Levels.Installers;

/// <summary>
/// Fills the container of one level, built on the new copy of its template: the level's handle, its
/// anchors, its remote attack power, the monster systems and the level flow. The level handlers are bound
/// in their fixed order, and the flow manager receives them in that order; handlers not yet built take
/// their place in <see cref="BindLevelFlow"/> as they land.
/// </summary>
/// <param name="vehicleCamerasTemplate">The vehicle cameras chosen for this level; a level without one gets no cameras.</param>
/// <param name="levelStepsLog">Bound in the root only in a run with the debug switch: then it logs every step of the level, after the other handlers.</param>
public sealed class LevelInstaller(Template? vehicleCamerasTemplate = null, DebugLevelProcessor? levelStepsLog = null) : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<LevelFacade>().AsInterfacesAndSelf().SingleInstance().Eager();
        builder.BindComponentOnRoot<Transform>().AsSelf();
        builder.BindComponentOnRoot<LevelInfo>().AsSelf();
        builder.RegisterType<RemoteAttacksConfigurator>().AsSelf().SingleInstance().Eager();
        BindCameras(builder);
        BindMonsterSystems(builder);
        BindLevelFlow(builder);
        if (levelStepsLog is not null)
        {
            builder.RegisterInstance(levelStepsLog).As<ILevelFlow>().ExternallyOwned();
        }
    }

    private void BindCameras(ContainerBuilder builder)
    {
        builder.RegisterType<VehicleCamerasManager>().AsSelf().SingleInstance();
        if (vehicleCamerasTemplate is not null)
        {
            builder.BindTemplateComponent<VehicleCameras>(vehicleCamerasTemplate).AsInterfacesAndSelf().Eager();
        }
    }

    private static void BindMonsterSystems(ContainerBuilder builder)
    {
        builder.RegisterType<MonsterLoader>().AsInterfacesAndSelf().SingleInstance().Eager();
        builder.BindSubContainerFactory<Template, MonsterFacade>(InstallMonster);
        builder.RegisterType<MonsterFactory>().AsSelf().SingleInstance();
    }

    /// <summary>
    /// The handlers in the order every pass calls them: vehicle, reward, progress, sounds, monster attacks,
    /// targeting, bonuses, analytics, cameras, flying mode, tier-up effect, level events, offers; with the
    /// flow's own services (flow screens, launcher, flying tutorial) in their places between them.
    /// </summary>
    private static void BindLevelFlow(ContainerBuilder builder)
    {
        builder.RegisterType<LevelFinishLocker>().AsSelf().SingleInstance();
        builder.RegisterType<LevelVehicleController>().AsInterfacesAndSelf().SingleInstance();
        builder.RegisterType<LevelFlowUI>().AsInterfacesAndSelf().SingleInstance();
        builder.RegisterType<LevelFlowManager>().AsInterfacesAndSelf().SingleInstance();
        builder.RegisterType<LevelRewardProcessor>().AsInterfacesAndSelf().SingleInstance();
        builder.RegisterType<LevelProgress>().AsInterfacesAndSelf().SingleInstance();
        builder.RegisterType<LevelSoundsController>().AsInterfacesAndSelf().SingleInstance();
        builder.RegisterType<AttackStrategy>().AsSelf().SingleInstance();
        builder.RegisterType<LevelMonsterAttackController>().AsInterfacesAndSelf().SingleInstance();
        builder.RegisterType<LevelLauncher>().AsInterfacesAndSelf().SingleInstance();
        builder.RegisterType<LevelMonsterTargeting>().AsInterfacesAndSelf().SingleInstance();
        builder.BindFromSubContainer<LevelBonusesProcessor>(BonusesInstaller.InstalBonusProcessor).AsImplementedInterfaces().AsSelf();
        builder.RegisterType<LevelAnalyticsProcessor>().AsInterfacesAndSelf().SingleInstance();
        builder.RegisterType<LevelCamerasManager>().AsInterfacesAndSelf().SingleInstance();
        builder.RegisterType<FlyingMode>().AsInterfacesAndSelf().SingleInstance().Eager();
        builder.RegisterType<UpgradeEffect>().AsInterfacesAndSelf().SingleInstance().Eager();
        builder.RegisterType<FlyingModeTutorial>().AsInterfacesAndSelf().SingleInstance().Eager();
        builder.RegisterType<LevelEventsProcessor>().AsInterfacesAndSelf().SingleInstance().Eager();
        builder.RegisterType<LevelOffersChecker>().AsInterfacesAndSelf().SingleInstance();
    }

    private static void InstallMonster(ContainerBuilder subContainer, Template monsterTemplate) =>
        subContainer.BindFromSubContainerOnTemplate<MonsterFacade>(monsterTemplate, c => [c.Resolve<IInstantiator>().Instantiate<MonsterInstaller>()]);
}
