/*
 * Registers the stored counters and the tracker as eager single instances, the tracker receiving
 * the counters through its constructor.
 */
using Autofac;
using Engine.Di;
using Halvrick.PlayerDataSystem;

namespace Halvrick.Meta.Analytics;

/// <summary>The stored analytics counters and the one tracker of the run.</summary>
public sealed class AnalyticsInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        // Falls back to the static provider when the container has none; the container does not
        // dispose the counters.
        builder.Register(c => (c.ResolveOptional<PlayerDataProvider>() ?? PlayerDataProvider.Instance).GetPlayerDataByType<AnalyticsPlayerData>())
            .AsSelf()
            .ExternallyOwned()
            .SingleInstance()
            .Eager();
        builder.RegisterType<AnalyticsTracker>().AsInterfacesAndSelf().SingleInstance().Eager();
    }
}
