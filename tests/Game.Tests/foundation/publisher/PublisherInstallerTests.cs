/*
 * Checks that PublisherInstaller exposes one LocalPublisherSdk through the dependency container
 * and connects it to the world's texts and the game's remote config. Each test builds an SDK with
 * the Sdk helper, creates the container from it, and then compares resolved services with the
 * SDK's own parts or watches their effect. The SDK runs on a headless world, in-memory preferences
 * and a temporary data folder that is created per test and deleted afterwards.
 */
using Autofac;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Di;
using Engine.Storage;
using Engine.UI;
using Halvrick.Localization;
using Halvrick.Publishing;
using Halvrick.Remote;
using Publisher;

namespace Game.Tests.Foundation.Publishing;

public sealed class PublisherInstallerTests : IDisposable
{
    private readonly World _world = new(new HeadlessPlatform(1280, 720));
    /// <summary>
    /// The random folder name keeps tests that run at the same time from reading each other's
    /// override files.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "halvrick-game-publisher-tests", Guid.NewGuid().ToString("N"));

    public PublisherInstallerTests() => Directory.CreateDirectory(_dataFolder);

    public void Dispose()
    {
        _world.Dispose();
        try
        {
            // Cleanup is best effort: a folder that is still in use raises IOException, which must
            // not turn a passed test into a failed one.
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_container_hands_out_every_sdk_service_under_its_interface()
    {
        var sdk = Sdk();
        var container = ProjectContext.Create(_world, new PublisherInstaller(sdk)).Container;

        var expected = new (Type Service, object Instance)[]
        {
            (typeof(LocalPublisherSdk), sdk),
            (typeof(ISdkInitialization), sdk.Initialization),
            (typeof(IRemoteConfig), sdk.RemoteConfig),
            (typeof(IAnalyticsSdk), sdk.Analytics),
            (typeof(IAdsSdk), sdk.Ads),
            (typeof(IPremiumState), sdk.Premium),
            (typeof(IConsentSdk), sdk.Consent),
            (typeof(ILinksSdk), sdk.Links),
            (typeof(IRateAppSdk), sdk.RateApp),
            (typeof(ILocalizationSdk), sdk.Texts),
            (typeof(ISdkBuildInfo), sdk.BuildInfo),
        };
        foreach (var (service, instance) in expected)
        {
            // Comparing by reference matters, because a second instance of a service would have
            // the right type but not share state with the SDK.
            Assert.Same(instance, container.Resolve(service));
        }

        Assert.IsType<SdkRemoteConfigSource>(container.Resolve<IRemoteConfigSource>());
        Assert.IsType<SdkRateAppPopup>(container.Resolve<IRateAppPopup>());
        Assert.IsType<RemoteGameConfigProvider>(container.Resolve<IRemoteGameConfigProvider>());
        // Resolving twice must give one shared provider, not a new one per request.
        Assert.Same(container.Resolve<IRemoteGameConfigProvider>(), container.Resolve<IRemoteGameConfigProvider>());
        Assert.Equal(sdk.Texts.CurrentLanguage, container.Resolve<LanguageSwitcher>().CurrentLanguage);
    }

    [Fact]
    public void The_worlds_texts_speak_the_sdks_language_from_the_moment_the_container_is_built()
    {
        var sdk = Sdk(language: SdkLanguage.German);
        // The label exists before the container does and shows its default text. Building the
        // container must therefore refresh texts that are already on screen, not only those
        // created later.
        var label = Label("play", "Play");
        Assert.Equal("Play", label.Value);

        var container = ProjectContext.Create(_world, new PublisherInstaller(sdk)).Container;

        Assert.Same(sdk.Texts, LocalizationModule.Of(_world).Sdk);
        Assert.Same(LocalizationModule.Of(_world), container.Resolve<LocalizationModule>());
        Assert.Equal("Spielen", label.Value);
        Assert.Equal("Weiter", new LocalizedText("next", "Next").GetLocalizedText());

        container.Resolve<LanguageSwitcher>().ChangeLanguage(SdkLanguage.French);
        Assert.Equal("Jouer", label.Value);
    }

    [Fact]
    public void The_remote_source_knows_nothing_before_delivery_and_the_delivered_texts_after()
    {
        // The override must be on disk before the SDK is built and initialized. The null entry
        // covers a key that is present without a value, which has to read as null just like an
        // unknown key.
        File.WriteAllText(Path.Combine(_dataFolder, RemoteConfigFile.OverrideFileName), """{ "rate_us_level": 7, "vehicles_config": null }""");
        // The delay opens a window in which the container is ready but the config is not
        // delivered; with the helper's default of zero that state could not be relied on.
        var sdk = Sdk(initializationDelay: 0.5f);
        var container = ProjectContext.Create(_world, new PublisherInstaller(sdk)).Container;
        var source = container.Resolve<IRemoteConfigSource>();
        var remote = container.Resolve<IRemoteGameConfigProvider>();

        Assert.False(source.IsDelivered);
        Assert.Null(source.GetValue("rate_us_level"));
        Assert.Null(source.GetValue("garage_mode"));
        // Before delivery the provider still answers, with a level of 1; after delivery the same
        // provider returns 7, so it must not hold on to its first answer.
        Assert.Equal(1, remote.GetGameConfig().RateUsLevel);

        // Stepping the world drives the initialization; the limit of 2 seconds is well above the
        // 0.5 second delay.
        Assert.True(_world.StepUntil(() => sdk.Initialization.IsInitialized, timeoutSeconds: 2f));

        Assert.True(source.IsDelivered);
        // The JSON number comes back as text, since the source hands out raw strings. The
        // garage_mode key is missing from the override file yet is delivered, so the file replaces
        // single keys and not the whole config.
        Assert.Equal("7", source.GetValue("rate_us_level"));
        Assert.Equal("1", source.GetValue("garage_mode"));
        Assert.Null(source.GetValue("vehicles_config"));
        Assert.Null(source.GetValue("no_such_key"));
        Assert.Equal(7, remote.GetGameConfig().RateUsLevel);
    }

    [Fact]
    public void The_rate_us_prompt_opens_the_sdks_rating_card()
    {
        var sdk = Sdk();
        var container = ProjectContext.Create(_world, new PublisherInstaller(sdk)).Container;

        container.Resolve<IRateAppPopup>().ShowRateAppPopup();

        Assert.NotNull(sdk.RateApp.Popup);
    }

    /// <summary>
    /// Uses the class's own world and data folder, so an override file written earlier in a test is
    /// the one this SDK reads.
    /// </summary>
    private LocalPublisherSdk Sdk(SdkLanguage language = SdkLanguage.English, float initializationDelay = 0f) =>
        new(_world, new InMemoryPreferenceStore(), new PublisherSettings
        {
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
            DataFolder = _dataFolder,
            InitializationDelaySeconds = initializationDelay,
            Language = language,
        });

    private Text Label(string key, string defaultText)
    {
        var go = new GameObject(key, null, _world);
        // The object stays off until the key is set, so the localizer is enabled with its text
        // already in place.
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        go.AddComponent<UITextLocalizer>().LocalizedText = new LocalizedText(key, defaultText);
        go.SetActive(true);
        return text;
    }
}
