/*
 * Forwards InstallBindings to a delegate, so a test can write its bindings inline.
 */
using Autofac;
using Engine.Di;

namespace Game.Tests.Vehicles.Stages;

internal sealed class InlineInstaller(Action<ContainerBuilder> install) : Installer
{
    public override void InstallBindings(ContainerBuilder builder) => install(builder);
}
