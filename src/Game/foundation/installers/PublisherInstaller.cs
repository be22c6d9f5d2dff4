/*
 * Reads each service from the one sdk object while the bindings are installed, so the sdk must
 * hold them all by then; consumers resolve a service by its interface, since the sdk itself is not
 * registered here.
 */
using Autofac;
using Engine.Di;
using Halvrick.Remote;
using Publisher;

namespace Halvrick.Installers;

/// <summary>Binds the publisher's services, made by the composition root, under the interfaces the game talks to.</summary>
public sealed class PublisherInstaller(LocalPublisherSdk sdk) : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.BindInstance(sdk.Initialization).As<ISdkInitialization>();
        builder.BindInstance(sdk.Analytics).As<IAnalyticsSdk>();
        builder.BindInstance(sdk.RemoteConfig).As<IRemoteConfig>();
        builder.BindInstance(sdk.Ads).As<IAdsSdk>();
        builder.BindInstance(sdk.Premium).As<IPremiumState>();
        builder.BindInstance(sdk.Consent).As<IConsentSdk>();
        builder.BindInstance(sdk.Links).As<ILinksSdk>();
        builder.BindInstance(sdk.RateApp).As<IRateAppSdk>();
        builder.BindInstance(sdk.Texts).As<ILocalizationSdk>();
        builder.BindInstance(sdk.BuildInfo).As<ISdkBuildInfo>();
        // Autofac builds this adapter when it is first resolved and passes it the IRemoteConfig
        // bound above, so that binding must stay for remote settings to resolve.
        builder.RegisterType<PublisherRemoteConfigSource>().As<IRemoteConfigSource>().SingleInstance();
    }
}
