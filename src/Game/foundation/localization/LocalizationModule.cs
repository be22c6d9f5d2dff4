using Engine.Core;
using Publisher;

namespace Halvrick.Localization;

/// <summary>
/// The texts of one world: the publisher's strings the lookups use and the localizers enabled in it, in the
/// order they were enabled. A module of the world rather than a static, so worlds side by side (tests) keep
/// their own languages and labels. A change of the SDK's language re-localizes every enabled label.
/// </summary>
public sealed class LocalizationModule : IEngineModule
{
    private readonly List<ITextComponentLocalizer> _activeLocalizers = [];
    private ILocalizationSdk? _sdk;

    private LocalizationModule()
    {
    }

    /// <summary>The SDK of the current world's texts, or null when there is no world or none is attached.</summary>
    public static ILocalizationSdk? CurrentSdk => World.CurrentOrNull?.TryGetModule<LocalizationModule>()?.Sdk;

    public int Order => 0;

    /// <summary>The publisher's strings in use; null until attached, and then every text shows its default.</summary>
    public ILocalizationSdk? Sdk => _sdk;

    /// <summary>The enabled localizers, oldest first.</summary>
    public IReadOnlyList<ITextComponentLocalizer> ActiveLocalizers => _activeLocalizers;

    public static LocalizationModule Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetOrAddModule(static _ => new LocalizationModule());
    }

    /// <summary>Makes <paramref name="sdk"/> the world's strings (replacing any earlier) and refreshes the enabled labels with it.</summary>
    public static LocalizationModule Install(World world, ILocalizationSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        var module = Of(world);
        module.Attach(sdk);
        return module;
    }

    /// <summary>Re-localizes every enabled localizer; one that fails is logged and the rest still change.</summary>
    public void ForceUpdateAll()
    {
        // By index against the live count: a refresh may enable or disable other localizers.
        for (var index = 0; index < _activeLocalizers.Count; index++)
        {
            var localizer = _activeLocalizers[index];
            try
            {
                localizer.RefreshTextComponentText();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Refreshing the text of {localizer}");
            }
        }
    }

    public void Dispose()
    {
        Detach();
        _activeLocalizers.Clear();
    }

    internal void Add(ITextComponentLocalizer localizer) => _activeLocalizers.Add(localizer);

    internal void Remove(ITextComponentLocalizer localizer) => _activeLocalizers.Remove(localizer);

    private void Attach(ILocalizationSdk sdk)
    {
        if (ReferenceEquals(sdk, _sdk))
        {
            return;
        }

        Detach();
        _sdk = sdk;
        sdk.LanguageChanged += OnLanguageChanged;

        // Labels enabled before the strings arrived show their defaults until now.
        ForceUpdateAll();
    }

    private void Detach()
    {
        if (_sdk is not null)
        {
            _sdk.LanguageChanged -= OnLanguageChanged;
            _sdk = null;
        }
    }

    private void OnLanguageChanged(SdkLanguage language) => ForceUpdateAll();
}
