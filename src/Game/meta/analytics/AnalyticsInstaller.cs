using Autofac;
using Engine.Di;

namespace Halvrick.Meta.Analytics;

/// <summary>The analytics services of the game.</summary>
public sealed class AnalyticsInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder) =>
        builder.RegisterType<AnalyticsTracker>().AsInterfacesAndSelf().SingleInstance().Eager();
}
