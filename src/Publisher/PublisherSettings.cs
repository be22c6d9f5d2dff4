namespace Publisher;

/// <summary>Where the local publisher finds its files and how it behaves; everything a real publisher would configure remotely.</summary>
public sealed record PublisherSettings
{
    /// <summary>The shipped content folder (remote-config.json, texts/); null for "content" beside the program.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The player's data folder (analytics, the remote-settings override); null for the usual one.</summary>
    public string? DataFolder { get; init; }

    public float InitializationDelaySeconds { get; init; } = LocalSdkInitialization.DefaultDelaySeconds;

    public LocalAdsOptions Ads { get; init; } = new();

    public string? PrivacyPolicyUrl { get; init; } = "https://example.com/halvrick/privacy";

    public string? SupportUrl { get; init; } = "https://example.com/halvrick/support";

    /// <summary>The hosts the publisher's pages may be opened on; null for the hosts of the two addresses above.</summary>
    public IReadOnlyList<string>? LinkHosts { get; init; } = ["example.com"];

    public bool ConsentRulesApply { get; init; } = true;

    public string? BuildVersion { get; init; }

    /// <summary>The language to start in; null for the stored choice, else the system's language.</summary>
    public SdkLanguage? Language { get; init; }
}
