using Autofac;
using Engine.Core;
using Engine.Di;
using Halvrick.Localization;
using Halvrick.Remote;
using Publisher;

namespace Halvrick.Publishing;

/// <summary>
/// Plugs the publisher's services into the root container: each under the interface the game talks to, the
/// adapters the game's own interfaces need, the remote game configuration built from the SDK's settings,
/// and the world's texts tied to the SDK's strings and language. The composition root makes the SDK (it
/// owns the world and the preference store the SDK is built over) and hands it in.
/// </summary>
public sealed class PublisherInstaller : Installer
{
    private readonly LocalPublisherSdk _sdk;

    public PublisherInstaller(LocalPublisherSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        _sdk = sdk;
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        var sdk = _sdk;
        builder.BindInstance(sdk).AsSelf();
        builder.BindInstance(sdk.Initialization).As<ISdkInitialization>();
        builder.BindInstance(sdk.RemoteConfig).As<IRemoteConfig>();
        builder.BindInstance(sdk.Analytics).As<IAnalyticsSdk>();
        builder.BindInstance(sdk.Ads).As<IAdsSdk>();
        builder.BindInstance(sdk.Premium).As<IPremiumState>();
        builder.BindInstance(sdk.Purchases).As<IPurchasesSdk>();
        builder.BindInstance(sdk.Consent).As<IConsentSdk>();
        builder.BindInstance(sdk.Links).As<ILinksSdk>();
        builder.BindInstance(sdk.RateApp).As<IRateAppSdk>();
        builder.BindInstance(sdk.Texts).As<ILocalizationSdk>();
        builder.BindInstance(sdk.BuildInfo).As<ISdkBuildInfo>();

        builder.RegisterType<SdkRemoteConfigSource>().As<IRemoteConfigSource>().SingleInstance();
        builder.RegisterType<RemoteConfigOverrides>().AsSelf().SingleInstance();
        builder.RegisterType<RemoteGameConfigProvider>().As<IRemoteGameConfigProvider>().SingleInstance();
        builder.RegisterType<SdkRateAppPopup>().As<IRateAppPopup>().SingleInstance();

        // Eager, and bound before the other installers' eager services, so that no label that wakes while the
        // container is built shows its default for want of the SDK. The world owns the module and disposes it.
        builder.Register(c => LocalizationModule.Install(c.Resolve<World>(), c.Resolve<ILocalizationSdk>()))
            .AsSelf()
            .ExternallyOwned()
            .SingleInstance()
            .Eager();
        builder.RegisterType<LanguageSwitcher>().AsSelf().SingleInstance();
    }
}
