/*
 * Registers the advertising objects as single instances, all fed from one AdsSettings. Settings
 * passed to the constructor win, otherwise Load reads them when they are first resolved. The
 * restrictions provider and the OnLevelInterstitial part are both taken from that same instance,
 * so they cannot disagree.
 */
using Autofac;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Halvrick.Remote;

namespace Halvrick.Meta.Ads;

/// <summary>The advertising service with its tries thresholds, and the premium switch.</summary>
public sealed class AdsInstaller(AdsSettings? settings = null) : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        var given = settings;
        builder.Register(c => given ?? Load(c)).AsSelf().SingleInstance();
        builder.Register(c =>
            {
                // The thresholds are handed over as plain numbers when the provider is built, so
                // later changes to the settings do not reach it.
                var authored = c.Resolve<AdsSettings>();
                return new AdsRestrictionsProvider(c.Resolve<ITriesCountSource>(), authored.TriesReqForBanner, authored.TriesReqForInterstitial);
            })
            .AsSelf()
            .SingleInstance();
        builder.Register(c => c.Resolve<AdsSettings>().OnLevelInterstitial).AsSelf().SingleInstance();
        builder.RegisterType<AdsService>().AsInterfacesAndSelf().SingleInstance().Eager();
        builder.RegisterType<NoAdsManager>().AsSelf().SingleInstance().Eager();
        builder.RegisterType<RestartInterstitial>().AsInterfacesAndSelf().SingleInstance();
        builder.RegisterType<AdFreeDebugManager>().AsInterfacesAndSelf().SingleInstance();
    }

    /// <summary>
    /// A container without Resources and an asset that does not load end the same way: a warning
    /// and default settings, not a failed resolve.
    /// </summary>
    private static AdsSettings Load(IComponentContext c)
    {
        if (c.TryResolve<Resources>(out var resources) && resources.TryLoad<AdsSettings>(AdsSettings.ResourcePath, out var authored))
        {
            return authored;
        }

        Log.Warning($"The advertising thresholds \"{AdsSettings.ResourcePath}\" could not be read; the built-in ones apply.");
        return new AdsSettings();
    }
}
