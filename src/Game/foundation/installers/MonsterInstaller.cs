using Autofac;
using Engine.Core;
using Engine.Di;
using Halvrick.Monster;

namespace Halvrick.Core.Levels.Installers;

/// <summary>
/// Fills the container of one monster, built on the new copy of its template: its handle, its root and
/// every destructible part of its hierarchy that is switched on, in hierarchy order. The monster's health,
/// collapse and health bar take their places here as they land.
/// </summary>
public sealed class MonsterInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<MonsterFacade>().AsSelf().SingleInstance().Eager();
        builder.BindComponentOnRoot<Transform>().AsSelf();
        builder.BindComponentsInHierarchy<IMonsterPart>(part => part.As<IMonsterPart>());
    }
}
