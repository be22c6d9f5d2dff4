using Autofac;
using Engine.Di;
using Halvrick.Meta;
using Halvrick.Meta.Analytics;

namespace Halvrick.Installers;

/// <summary>Binds the publisher's services, made by the composition root, under the interfaces the game talks to.</summary>
public sealed class PublisherInstaller(IPublisherAnalytics analytics, IPublisherInitialization initialization) : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.BindInstance(analytics).As<IPublisherAnalytics>();
        builder.BindInstance(initialization).As<IPublisherInitialization>();
    }
}
