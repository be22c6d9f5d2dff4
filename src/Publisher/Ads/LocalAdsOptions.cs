namespace Publisher;

/// <summary>Timing of the simulated advertisements, in seconds of real time.</summary>
public sealed record LocalAdsOptions
{
    public float InterstitialSeconds { get; init; } = 3f;

    public float RewardedSeconds { get; init; } = 5f;

    /// <summary>
    /// Seconds a card waits, once its countdown is over, for the player's close before it closes itself as
    /// watched, so that a card nobody answers still calls back; 0 or less waits for ever.
    /// </summary>
    public float UnansweredCloseSeconds { get; init; } = 10f;

    /// <summary>Whether the banner is drawn; off, it is only recorded.</summary>
    public bool DrawBanner { get; init; } = true;
}
