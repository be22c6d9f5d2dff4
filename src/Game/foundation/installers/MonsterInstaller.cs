using Autofac;
using Engine.Core;
using Engine.Di;
using Halvrick.Monster;
using VoxelEngine;
using VoxelEngine.Destructions;

namespace Halvrick.Core.Levels.Installers;

/// <summary>
/// Fills the container of one monster, built on the new copy of its template: its handle, its root, every
/// destructible cluster of its hierarchy that is switched on (in hierarchy order) and the structures that
/// hold them together. The monster's health, collapse and health bar take their places here as they land.
/// </summary>
public sealed class MonsterInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<MonsterFacade>().AsSelf().SingleInstance().Eager();
        builder.BindComponentOnRoot<Transform>().AsSelf();
        builder.BindComponentsInHierarchy<DestructableVoxels>(part => part.AsSelf());
        builder.BindComponentsInHierarchy<VoxelsClustersDestructionContainer>(structure => structure.AsSelf());
        builder.RegisterType<MonsterHealth>().AsInterfacesAndSelf().SingleInstance();
        builder.RegisterType<MonsterDestructor>().AsImplementedInterfaces().SingleInstance();
        builder.RegisterType<MonsterFootholds>().AsInterfacesAndSelf().SingleInstance().Eager();
        builder.BindTemplateComponent<MonsterHealthBar>(MonsterHealthBarTemplate.Create()).AsInterfacesAndSelf().Eager();
    }
}
