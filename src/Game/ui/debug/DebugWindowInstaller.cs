using Autofac;
using Engine.Core;
using Engine.Di;

namespace Halvrick.Meta.DebugMenu;

/// <summary>The debug window's spawner, made when the root container is built. Only a run with the debug switch installs it.</summary>
public sealed class DebugWindowInstaller(Template debugWindowTemplate) : Installer
{
    public override void InstallBindings(ContainerBuilder builder) =>
        builder.RegisterType<DebugWindowSpawner>()
            .WithParameter(new TypedParameter(typeof(Template), debugWindowTemplate))
            .AsImplementedInterfaces()
            .AsSelf()
            .SingleInstance()
            .Eager();
}
