using Autofac;
using Engine.Core;
using Engine.Di;

namespace Halvrick.Meta.DebugMenu;

/// <summary>The debug window's spawner, made when the root container is built, and the level steps' log. Only a run with the debug switch installs them.</summary>
public sealed class DebugWindowInstaller(Template debugWindowTemplate) : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<DebugWindowSpawner>()
            .WithParameter(new TypedParameter(typeof(Template), debugWindowTemplate))
            .AsImplementedInterfaces()
            .AsSelf()
            .SingleInstance()
            .Eager();

        // Each level's container takes it up as its last handler, so a debug run logs the level's steps.
        builder.RegisterType<Halvrick.Core.Levels.DebugLevelProcessor>().AsSelf().SingleInstance();
    }
}
