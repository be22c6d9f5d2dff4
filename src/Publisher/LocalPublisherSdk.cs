/*
 * Creates the local publisher services in one constructor and exposes them as read-only
 * properties. Creation order matters, because later services receive earlier ones: initialization
 * feeds the remote settings, ads and consent, while the texts feed the services that show cards.
 * World and store are shared by the services that need them, and the settings supply paths,
 * addresses and behaviour.
 */
using Engine.Core;
using Engine.Storage;

namespace Publisher;

/// <summary>
/// Every local publisher service, built together over one world and preference store. The game's
/// installers bind the interfaces from here; its tests bind fakes instead.
/// </summary>
public sealed class LocalPublisherSdk
{
    public LocalPublisherSdk(World world, IPreferenceStore store, PublisherSettings? settings = null, IUrlOpener? urlOpener = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(store);
        Settings = settings ?? new PublisherSettings();
        // Only null selects the default folder; an empty string is used as given and makes the
        // paths below relative.
        ContentFolder = Settings.ContentFolder ?? Path.Combine(AppContext.BaseDirectory, "content");
        DataFolder = Settings.DataFolder ?? PlayerDataFolder.Path;

        // With a delay of 0 this is initialised before the constructor returns, so the remote
        // settings are read during their own construction below. With a longer delay they
        // subscribe to Initialized and stay undelivered until it is raised.
        Initialization = new LocalSdkInitialization(world, Settings.InitializationDelaySeconds);
        Texts = new LocalLocalization(Path.Combine(ContentFolder, "texts"), store, Settings.Language);
        RemoteConfig = new LocalRemoteConfig(
            Path.Combine(ContentFolder, RemoteConfigFile.DefaultsFileName),
            Path.Combine(DataFolder, RemoteConfigFile.OverrideFileName),
            Initialization);
        Analytics = new JsonLinesAnalytics(Path.Combine(DataFolder, JsonLinesAnalytics.DefaultFileName));
        // Must exist before the ads, which take it as an argument.
        Premium = new LocalPremiumState(store);
        Ads = new LocalAds(world, Initialization, Premium, Settings.Ads, Texts);
        Purchases = new LocalPurchases(world, Texts);
        Consent = new LocalConsent(world, store, Initialization, Settings.ConsentRulesApply, Texts);
        Links = new LocalLinks(urlOpener ?? new ShellUrlOpener(), Settings.PrivacyPolicyUrl, Settings.SupportUrl, Settings.LinkHosts);
        RateApp = new LocalRateApp(world, store, Texts);
        BuildInfo = new LocalBuildInfo(Settings.BuildVersion);
    }

    public PublisherSettings Settings { get; }

    public string ContentFolder { get; }

    public string DataFolder { get; }

    public LocalSdkInitialization Initialization { get; }

    public LocalRemoteConfig RemoteConfig { get; }

    public JsonLinesAnalytics Analytics { get; }

    public LocalPremiumState Premium { get; }

    public LocalAds Ads { get; }

    public LocalPurchases Purchases { get; }

    public LocalConsent Consent { get; }

    public LocalLinks Links { get; }

    public LocalRateApp RateApp { get; }

    public LocalLocalization Texts { get; }

    public LocalBuildInfo BuildInfo { get; }
}
