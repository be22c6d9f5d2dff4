using Autofac;
using Engine.Di;

namespace Engine.Tests.Di;

/// <summary>An installer written inline by a test.</summary>
internal sealed class DelegateInstaller(Action<ContainerBuilder> install) : Installer
{
    public override void InstallBindings(ContainerBuilder builder) => install(builder);
}
