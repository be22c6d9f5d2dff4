using Autofac;
using Engine.Di;

namespace Halvrick.Bundles;

/// <summary>Binds the one <see cref="BundlesLoader"/> of the run, made while the root container is built.</summary>
public sealed class BundlesInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder) =>
        builder.RegisterType<BundlesLoader>().AsSelf().SingleInstance().Eager().IfNotRegistered(typeof(BundlesLoader));
}
