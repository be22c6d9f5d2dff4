namespace Publisher;

/// <summary>Timing of the simulated advertisements, in seconds of real time.</summary>
public sealed record LocalAdsOptions
{
    public float InterstitialSeconds { get; init; } = 3f;

    public float RewardedSeconds { get; init; } = 5f;

    /// <summary>Whether the banner is drawn; off, it is only recorded.</summary>
    public bool DrawBanner { get; init; } = true;
}
