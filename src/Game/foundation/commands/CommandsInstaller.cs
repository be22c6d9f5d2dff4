using Autofac;
using Engine.Di;

namespace Halvrick.Commands;

/// <summary>
/// Puts the command runner into the root container. It lives in a child container of the root's, so the
/// commands it makes see every root service while their own bindings stay out of the root.
/// </summary>
public sealed class CommandsInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder) =>
        builder.BindFromSubContainer<CommandExecutor>(InstallCommands).AsSelf().Eager();

    private static void InstallCommands(ContainerBuilder subContainer) =>
        subContainer.RegisterType<CommandExecutor>().AsSelf().SingleInstance().Eager();
}
